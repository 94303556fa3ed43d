using System.Collections;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;

namespace UtilityScripts;

/// <summary>
/// The one place where the game changes scene. Each change puts up the loading overlay (splash picture,
/// a random hint, progress bar, animated "LOADING" label), loads the scene in the background and then
/// fades in from black, or leaves the overlay up for a following load; then tells subscribers the new
/// scene's name. Activation waits while <see cref="bAllowScene"/> is false (the remote "AllowLogin" flag).
/// </summary>
public sealed class SceneController : UniqueSingleton<SceneController>
{
    private static readonly ILogger s_log = Log.For(typeof(SceneController));

    public const string LoadingPath = "Loading";
    public const string SplashPath = "Loading/Img Splash";
    public const string BarPath = "Loading/Bar/Img Bar";
    public const string LoadingTextPath = "Loading/Tx Loading";
    public const string HintPath = "Loading/Tx Hint";
    public const string FadePath = "Fade";
    public const int HintCount = 7;

    /// <summary>A splash picture of the loading overlay.</summary>
    public sealed class LoadingImages
    {
        public int id;
        public string? sprite;
    }

    /// <summary>A scene of the game with its index in the scene list.</summary>
    public sealed class Scenes
    {
        public int id;
        public string name = "";
    }

    public UiImage? fade;
    public GameObject? loading;
    public UiImage? imgBar;
    private float progress;
    public UiText? txLoading;
    public UiImage? imgSplash;
    private int numDots;
    public int maxDots = 4;
    private readonly float dotAnimInterval = 0.2f;
    private double dotAnimTimer;
    private readonly string dotAnimString = "LOADING";
    public UiText? txHint;
    public SceneLoadOperation? asyncLoad;
    private bool _allowScene = true;
    private Routine? _loadRoutine;

    public event Action<string>? onSceneLoaded;

    /// <summary>Splash pictures: 0 start-up, 1 going into a mission, 2 coming back from one. No pictures are authored yet, so the splash shows its plain colour.</summary>
    public List<LoadingImages> loadingImages =
    [
        new() { id = 0 },
        new() { id = 1 },
        new() { id = 2 },
    ];

    public List<Scenes> scenes =
    [
        new() { id = 0, name = "Launcher" },
        new() { id = 1, name = "Menu" },
        new() { id = 2, name = "ShipmentState" },
    ];

    /// <summary>
    /// Whether loads started from now on may activate their scene. The launcher sets it from the remote flag
    /// "AllowLogin". A load already under way keeps the flag it started with, so a late false cannot hold it;
    /// setting it true releases a load that is waiting.
    /// </summary>
    public bool bAllowScene
    {
        get => _allowScene;
        set
        {
            _allowScene = value;
            if (value && asyncLoad is { IsDone: false }) asyncLoad.AllowSceneActivation = true;
        }
    }

    /// <summary>Load progress 0..1 as the bar shows it.</summary>
    public float Progress => progress;

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        loading ??= GameObject.Find(LoadingPath);
        imgSplash ??= GameObject.Find(SplashPath)?.GetComponent<UiImage>();
        imgBar ??= GameObject.Find(BarPath)?.GetComponent<UiImage>();
        txLoading ??= GameObject.Find(LoadingTextPath)?.GetComponent<UiText>();
        txHint ??= GameObject.Find(HintPath)?.GetComponent<UiText>();
        fade ??= GameObject.Find(FadePath)?.GetComponent<UiImage>();
    }

    /// <summary>True when the active scene is <paramref name="sceneName"/>.</summary>
    public static bool Is(string sceneName) => GameHost.Current?.Scenes.Active.Name == sceneName;

    /// <summary>Loads the scene named <paramref name="levelName"/> (see the index form); an unknown name is logged and nothing happens.</summary>
    public void LoadSceneFadeOut(string levelName, int imageId, bool transition)
    {
        foreach (var s in scenes)
        {
            if (s.name != levelName) continue;
            LoadSceneFadeOut(s.id, imageId, transition);
            return;
        }
        s_log.LogWarning("SceneController : scene '{LevelName}' is not in the scene table; nothing loaded", levelName);
    }

    /// <summary>
    /// Puts up the loading overlay and loads scene <paramref name="levelIndex"/>. <paramref name="imageId"/> -1
    /// keeps the splash picture; <paramref name="transition"/> fades in from black when the scene is up,
    /// otherwise the overlay stays for a following load.
    /// </summary>
    public void LoadSceneFadeOut(int levelIndex, int imageId, bool transition)
    {
        var entry = scenes.Find(s => s.id == levelIndex);
        if (entry == null)
        {
            s_log.LogWarning("SceneController : no scene has index {LevelIndex}; nothing loaded", levelIndex);
            return;
        }
        if (imageId != -1)
        {
            if (imageId >= 0 && imageId < loadingImages.Count) { if (imgSplash != null) imgSplash.Sprite = loadingImages[imageId].sprite; }
            else s_log.LogWarning("SceneController : no splash picture {ImageId}; keeping the current one", imageId);
        }
        if (txHint != null) txHint.Text = Localization.GetText("hint" + Random.Shared.Next(HintCount));
        Time.TimeScale = 1;
        if (fade != null)
        {
            Host.Tweens.Kill(fade);
            fade.Color = Color.Black;
            fade.GameObject.SetActive(false);
        }
        loading?.SetActive(true);
        progress = 0;
        if (_loadRoutine is { IsDone: false }) _loadRoutine.Stop();
        _loadRoutine = StartRoutine(LoadRoutine(entry.name, transition));
        // The loading screen keeps its top edge for the banner.
        if (AdHandler.Instance is { } ads && ads.bannerPosition != Roadvane.Platform.BannerPosition.Top)
            ads.RequestBanner(Roadvane.Platform.BannerPosition.Top);
    }

    private IEnumerator LoadRoutine(string sceneName, bool transition)
    {
        var op = Host.Scenes.LoadAsync(sceneName);
        asyncLoad = op;
        if (op == null)
        {
            // The engine has logged the unknown scene; nothing will arrive, so the overlay comes down.
            loading?.SetActive(false);
            yield break;
        }
        op.AllowSceneActivation = _allowScene;
        while (!op.IsDone)
        {
            progress = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            yield return null;
        }
        if (op.Error != null)
        {
            // The old scene is still running: take the overlay down so the player is not left on it.
            s_log.LogError("SceneController : scene '{SceneName}' failed to load; staying in '{ActiveScene}'", sceneName, Host.Scenes.Active.Name);
            loading?.SetActive(false);
            yield break;
        }
        if (transition && fade != null)
        {
            fade.Color = Color.Black;
            fade.GameObject.SetActive(true);
            loading?.SetActive(false);
            var f = fade;
            // Real time: a scene that pauses the game at once must not keep the screen black.
            f.DoFade(0f, 1f).SetUpdate(true).OnComplete(() => f.GameObject.SetActive(false));
        }
        else if (transition) loading?.SetActive(false);
        Events.InvokeEach(onSceneLoaded, Host.Scenes.Active.Name, nameof(onSceneLoaded));
    }

    protected override void Update()
    {
        if (imgBar != null) imgBar.FillAmount = progress;
        if (txLoading != null && Time.Time > dotAnimTimer)
        {
            txLoading.Text = dotAnimString + new string('.', numDots);
            numDots = numDots + 1 > maxDots ? 0 : numDots + 1;
            dotAnimTimer = Time.Time + dotAnimInterval;
        }
    }
}
