using System.Numerics;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Menu;
using Roadvane.Truck;
using UtilityScripts;

/// <summary>
/// The map page, from which a delivery starts: a stylised map of Europe with one marker per level at its
/// city, unlocked cities lit, and an info panel for the chosen marker (city, payment, delivery time,
/// cargo) whose drive button stores the route and its cargo's trailer and loads the mission.
/// </summary>
public sealed class Mappage : PageImpl
{
    public const string MarkersPath = "Img Content/Scroll View/Viewport/Content/Image";
    /// <summary>Bands of land across the map's height.</summary>
    public const int LandRows = 60;
    public const float PulseSeconds = 0.9f;
    private const float FlagSize = 20, LabelHeight = 26, InfoWidth = 360;

    /// <summary>The levels, the level with id k at position k; the content's levels unless set with the scene.</summary>
    public Level[] levels = [];
    public LevelManager.SaveSlot saveSlot = new();
    public UiButton[] btnLevels = [];

    private UiRect _markers = null!;
    private UiText _city = null!, _money = null!, _time = null!, _cargo = null!, _progress = null!;
    private UiImage _progressBar = null!;
    private UiButton _drive = null!;
    private int _selected = -1;

    /// <summary>Position in <see cref="levels"/> of the marker shown in the info panel; -1 before the first showing.</summary>
    public int Selected => _selected;

    protected override void Build(UiParent root)
    {
        if (levels.Length == 0) levels = services.Content.Levels.ToArray();
        saveSlot = LevelManager.ReadSaveSlot();
        btnLevels = new UiButton[levels.Length];

        var content = MenuPageFrame.Build(root, "title_map");
        var map = MenuTheme.Card(content, "Scroll View", UiLayout.Stretch(0, InfoWidth + MenuTheme.Gap, 0, 0), MenuTheme.Sea);
        var viewport = Ui.Rect(map, "Viewport", UiLayout.Stretch(12, 12, 12, 12));
        var shape = services.Content.MenuMap;
        var area = viewport.Rect;
        float aspect = shape?.Aspect ?? 1.25f;
        float h = Math.Min(area.Height, area.Width / aspect);
        // The content covers the view, so a zoomed map pans to each of its edges; the map sits in its middle.
        var zoomed = Ui.Rect(viewport, "Content", UiLayout.Fill);
        if (shape != null) DrawLand(zoomed, shape, h * aspect, h);
        _markers = Ui.Rect(zoomed, "Image", UiLayout.Center(h * aspect, h));
        for (int k = 0; k < levels.Length; k++) AddMarker(k, shape);
        // Wheel or two fingers zoom the map up to twice its size; dragging pans it.
        var scroll = map.GameObject.AddComponent(new UiScrollView { Viewport = viewport, Content = zoomed, Horizontal = true, Vertical = true });
        map.GameObject.AddComponent(new PinchZoomForImage { canvas = zoomed, scrollRect = scroll });
        BuildInfo(content);
    }

    private static void DrawLand(UiRect content, MenuMap shape, float width, float height)
    {
        var land = Ui.Rect(content, "Img Land", UiLayout.Center(width, height));
        float band = 1f / LandRows, bar = height * band * 0.74f;
        foreach (var (row, from, to) in shape.LandSpans(LandRows))
        {
            var y = (row + 0.5f) * band;
            var piece = Ui.Image(land, "Img Band", new UiLayout(new(from, y), new(to, y), new(0.5f, 0.5f), Vector2.Zero, new(0, bar)),
                color: MenuTheme.Land);
            piece.CornerRadius = bar / 2;
            piece.RaycastTarget = false;
        }
    }

    private void AddMarker(int k, MenuMap? shape)
    {
        var level = levels[k];
        var place = shape != null && shape.Cities.TryGetValue(level.cityEnum, out var c) ? c
            : new MapCity(level.cityEnum, new Vector2((k % 5 + 0.5f) / 5, 1 - (k / 5 + 0.5f) / Math.Max(1, (levels.Length + 4) / 5)), MapLabelSide.Right);
        // A generous guess at the name's width (the engine does not measure text): bold capitals run wide.
        float labelWidth = Math.Max(62, 18 + level.cityName.Length * 10.5f);
        bool sideways = place.Label is MapLabelSide.Left or MapLabelSide.Right;
        var size = sideways ? new Vector2(FlagSize + 6 + labelWidth, LabelHeight) : new Vector2(Math.Max(FlagSize, labelWidth), FlagSize + 4 + LabelHeight);
        float fx = FlagSize / 2 / size.X, fy = FlagSize / 2 / size.Y;
        var pivot = place.Label switch
        {
            MapLabelSide.Left => new Vector2(1 - fx, 0.5f),
            MapLabelSide.Above => new Vector2(0.5f, fy),
            MapLabelSide.Below => new Vector2(0.5f, 1 - fy),
            _ => new Vector2(fx, 0.5f),
        };
        var marker = Ui.Image(_markers, "Marker " + k, new UiLayout(place.Place, place.Place, pivot, Vector2.Zero, size), color: new Color(1, 1, 1, 0.01f));
        marker.GameObject.AddComponent(new EnumComponent { enumAsInt = (int)level.cityEnum, enumTypeAsInt = 0 });
        var button = PlaySFX.Click(marker.GameObject.AddComponent<UiButton>());
        button.Colors = MenuTheme.ButtonStates;
        int id = level.id;
        button.OnClick.AddListener(() => Select(IndexOf(id)));
        btnLevels[k] = button;

        var flagAt = UiLayout.At(place.Label switch
        {
            MapLabelSide.Left => UiAnchor.Right,
            MapLabelSide.Above => UiAnchor.Bottom,
            MapLabelSide.Below => UiAnchor.Top,
            _ => UiAnchor.Left,
        }, 0, 0, FlagSize, FlagSize);
        var pulse = Ui.Image(marker, "Img Pulse", flagAt, color: MenuTheme.Accent.WithAlpha(0.55f));
        pulse.CornerRadius = FlagSize / 2;
        pulse.RaycastTarget = false;
        pulse.GameObject.SetActive(false);
        var play = Ui.Image(marker, "Btn Play", Grow(flagAt, 10), color: MenuTheme.Accent.WithAlpha(0.3f));
        play.CornerRadius = (FlagSize + 10) / 2;
        play.RaycastTarget = false;
        PlaySFX.Click(play.GameObject.AddComponent<UiButton>()).OnClick.AddListener(() => OnPressedMap(id));
        var flag = Ui.Image(marker, "Img Flag", flagAt, color: MenuTheme.Locked);
        flag.CornerRadius = FlagSize / 2;
        flag.RaycastTarget = false;
        flag.GameObject.AddComponent(new ColorChanger { m_type = ColorChanger.Type.INSTANT, m_targetColor = MenuTheme.Accent });

        var labelAt = place.Label switch
        {
            MapLabelSide.Left => UiLayout.At(UiAnchor.Left, 0, 0, labelWidth, LabelHeight),
            MapLabelSide.Above => UiLayout.At(UiAnchor.Top, 0, 0, labelWidth, LabelHeight),
            MapLabelSide.Below => UiLayout.At(UiAnchor.Bottom, 0, 0, labelWidth, LabelHeight),
            _ => UiLayout.At(UiAnchor.Right, 0, 0, labelWidth, LabelHeight),
        };
        var pill = Ui.Image(marker, "Img City", labelAt, color: MenuTheme.Backdrop.WithAlpha(0.8f));
        pill.CornerRadius = LabelHeight / 2;
        pill.RaycastTarget = false;
        var name = MenuTheme.Plain(pill, "Tx City", UiLayout.Stretch(8, 8), MenuTheme.SmallSize - 2, TextAlign.MiddleCenter, bold: true);
        name.Overflow = TextOverflow.Overflow;

        // The marker's own detail texts; the info panel shows the chosen marker's in full.
        foreach (var part in new[] { "Img MoneyBG/Tx Money", "Img TimeBG/Tx Time", "Img TypeBG/Tx Type" })
        {
            var bg = Ui.Rect(marker, part[..part.IndexOf('/')], UiLayout.Fill);
            MenuTheme.Plain(bg, part[(part.IndexOf('/') + 1)..], UiLayout.Fill);
            bg.GameObject.SetActive(false);
        }
    }

    private static UiLayout Grow(UiLayout layout, float by) => layout with { SizeDelta = layout.SizeDelta + new Vector2(by, by) };

    private void BuildInfo(UiRect content)
    {
        var info = MenuTheme.Card(content, "Img Info", UiLayout.RightStrip(InfoWidth));
        MenuTheme.Label(info, "Tx Heading", "destination", UiLayout.TopStrip(26, 28, 28, 28), MenuTheme.SmallSize, color: MenuTheme.TextMuted, bold: true,
            style: CaseStyle.UpperCase);
        _city = MenuTheme.Plain(info, "Tx City", UiLayout.TopStrip(50, 56, 28, 28), MenuTheme.TitleSize, bold: true);
        _money = Fact(info, "Prnt Payment", "map_payment", 132, MenuTheme.Accent);
        _time = Fact(info, "Prnt Time", "map_duration", 196, MenuTheme.Text);
        _cargo = Fact(info, "Prnt Cargo", "map_cargo", 260, MenuTheme.Text);
        _progress = MenuTheme.Plain(info, "Tx Progress", UiLayout.BottomStrip(26, 132, 28, 28), MenuTheme.SmallSize, color: MenuTheme.TextMuted);
        var track = Ui.Image(info, "Img ProgressTrack", UiLayout.BottomStrip(8, 116, 28, 28), color: MenuTheme.SurfaceRaised);
        track.CornerRadius = 4;
        track.RaycastTarget = false;
        _progressBar = Ui.Image(track, "Img ProgressFill", UiLayout.Fill, color: MenuTheme.Success);
        _progressBar.CornerRadius = 4;
        _progressBar.RaycastTarget = false;
        _progressBar.FillMethod = FillMethod.Horizontal;
        _drive = MenuTheme.Button(info, "Btn Drive", "start_delivery", UiLayout.BottomStrip(MenuTheme.ButtonHeight + 8, 28, 28, 28),
            () => { if (_selected >= 0) OnPressedMap(levels[_selected].id); }, primary: true, fontSize: MenuTheme.HeadingSize - 4);
    }

    private static UiText Fact(UiParent info, string name, string labelId, float top, Color valueColor)
    {
        var row = Ui.Rect(info, name, UiLayout.TopStrip(52, top, 28, 28));
        Ui.Image(row, "Img Line", UiLayout.TopStrip(1), color: MenuTheme.Line).RaycastTarget = false;
        MenuTheme.Label(row, "Tx Label", labelId, UiLayout.Stretch(0, 136, 8, 0), MenuTheme.SmallSize, color: MenuTheme.TextMuted);
        return MenuTheme.Plain(row, "Tx Value", UiLayout.Stretch(136, 0, 8, 0), MenuTheme.HeadingSize - 4, TextAlign.MiddleRight, valueColor, bold: true);
    }

    private int IndexOf(int levelId) => Array.FindIndex(levels, l => l.id == levelId);

    private bool IsUnlocked(int k) => saveSlot.levelIds.Contains(levels[k].id);

    public override void VOnRestore()
    {
        int lastUnlocked = -1;
        for (int k = 0; k < levels.Length; k++)
        {
            bool unlocked = IsUnlocked(k);
            if (unlocked) lastUnlocked = k;
            btnLevels[k].Interactable = unlocked;
            var marker = btnLevels[k].GameObject;
            marker.Find("Img Flag")!.GetComponent<ColorChanger>()!.TargetOrDefault(unlocked);
            marker.Find("Btn Play")!.SetActive(unlocked);
            var city = marker.Find("Img City/Tx City")!.GetComponent<UiText>()!;
            city.Text = levels[k].cityName;
            city.Color = unlocked ? MenuTheme.Text : MenuTheme.TextMuted;
            marker.Find("Img MoneyBG/Tx Money")!.GetComponent<UiText>()!.Text = string.Format(services.Shell.Text("map_money"), levels[k].payment);
            marker.Find("Img TimeBG/Tx Time")!.GetComponent<UiText>()!.Text = TimeText(levels[k]);
            marker.Find("Img TypeBG/Tx Type")!.GetComponent<UiText>()!.Text = string.Format(services.Shell.Text("map_type"), CargoText(levels[k].deliveryType));
        }
        int unlockedCount = Enumerable.Range(0, levels.Length).Count(IsUnlocked);
        _progress.Text = string.Format(services.Shell.Text("map_progress"), unlockedCount, levels.Length);
        _progressBar.FillAmount = levels.Length == 0 ? 0 : (float)unlockedCount / levels.Length;
        Select(_selected >= 0 && IsUnlocked(_selected) ? _selected : lastUnlocked);
    }

    /// <summary>"map_time" with whole minutes and the remaining seconds of the level's delivery time.</summary>
    public string TimeText(Level level) => string.Format(services.Shell.Text("map_time"), level.deliveryTime / 60, level.deliveryTime % 60);

    /// <summary>The cargo's name in the player's language ("cargo_" and the level's delivery type in lower case); the type itself when the language has no name for it.</summary>
    public string CargoText(string deliveryType)
    {
        var text = services.Shell.Text("cargo_" + deliveryType.ToLowerInvariant());
        return text == Localization.MissingText ? deliveryType : text;
    }

    /// <summary>Shows the level at position <paramref name="k"/> in the info panel and moves the pulse to its marker.</summary>
    public void Select(int k)
    {
        if (_selected >= 0 && _selected < btnLevels.Length)
        {
            var old = btnLevels[_selected].GameObject.Find("Img Pulse")!;
            Host.Tweens.Kill(old.Transform);
            Host.Tweens.Kill(old.GetComponent<UiImage>()!);
            old.SetActive(false);
        }
        _selected = k;
        _drive.Interactable = k >= 0;
        if (k < 0)
        {
            _city.Text = _money.Text = _time.Text = _cargo.Text = "";
            return;
        }
        var level = levels[k];
        _city.Text = level.cityName;
        _money.Text = TweenExtensions.ToCoinValues(level.payment);
        _time.Text = TimeText(level);
        _cargo.Text = CargoText(level.deliveryType);

        // A ring that grows from the flag and fades, again and again, until another marker is chosen.
        var pulse = btnLevels[k].GameObject.Find("Img Pulse")!;
        pulse.SetActive(true);
        pulse.Transform.LocalScale = Vector3.One;
        var ring = pulse.GetComponent<UiImage>()!;
        ring.Alpha = 0.55f;
        pulse.Transform.DoScale(2.4f, PulseSeconds).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart);
        ring.DoFade(0f, PulseSeconds).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Starts the delivery of level <paramref name="mapID"/>: stores it under "#route" and its cargo's trailer under "#trailer", then loads the mission.</summary>
    public void OnPressedMap(int mapID)
    {
        services.Settings.Route.Value = mapID;
        services.Settings.Trailer.Value = TrailerCustomization.GetTrailer(levels[mapID].deliveryType);
        services.Shell.LoadScene("ShipmentState", 1, true);
    }
}
