using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using UtilityScripts;

/// <summary>
/// The menu's navigation bar: the six page buttons and the player's balance, which counts from the value
/// shown last to the current balance over one second whenever the bar is shown or the balances change.
/// </summary>
public sealed class Navbar : Component
{
    private static readonly ILogger s_log = Log.For(typeof(Navbar));

    public const float CountSeconds = 1f;

    /// <summary>The bar's root; its controls are found below it by path.</summary>
    public Transform? navBar;
    public UiButton? btnCompany, btnSpin, btnRank, btnGift, btnGarage, btnMap;
    public UiText? txCurrency;
    /// <summary>The balance shown last.</summary>
    public int currency;

    private readonly List<(UiButton Button, PageTypes Type)> _tabs = new();
    private UIManager? _manager;

    protected override void Awake()
    {
        navBar ??= Transform;
        var root = navBar.GameObject;
        if (root.GetComponent<ObjectStateEvents>() is { } events) events.uEventEnabled.AddListener(OnRestore);
        btnCompany = Tab(root, "Content/Navbar/Btn Company", PageTypes.Company);
        btnSpin = Tab(root, "Content/Navbar/Btn Spin", PageTypes.Spin);
        btnRank = Tab(root, "Content/Navbar/Btn Rank", PageTypes.Rank);
        btnGift = Tab(root, "Content/Navbar/Btn DailyGift", PageTypes.DailyGift);
        btnGarage = Tab(root, "Content/Navbar/Btn Garage", PageTypes.Garage);
        btnMap = Tab(root, "Content/Navbar/Btn Map", PageTypes.Map);
        txCurrency = root.Find("Content/AddNavbar/Btn Currency/Tx Currency")?.GetComponent<UiText>();
        Database.OnCurrenciesUpdated += OnRestore;
    }

    protected override void Start()
    {
        _manager = UIManager.Instance;
        if (_manager == null) return;
        _manager.PageChanged += MarkCurrent;
        if (_manager.currentPage != null) MarkCurrent(_manager.currentPage);
    }

    protected override void OnDestroy()
    {
        Database.OnCurrenciesUpdated -= OnRestore;
        if (_manager != null) _manager.PageChanged -= MarkCurrent;
    }

    private UiButton? Tab(GameObject root, string path, PageTypes type)
    {
        var button = root.Find(path)?.GetComponent<UiButton>();
        if (button == null)
        {
            s_log.LogError("Navbar: no button at {Path}", path);
            return null;
        }
        button.OnClick.AddListener(() => UIManager.Instance?.ChangePage(type));
        _tabs.Add((button, type));
        return button;
    }

    /// <summary>Counts the balance text up (or down) to the player's current balance, ending on it exactly.</summary>
    public void OnRestore()
    {
        int balance = BackendExtension.GetCurrency(Database.m_currencies, Database.m_CodeCurrency);
        if (txCurrency is { IsDestroyed: false } tx)
        {
            Host.Tweens.Kill(tx);
            TweenExtensions.AnimateTextWithAbbreviation(tx, currency, balance, CountSeconds);
        }
        currency = balance;
    }

    /// <summary>Lights the button of the page shown (its "Img Active" underline).</summary>
    private void MarkCurrent(Page page)
    {
        var current = _manager?.pages.FirstOrDefault(e => e._object is GameObject go && go.GetComponent<Page>() == page);
        foreach (var (button, type) in _tabs)
            button.GameObject.Find("Img Active")?.SetActive(current != null && current.enumAsInt == (int)type);
    }
}
