using System.Numerics;
using Roadvane.Engine;
using UtilityScripts;

/// <summary>
/// Stand-in for the menu scene until the real pages exist: the truck turning slowly in a small yard,
/// the game's title, a play button and a card with one of each control.
/// </summary>
public sealed class MenuSceneBuilder : ISceneBuilder
{
    private static readonly Color Accent = Color.FromHex("#F2A541");
    private static readonly Color Card = new(0.08f, 0.1f, 0.14f, 0.78f);

    public IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.CreateRoot("Main Camera").At(new Vector3(14, 7, -16)).AddComponent<Camera>();
        camera.Background = Color.FromHex("#87B5DE");
        camera.FieldOfView = 50;
        camera.Transform.LookAt(new Vector3(0, 2, 0));
        scene.CreateRoot("Sun").Rotated(new Vector3(50, -30, 0)).AddComponent<Light>();
        var ambient = scene.CreateRoot("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.35f;
        PlaceholderProps.Ground(scene, 200);
        var yard = scene.CreateRoot("Yard");
        PlaceholderProps.Box(yard, "Depot", new Vector3(-14, 5, 14), new Vector3(16, 10, 10), Color.FromHex("#B04A3B"));
        PlaceholderProps.Box(yard, "Office", new Vector3(12, 3, 16), new Vector3(8, 6, 6), Color.FromHex("#D8CFC0"));
        yield return 0.5f;
        var truck = PlaceholderProps.Truck(scene, "Truck", Color.FromHex("#1F6FB2"));
        truck.AddComponent<Turntable>();
        yield return 0.7f;
        BuildInterface(scene);
        yield return 1f;
    }

    private static void BuildInterface(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var title = Ui.Text(canvas, "Title", "ROADVANE", UiLayout.At(UiAnchor.TopLeft, 60, -40, 600, 90), 72, TextAlign.MiddleLeft, Color.White);
        title.Bold = true;
        Ui.Text(canvas, "Tagline", "Haulage across Europe", UiLayout.At(UiAnchor.TopLeft, 64, -120, 600, 40), 28, TextAlign.MiddleLeft, new Color(1, 1, 1, 0.9f));

        var play = Ui.Button(canvas, "Btn Play", "PLAY", UiLayout.At(UiAnchor.BottomLeft, 60, 60, 280, 84), color: Accent, fontSize: 36,
            onClick: () => SceneController.Instance?.LoadSceneFadeOut("ShipmentState", 1, true));
        ((UiImage)play.TargetGraphic!).CornerRadius = 18;
        var label = play.GameObject.Find("Text")!.GetComponent<UiText>()!;
        label.Bold = true;
        label.Color = Color.White;

        var card = Ui.Panel(canvas, "Card", UiLayout.At(UiAnchor.TopRight, -40, -40, 420, 600), Card);
        card.CornerRadius = 14;
        float y = -24;
        UiText Caption(string name, string text)
        {
            var t = Ui.Text(card, name, text, UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 30), 22, TextAlign.MiddleLeft, Color.White);
            y -= 34;
            return t;
        }

        Caption("Tx Settings", "Settings").Bold = true;
        var sound = Ui.Toggle(card, "Tg Sound", "Sound", UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 36), isOn: !scene.Host.Audio.Paused,
            onValueChanged: on => scene.Host.Audio.Paused = !on);
        sound.GameObject.Find("Label")!.GetComponent<UiText>()!.Color = Color.White;
        y -= 50;
        Caption("Tx Volume", "Volume");
        Ui.Slider(card, "Sl Volume", UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 30), 0, 1, scene.Host.Audio.MasterVolume,
            v => scene.Host.Audio.MasterVolume = v);
        y -= 46;
        Caption("Tx Language", "Language");
        Ui.Dropdown(card, "Dd Language", ["English", "Deutsch", "Français", "Español", "Türkçe"], UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 40));
        y -= 56;
        Caption("Tx Company", "Company name");
        Ui.InputField(card, "If Company", UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 40), "Your company", characterLimit: 24);
        y -= 56;
        Caption("Tx Deliveries", "Deliveries");
        var list = Ui.ScrollView(card, "Sv Deliveries", UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 600 + y - 24), spacing: 4, color: new Color(1, 1, 1, 0.12f));
        string[] cities = { "Berlin", "Paris", "Madrid", "Istanbul", "Hamburg", "Lyon", "Sevilla", "Ankara", "München", "Marseille", "Zürich", "İzmir" };
        for (int i = 0; i < cities.Length; i++)
        {
            var row = Ui.Image(list.Content!, $"Item {i}", UiLayout.Item(372, 40), color: new Color(1, 1, 1, i % 2 == 0 ? 0.16f : 0.08f));
            Ui.Text(row, "Tx City", $"{i + 1}. {cities[i]}", UiLayout.Stretch(12, 12), 22, TextAlign.MiddleLeft, Color.White);
            var bar = Ui.Image(row, "Img Payment", UiLayout.At(UiAnchor.Right, -12, 0, 120, 10), color: Accent);
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = (i + 1) / (float)cities.Length;
            bar.RaycastTarget = false;
        }
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 12f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
