using System.Numerics;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Platform;
using Roadvane.Services;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// Stand-in for the menu scene until the real pages exist: the truck turning slowly in a small yard,
/// the game's title, a play button and a card with the player's company, sound and language, and the
/// deliveries (each drives to its start point). Everything it makes reaches the app through the run's services.
/// </summary>
public sealed class MenuSceneBuilder(GameServices services) : ISceneBuilder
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
        Shapes.Box(yard, "Depot", new Vector3(-14, 5, 14), new Vector3(16, 10, 10), Color.FromHex("#B04A3B"));
        Shapes.Box(yard, "Office", new Vector3(12, 3, 16), new Vector3(8, 6, 6), Color.FromHex("#D8CFC0"));
        yield return 0.5f;
        var truck = PlaceholderProps.Truck(scene, "Truck", Color.FromHex("#1F6FB2"));
        truck.AddComponent<Turntable>();
        yield return 0.7f;
        BuildInterface(scene);
        yield return 1f;
    }

    private void BuildInterface(Scene scene)
    {
        var shell = services.Shell;
        var canvas = Ui.Canvas(scene);
        var title = Ui.Text(canvas, "Title", "ROADVANE", UiLayout.At(UiAnchor.TopLeft, 60, -40, 600, 90), 72, TextAlign.MiddleLeft, Color.White);
        title.Bold = true;
        Ui.Text(canvas, "Tagline", "Haulage across Europe", UiLayout.At(UiAnchor.TopLeft, 64, -120, 600, 40), 28, TextAlign.MiddleLeft, new Color(1, 1, 1, 0.9f));

        var play = Ui.Button(canvas, "Btn Play", "PLAY", UiLayout.At(UiAnchor.BottomLeft, 60, 60, 280, 84), color: Accent, fontSize: 36,
            onClick: () => shell.LoadScene("ShipmentState", 1, true));
        ((UiImage)play.TargetGraphic!).CornerRadius = 18;
        var label = play.GameObject.Find("Text")!.GetComponent<UiText>()!;
        label.Bold = true;
        label.Color = Color.White;
        LocText.Attach(label, "play", CaseStyle.UpperCase);

        var card = Ui.Panel(canvas, "Card", UiLayout.At(UiAnchor.TopRight, -40, -40, 420, 640), Card);
        card.CornerRadius = 14;
        float y = -24;
        UiText Line(string name, string text, float size = 22)
        {
            var t = Ui.Text(card, name, text, UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 30), size, TextAlign.MiddleLeft, Color.White);
            y -= 34;
            return t;
        }

        // The player's company as the backend knows it; "Refresh" asks again behind the busy overlay.
        var company = scene.CreateRoot("Company Card").AddComponent(new CompanyCard { services = services });
        LocText.Attach(Line("Tx Company", ""), "title_company").Widget.Bold = true;
        company.txName = Line("Tx Name", "");
        company.txMoney = Line("Tx Money", "", 28);
        company.txTrucks = Line("Tx Trucks", "");
        var refresh = Ui.Button(card, "Btn Refresh", "", UiLayout.At(UiAnchor.TopLeft, 24, y, 180, 40), onClick: company.OnPressedRefresh);
        LocText.Attach(refresh.GameObject.Find("Text")!.GetComponent<UiText>()!, "refresh");
        y -= 56;

        LocText.Attach(Line("Tx Settings", ""), "title_settings").Widget.Bold = true;
        var sound = Ui.Toggle(card, "Tg Sound", "", UiLayout.At(UiAnchor.TopLeft, 24, y, 180, 36), isOn: !scene.Host.Audio.Paused,
            onValueChanged: on => scene.Host.Audio.Paused = !on);
        var soundLabel = sound.GameObject.Find("Label")!.GetComponent<UiText>()!;
        soundLabel.Color = Color.White;
        LocText.Attach(soundLabel, "sound");
        var languages = services.Content.Languages.m_textFiles;
        var selected = languages.FindIndex(f => f.m_systemLanguage == shell.Language);
        Ui.Dropdown(card, "Dd Language", languages.Select(f => f.m_systemLanguage.ToString()), UiLayout.At(UiAnchor.TopLeft, 216, y, 180, 36),
            Math.Max(0, selected), i => shell.SelectLanguage(languages[i].m_systemLanguage));
        y -= 56;

        // Every delivery of the game; pressing one drives to its start point.
        LocText.Attach(Line("Tx Deliveries", ""), "title_map").Widget.Bold = true;
        var list = Ui.ScrollView(card, "Sv Deliveries", UiLayout.At(UiAnchor.TopLeft, 24, y, 372, 640 + y - 24), spacing: 4, color: new Color(1, 1, 1, 0.12f));
        foreach (var level in services.Content.Levels)
        {
            int id = level.id;
            var row = Ui.Button(list.Content!, $"Btn Level {id}", null, UiLayout.Item(372, 40), color: new Color(1, 1, 1, id % 2 == 0 ? 0.16f : 0.08f),
                onClick: () =>
                {
                    services.Settings.Route.Value = id;
                    shell.LoadScene("ShipmentState", 1, true);
                });
            Ui.Text(row, "Tx City", $"{id + 1}. {level.cityName}", UiLayout.Stretch(12, 12), 22, TextAlign.MiddleLeft, Color.White);
            Ui.Text(row, "Tx Payment", TweenExtensions.ToCoinValues(level.payment), UiLayout.At(UiAnchor.Right, -12, 0, 140, 30), 22,
                TextAlign.MiddleRight, Accent);
        }
    }
}
