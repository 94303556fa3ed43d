/*
 * Walks the launcher, the menu and a drive in five languages and has a Sweep read the drawn texts
 * at each stop. The Sweep first turns the language file into exact texts, patterns and names, then
 * collects every drawn text that none of them explains. Nothing fails until AssertClean at the
 * end, so one run lists the problems of all stops together. The language must be in the
 * preferences before the game, menu or mission is built.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Platform;
using Roadvane.Startup;
using Roadvane.Tests.Gameplay;
using Roadvane.Tests.Menu;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests;

/// <summary>
/// Every text the UI draws, in every scene and state a player reaches, comes from the language file in
/// use. What may be drawn besides: figures and signs (no letters), figures followed by a unit of the file,
/// the product name, the authored names (level cities, the language list's names) and names the players
/// gave themselves. Read from the draw list the window draws from.
/// </summary>
public sealed partial class DrawnTextSweepTests
{
    private const string PlayerName = "Tolmar-99999";

    /// <summary>
    /// The number goes into the language preference and the name picks the file to compare with; a
    /// pair that does not belong together would report nearly every text.
    /// </summary>
    public static TheoryData<int, string> Languages() => new() { { 10, "en" }, { 14, "fr" }, { 15, "de" }, { 34, "es" }, { 37, "tr" } };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_launcher_draws_only_texts_of_the_language(int language, string file)
    {
        using var client = new ClientTestGame();
        var game = client.Game;
        game.Host.Preferences.SetInt(Storage.Keys.Language, language);
        var sweep = new Sweep(file);
        var start = GameApp.Configure(game.Host, new GameAppOptions { HouseAds = new Roadvane.Ads.HouseAdSettings() });
        // The loading screen, then the offline question (no backend here).
        for (int i = 0; i < 40 && !start.IsDone; i++) { game.Step(); sweep.Read(game.Host, "Launcher loading"); }
        game.StepSeconds(3f);
        sweep.Read(game.Host, "Launcher");
        sweep.AssertClean();
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_menu_page_and_panel_draws_only_texts_of_the_language(int language, string file)
    {
        using var menu = new MenuTestGame(beforeOpen: host => host.Preferences.SetInt(Storage.Keys.Language, language));
        // The name is one the Sweep allows, and the amount passes as a figure however its digits
        // are grouped, since it holds no letters.
        Database.m_profile = new PlayerProfile { DisplayName = PlayerName };
        Database.m_currencies = new() { ["VC"] = 12_345_678 };
        var sweep = new Sweep(file);
        var host = menu.Game.Host;
        sweep.Read(host, "Menu");
        // Copied into a list first, so that changing pages cannot disturb the collection being
        // walked.
        foreach (var page in menu.Game.Ui.Find("Canvas/Pages").Children.Select(p => p.GetComponent<Page>()!).ToList())
        {
            menu.Manager.ChangePage(page);
            menu.Game.StepSeconds(1.2f);
            sweep.Read(host, page.GameObject.Name);
            foreach (var panel in page.panels.ToList())
            {
                page.ChangePanel(panel);
                menu.Game.StepSeconds(0.5f);
                sweep.Read(host, $"{page.GameObject.Name} {panel.GameObject.Name}");
            }
            if (page.GameObject.GetComponent<Companypage>() is { } company)
            {
                company.OnPressedBuy("avatar_0");
                menu.Game.Step();
                sweep.Read(host, "Company buy dialog");
                // Closes the dialog again so that it is not still open when the next page is read.
                company.OnPressedGoBackFromAvatarDialog();
            }
        }
        sweep.AssertClean();
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_drive_its_views_and_panels_draw_only_texts_of_the_language(int language, string file)
    {
        var sweep = new Sweep(file);
        // The block ends this mission before the second one is built; only this one starts with
        // the tutorial unseen.
        using (var first = new MissionScene(tutorialSeen: false, language: language))
        {
            // Every step of the tutorial over the driving screen, with its explanation, and its last word.
            var tutorial = first.Host.Scenes.Active.FindFirst<QuickTutorial>()!;
            first.Game.Step(3);
            int steps = 0;
            // The count keeps a tutorial that never advances from looping forever. With 3 pieces a
            // good run leaves at steps 3, because the null piece ends the test first; a stuck one
            // raises steps to 4 on the failed comparison, and the assertion below catches it.
            while (tutorial.currentTutPiece != null && steps++ < tutorial.tutPieces.Count)
            {
                first.Game.StepSeconds(0.6f);
                sweep.Read(first.Host, $"Tutorial step {steps}");
                tutorial.Dialog();
                first.Game.Step();
                sweep.Read(first.Host, $"Tutorial step {steps} explained");
                // Confirming the explanation is what moves the tutorial to its next piece, so the
                // loop depends on this click landing.
                Assert.True(first.Game.Ui.Click(MenuTestGame.DialogOk));
            }
            Assert.Equal(tutorial.tutPieces.Count, steps);
            first.Game.Step();
            sweep.Read(first.Host, "Tutorial done");
        }

        using var mission = new MissionScene(language: language, houseAds: true);
        var host = mission.Host;
        mission.Game.StepSeconds(1f);
        sweep.Read(host, "Driving");
        // Every camera view, the cab among them.
        var camera = host.Scenes.Active.FindFirst<VehicleCamera>()!;
        for (int i = 0; i < 6; i++)
        {
            camera.SwitchView();
            mission.Game.StepSeconds(0.3f);
            sweep.Read(host, $"Camera {camera.CameraSwitchCount}");
        }
        mission.Truck.ShiftTo(-1);
        mission.Game.StepSeconds(0.3f);
        sweep.Read(host, "Reverse");

        mission.Bus.Raise(GameSceneEvent.ParkStarted, false, null);
        mission.Game.Step();
        sweep.Read(host, "Parking");
        mission.Controller.TestFuel();
        mission.Controller.TestHealth();
        mission.Controller.TestTimer();
        mission.Game.Step(3);
        sweep.Read(host, "Out of fuel, health and time");
        // Unlocks the three events and hides their dialogs, so that the pause and delivery screens
        // are read without them.
        foreach (var e in new[] { GameSceneEvent.FuelOut, GameSceneEvent.HealthOut, GameSceneEvent.TimeOut })
            mission.Bus.UnLock(e);
        foreach (var dialog in new[] { "Fuel Dialog", "Time Dialog", "Repair Dialog" }) mission.Panel(dialog)!.SetActive(false);
        mission.Dashboard.OnPressedPause();
        mission.Game.Step();
        sweep.Read(host, "Pause");
        mission.Panel("Pause")!.SetActive(false);
        mission.Bus.Raise(GameSceneEvent.ParkCompleted, true, null);
        mission.Game.Step(3);
        sweep.Read(host, "Delivery completed");
        sweep.AssertClean();
    }

    /// <summary>Reads the drawn texts of a host and keeps each one its language file does not account for.</summary>
    private sealed class Sweep
    {
        private readonly string _file;
        /// <summary>
        /// Holds each text of the file as written, in capitals and in small letters, because a
        /// label may be drawn in any of these forms.
        /// </summary>
        private readonly HashSet<string> _texts = new(StringComparer.Ordinal);
        /// <summary>
        /// One pattern for each form with placeholders; what fills a placeholder is checked in
        /// turn.
        /// </summary>
        private readonly List<(Regex Pattern, int Holes)> _patterns = new();
        private readonly HashSet<string> _names = new(StringComparer.Ordinal) { "Roadvane", PlayerName };
        /// <summary>
        /// A set, so a text found again at the same stop is reported once.
        /// </summary>
        private readonly HashSet<string> _problems = new(StringComparer.Ordinal);
        /// <summary>
        /// Guards against a sweep that read nothing and would pass for having no problems.
        /// </summary>
        private int _reads;

        public Sweep(string language)
        {
            _file = language;
            // Upper- and lower-case forms follow the language's own casing: Turkish capitals keep the dot on İ.
            var culture = language == "tr" ? CultureInfo.GetCultureInfo("tr-TR") : CultureInfo.InvariantCulture;
            foreach (var text in LanguageFileTests.Load(language + ".json").Values)
            {
                foreach (var form in new[] { text, text.ToUpper(culture), text.ToLower(culture) })
                {
                    _texts.Add(form);
                    var holes = Regex.Count(form, @"\{\d+\}");
                    if (holes == 0) continue;
                    // Fixed parts are escaped and placeholders become groups: "Level {0} of {1}"
                    // splits into "Level ", " of " and an empty end, and gives a pattern with two
                    // groups that matches "Level 3 of 12" with 3 and 12.
                    var pattern = "^" + string.Join("(.+?)", Regex.Split(form, @"\{\d+\}").Select(Regex.Escape)) + "$";
                    _patterns.Add((new Regex(pattern, RegexOptions.Singleline), holes));
                }
            }
            foreach (var level in Roadvane.Gameplay.LevelCatalog.LoadDefault()) _names.Add(level.cityName);
            foreach (var name in Enum.GetNames<Roadvane.Services.SystemLanguage>()) _names.Add(name);
            foreach (var truck in Roadvane.Truck.TruckContent.Shipped.Chassis)
                _names.UnionWith([truck.Badge.Brand, truck.Badge.Type, truck.Badge.Series]);
        }

        public void Read(GameHost host, string where)
        {
            _reads++;
            // Texts with an alpha of 0.002 or less count as invisible and are skipped. Line breaks
            // are written out as \n to keep each problem on one line.
            foreach (var item in host.Ui.CollectDrawList())
                if (item.Graphic is UiText text && item.Color.A > 0.002f && !Allowed(text.Text, 0))
                    _problems.Add($"{_file} {where}: {text.GameObject.GetPath()} draws \"{text.Text.Replace("\n", "\\n")}\"");
        }

        public void AssertClean()
        {
            Assert.True(_reads > 0);
            Assert.True(_problems.Count == 0, string.Join("\n", _problems.Order(StringComparer.Ordinal)));
        }

        /// <summary>
        /// Tries the plain answers first: no letters, a version, an exact text or name, trailing
        /// dots. Only then does it take the text apart and ask the same question of each piece, one
        /// level deeper; all pieces must pass.
        /// </summary>
        private bool Allowed(string text, int depth)
        {
            var t = text.Trim();
            if (t.Length == 0 || !t.Any(char.IsLetter) || Version().IsMatch(t)) return true;
            if (_texts.Contains(t) || _names.Contains(t)) return true;
            // A waiting text counts its dots up.
            if (t.EndsWith('.') && _texts.Contains(t.TrimEnd('.'))) return true;
            // Stops the recursion. A file text that is just "{0}" matches anything and hands the
            // whole text back as its own piece, which would never end. Pieces at depth 3 still get
            // the plain checks above.
            if (depth > 2) return false;
            // Group 0 is the whole match and is skipped; the rest are the filled placeholders. A
            // pattern whose pieces fail does not settle the matter, as another may fit.
            foreach (var (pattern, _) in _patterns)
                if (pattern.Match(t) is { Success: true } m && m.Groups.Values.Skip(1).All(g => Allowed(g.Value, depth + 1))) return true;
            // Parts on lines of their own or set apart by wide gaps (a city and its payment, a figure and its unit).
            if (t.Contains('\n') || t.Contains("  ", StringComparison.Ordinal))
                return t.Split(["\n", "  "], StringSplitOptions.RemoveEmptyEntries).All(part => Allowed(part, depth + 1));
            // Reached only by texts without line breaks or wide gaps. The unit must be a text of
            // the file by itself: "85 km" passes only if "km" is one.
            return FigureAndUnit().Match(t) is { Success: true } u && _texts.Contains(u.Groups[1].Value);
        }
    }

    // A release ("V1.2.0") or a build between tags ("V0.1.0-alpha.0.105").
    [GeneratedRegex(@"^[vV]\d+(\.\d+)+(-[0-9A-Za-z-]+(\.[0-9A-Za-z-]+)*)?$")]
    private static partial Regex Version();

    /// <summary>
    /// The first part admits no letters, so the group starts at the first letter, which must follow
    /// a space: "12 345 km" gives "km", while "85km" does not match.
    /// </summary>
    [GeneratedRegex(@"^[^\p{L}]+\s(\p{L}.*)$")]
    private static partial Regex FigureAndUnit();
}
