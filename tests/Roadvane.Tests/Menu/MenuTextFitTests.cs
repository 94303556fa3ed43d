/*
 * Walks through the menu pages and measures their texts with the character widths of the font
 * files, then checks the map's markers for overlap. The page test runs once per language and
 * window size: it shows each page, panel and overlay in turn and collects the problems, so that
 * one failure lists them all. Problem does the measuring; it returns null for a text that fits and
 * otherwise a message with the text and the sizes.
 */
using Roadvane.Engine;
using Roadvane.Platform;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

/// <summary>
/// Every text of every menu page, in every shipped language, fits its box at the canvas's reference size and in a 4:3 window:
/// a one-line text is not cut off with "...", a wrapping text's lines fit its height; and the map's
/// markers do not cover each other.
/// </summary>
public sealed class MenuTextFitTests
{
    private static readonly TrueTypeCharacterMap Regular = TrueTypeCharacterMap.Read(ContentPaths.Of("fonts", "DejaVuSans.ttf"));
    private static readonly TrueTypeCharacterMap Bold = TrueTypeCharacterMap.Read(ContentPaths.Of("fonts", "DejaVuSans-Bold.ttf"));
    /// <summary>
    /// Line height as a multiple of the font size: three lines at size 20 need 3 * 20 * 1.2 = 72.
    /// </summary>
    private const float LineSpacing = 1.2f;

    /// <summary>
    /// The number is what gets stored under the language preference; the name only labels the
    /// messages.
    /// </summary>
    public static TheoryData<int, string> Languages() => new() { { 10, "en" }, { 14, "fr" }, { 15, "de" }, { 34, "es" }, { 37, "tr" } };

    /// <summary>Each shipped language in the reference window and in a 4:3 window, where the canvas is narrower.</summary>
    public static TheoryData<int, string, int, int> LanguagesAndWindows()
    {
        var data = new TheoryData<int, string, int, int>();
        foreach (var (width, height) in new[] { (1280, 720), (800, 600) })
            foreach (var row in Languages()) data.Add((int)row[0], (string)row[1], width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void Every_page_text_fits_its_box(int language, string name, int width, int height)
    {
        // The language has to be in the preferences before the scene opens, and beforeOpen runs
        // ahead of the app's configuration.
        using var menu = new MenuTestGame(beforeOpen: host => host.Preferences.SetInt(Storage.Keys.Language, language));
        menu.Game.Ui.SetScreenSize(width, height);
        menu.Game.Step();
        name += $" {width}x{height}";
        // A twelve-character name and an eight-digit balance make the texts that show them long.
        Database.m_profile = new PlayerProfile { DisplayName = "Tolmar-99999" };
        Database.m_currencies = new() { ["VC"] = 12_345_678 };
        var problems = new List<string>();
        var pages = menu.Game.Ui.Find("Canvas/Pages").Children.Select(p => p.GetComponent<Page>()!).ToList();
        foreach (var page in pages)
        {
            menu.Manager.ChangePage(page);
            menu.Game.StepSeconds(1.2f);
            Check(page);
            // Every panel of a page, not only the one it opens on.
            foreach (var panel in page.panels.ToList())
            {
                page.ChangePanel(panel);
                menu.Game.Step();
                Check(page);
            }
            // The company page's buy dialog opens over its avatar panel.
            if (page.GameObject.GetComponent<Companypage>() is { } company)
            {
                company.OnPressedBuy("avatar_0");
                menu.Game.Step();
                Check(page);
                company.OnPressedGoBackFromAvatarDialog();
            }
            // The settings page's keys and gamepad panel opens over its list.
            if (page.GameObject.GetComponent<Settingspage>() is { } settings)
            {
                settings.m_keyBindings.Open();
                menu.Game.Step();
                Check(page);
                settings.m_keyBindings.Close();
            }
        }
        // The navigation bar belongs to no page, so it is measured along with each one. Repeated
        // checks of a page can report the same problem again; Distinct removes those repeats at
        // the end.
        void Check(Page page)
        {
            foreach (var root in new[] { page.GameObject, menu.Game.Ui.Find("Canvas/Navbar") })
                foreach (var text in root.GetComponentsInChildren<UiText>())
                    if (Problem(text) is { } problem) problems.Add($"{name} {page.GameObject.Name}: {problem}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    internal static string? Problem(UiText text)
    {
        // Inactive texts are skipped, which is why the caller has to open each panel before
        // checking it.
        if (text.Text.Length == 0 || !text.IsActiveAndEnabled) return null;
        var font = text.Bold ? Bold : Regular;
        var box = text.RectTransform.Rect;
        var where = $"{text.GameObject.GetPath()} \"{text.Text}\"";
        if (!text.WordWrap)
        {
            float width = font.Width(text.Text, text.FontSize);
            // Half a unit of slack absorbs rounding: in a box 100 wide, a text of 100.4 passes and
            // one of 100.6 fails.
            return width <= box.Width + 0.5f ? null : $"{where} is {width:0} wide in a box of {box.Width:0}";
        }
        // A word joins the current line if it fits after a space, otherwise it starts a new one.
        // In a box 100 wide with a space of 5, words of 40, 50 and 30 reach 40, 95 and 130, so the
        // third word opens line two.
        int lines = 1;
        float line = 0, space = font.Width(" ", text.FontSize);
        foreach (var word in text.Text.Split(' '))
        {
            float w = font.Width(word, text.FontSize);
            // Wrapping cannot help a word that is wider than the box, so it is reported at once.
            if (w > box.Width + 0.5f) return $"{where}: the word \"{word}\" is {w:0} wide in a box of {box.Width:0}";
            if (line > 0 && line + space + w > box.Width) { lines++; line = w; }
            else line += (line > 0 ? space : 0) + w;
        }
        float height = lines * text.FontSize * LineSpacing;
        // The lines may stick out by a quarter of the font size. Two lines at size 20 need 48, so
        // a box 44 high passes and one 42 high fails.
        return height <= box.Height + text.FontSize * 0.25f ? null : $"{where} needs {lines} lines ({height:0}) in a box {box.Height:0} high";
    }

    [Fact]
    public void The_map_markers_leave_each_other_room()
    {
        using var menu = new MenuTestGame("Map");
        var markers = menu.Game.Ui.Find("Canvas/Pages/Page Map/" + Mappage.MarkersPath).Children;
        // Canvas coordinates make boxes under different markers comparable.
        var boxes = markers.SelectMany(m => new[] { "Img Flag", "Img City" }
            .Select(part => (Marker: m, Part: part, Box: m.Find(part)!.GetComponent<UiRect>()!.CanvasRect))).ToList();
        var overlaps = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // A marker's own flag and city may overlap. Boxes collide only if they cross on
                // both axes, and the strict comparisons let boxes that merely share an edge pass.
                if (boxes[i].Marker != boxes[j].Marker && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                    overlaps.Add($"{boxes[i].Marker.Name} {boxes[i].Part} covers {boxes[j].Marker.Name} {boxes[j].Part}");
            }
        Assert.Empty(overlaps);
        Assert.All(markers, m => Assert.True(m.Find("Img City/Tx City")!.GetComponent<UiText>()!.Text.Length > 0));
    }
}
