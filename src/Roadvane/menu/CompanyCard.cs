using Roadvane.Engine;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>The menu's view of the player's company: name, money and trucks from the player data store.</summary>
public sealed class CompanyCard : Component
{
    /// <summary>Set by the scene builder.</summary>
    public GameServices services = null!;
    public UiText? txName, txMoney, txTrucks;

    protected override void Start()
    {
        Database.OnCurrenciesUpdated += Show;
        Show();
    }

    protected override void OnDestroy() => Database.OnCurrenciesUpdated -= Show;

    // The trucks line is a formatted text, so it follows a language change here rather than through LocText.
    protected override void Update() => Show();

    /// <summary>Asks the backend for the balance behind the busy overlay and tells the player the answer.</summary>
    public void OnPressedRefresh()
    {
        var shell = services.Shell;
        var stop = shell.ShowBusy();
        Database.UpdateCurrencies(ok =>
        {
            stop();
            if (ok) shell.ShowMessage(InGameNotification.NT_INFO, string.Format(shell.Text("balance"), TweenExtensions.ToCoinValues(BackendExtension.GetCurrency(Database.m_currencies, Database.m_CodeCurrency))));
            else shell.ShowMessage(InGameNotification.NT_ERR, shell.Text("connection_error"));
        });
    }

    private void Show()
    {
        if (txName != null) txName.Text = Database.m_profile?.DisplayName is { Length: > 0 } name ? name : "—";
        if (txMoney != null) txMoney.Text = TweenExtensions.ToCoinValues(BackendExtension.GetCurrency(Database.m_currencies, Database.m_CodeCurrency));
        if (txTrucks != null) txTrucks.Text = string.Format(services.Shell.Text("trucks_owned"), Database.m_characters.Count, 4);
    }
}
