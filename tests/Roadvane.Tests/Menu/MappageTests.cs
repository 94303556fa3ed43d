/*
 * Plays the map page of the menu: which deliveries can be chosen, how zooming and dragging treat
 * the markers, what the info panel says and what the drive button stores. Most tests go through
 * MapWithUnlocked, which writes a save slot before the page opens, and then press markers by their
 * path. The page keeps its choice in Selected, and starting a delivery writes the route and the
 * trailer to the preferences. The last two tests configure the app themselves, because they need
 * other content than the shipped one.
 */
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Services;
using Roadvane.Startup;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Menu;

public sealed class MappageTests
{
    private const string Markers = "Canvas/Pages/Page Map/" + Mappage.MarkersPath;
    private const string Drive = "Canvas/Pages/Page Map/Img Content/Img Info/Btn Drive";

    /// <summary>
    /// The slot is written before the page opens, since the page takes its unlocked levels from
    /// there. Without ids nothing is written, which gives the state of a new player.
    /// </summary>
    private static MenuTestGame MapWithUnlocked(params int[] levelIds) =>
        new("Map", _ => { if (levelIds.Length > 0) LevelManager.WriteSaveSlot(new LevelManager.SaveSlot { levelIds = [.. levelIds] }); });

    private static Mappage PageOf(MenuTestGame menu) => menu.Game.Ui.Get<Mappage>("Canvas/Pages/Page Map");

    [Fact]
    public void A_new_player_can_only_choose_the_first_delivery_and_its_marker_pulses()
    {
        using var menu = MapWithUnlocked();
        var ui = menu.Game.Ui;
        var map = PageOf(menu);

        Assert.Equal(15, ui.Find(Markers).ChildCount);
        for (int k = 0; k < 15; k++)
        {
            Assert.Equal(k == 0, map.btnLevels[k].Interactable);
            Assert.Equal(k == 0, ui.Find($"{Markers}/Marker {k}/Btn Play").ActiveSelf);
            Assert.Equal(k == 0, ui.Find($"{Markers}/Marker {k}/Img Pulse").ActiveSelf);
            // Only the open marker's flag has left its default colour, hence the negation:
            // bDefault is false for marker 0 and true for the other fourteen.
            Assert.Equal(k == 0, !ui.Find($"{Markers}/Marker {k}/Img Flag").GetComponent<ColorChanger>()!.bDefault);
        }
        Assert.True(menu.Game.Host.Tweens.IsTweening(ui.Find($"{Markers}/Marker 0/Img Pulse").Transform));
        Assert.Equal("Paris", ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Tx City"));
        Assert.Equal("1 of 15 deliveries unlocked", ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Tx Progress"));

        // A locked marker takes no press: the choice stays.
        ui.Click($"{Markers}/Marker 5");
        Assert.Equal(0, map.Selected);
    }

    [Fact]
    public void The_wheel_zooms_the_map_up_to_twice_its_size_and_a_zoomed_marker_still_takes_its_press()
    {
        using var menu = MapWithUnlocked(0, 1, 2, 3, 4, 5, 6);
        var ui = menu.Game.Ui;
        const string view = "Canvas/Pages/Page Map/Img Content/Scroll View";
        var content = ui.Find(view + "/Viewport/Content").Transform;
        // Measured before the wheel turns, as the reference for the doubled width below.
        var before = ui.Find($"{Markers}/Marker 4").GetComponent<UiRect>()!.ScreenRect;

        for (int i = 0; i < 20; i++) ui.Scroll(view, 1);

        Assert.Equal(2f, content.LocalScale.X);
        var after = ui.Find($"{Markers}/Marker 4").GetComponent<UiRect>()!.ScreenRect;
        // Compared to one decimal place, because screen rectangles carry rounding; the scale
        // itself must be exactly 2.
        Assert.Equal(before.Width * 2, after.Width, 1);
        Assert.True(ui.Click($"{Markers}/Marker 4"));
        Assert.Equal(4, PageOf(menu).Selected);
    }

    /// <summary>A wobble a little under the drag threshold of each window: fixed at 6 px, each of them was a drag.</summary>
    [Theory]
    [InlineData(1280, 720, 9f)]
    [InlineData(1920, 1080, 14f)]
    [InlineData(3840, 2160, 28f)]
    public void A_click_that_moves_a_few_pixels_presses_the_marker_while_a_real_drag_pans_the_zoomed_map(int width, int height, float wobble)
    {
        using var menu = MapWithUnlocked(0, 1, 2, 3, 4, 5, 6);
        var ui = menu.Game.Ui;
        ui.SetScreenSize(width, height);
        // One frame lets the layout follow the new window size before positions are read from it.
        menu.Game.Step();
        const string view = "Canvas/Pages/Page Map/Img Content/Scroll View";
        // At its normal size the map has no room to move, so it is zoomed in before the drags.
        for (int i = 0; i < 20; i++) ui.Scroll(view, 1);
        var content = ui.Get<UiRect>(view + "/Viewport/Content");

        var at = ui.CenterOf($"{Markers}/Marker 4");
        var panned = content.AnchoredPosition;
        // The factors 0.6 and 0.8 make the move exactly as long as the wobble: 9 gives 5.4 across
        // and 7.2 down, and the root of 29.16 + 51.84 is 9.
        ui.Drag(at, at + new System.Numerics.Vector2(wobble * 0.6f, wobble * 0.8f));
        Assert.Equal(4, PageOf(menu).Selected);
        Assert.Equal(panned, content.AnchoredPosition);

        at = ui.CenterOf($"{Markers}/Marker 2");
        // An eighth of the window height, 90 pixels at 720, is well past the drag threshold at
        // each tested size. It starts on marker 2, which must not take it as a press.
        ui.Drag(at, at + new System.Numerics.Vector2(-height / 8f, 0), frames: 8);
        Assert.Equal(4, PageOf(menu).Selected);
        float now = ui.CenterOf($"{Markers}/Marker 2").X;
        // Half the dragged distance is enough, 45 of 90 pixels at a height of 720, since part of
        // the move can go into passing the threshold.
        Assert.True(now < at.X - height / 16f, $"the map panned left with the pointer: {at.X} to {now}");
    }

    [Fact]
    public void Choosing_a_marker_fills_the_info_panel_and_moves_the_pulse()
    {
        using var menu = MapWithUnlocked(0, 1, 2, 3, 4, 5, 6);
        var ui = menu.Game.Ui;
        // With several deliveries unlocked the page opens on the last of them, here 6, so the
        // pulse has somewhere to move from.
        Assert.Equal(6, PageOf(menu).Selected);

        Assert.True(ui.Click($"{Markers}/Marker 4"));

        Assert.Equal(4, PageOf(menu).Selected);
        Assert.Equal("Munich", ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Tx City"));
        Assert.Equal("360$", ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Prnt Payment/Tx Value"));
        Assert.Equal("2 min 50 s", ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Prnt Time/Tx Value"));
        Assert.Equal("GAS", ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Prnt Cargo/Tx Value"));
        Assert.True(ui.Find($"{Markers}/Marker 4/Img Pulse").ActiveSelf);
        Assert.False(ui.Find($"{Markers}/Marker 6/Img Pulse").ActiveSelf);
        // Hiding the old pulse is not enough: its tween has to stop too, or it would go on running
        // on a hidden object.
        Assert.False(menu.Game.Host.Tweens.IsTweening(ui.Find($"{Markers}/Marker 6/Img Pulse").Transform));
    }

    [Fact]
    public void The_delivery_time_goes_to_the_text_as_whole_minutes_and_remaining_seconds()
    {
        using var menu = MapWithUnlocked();

        // 125 seconds are 2 full minutes with 5 left over.
        Assert.Equal("2 min 5 s", PageOf(menu).TimeText(new Level { deliveryTime = 125 }));
        // Marker 1 is still locked for a new player, yet its cargo and payment are filled in.
        Assert.Equal("Cargo: CEMENT", menu.Game.Ui.TextOf($"{Markers}/Marker 1/Img TypeBG/Tx Type"));
        Assert.Equal("200$", menu.Game.Ui.TextOf($"{Markers}/Marker 1/Img MoneyBG/Tx Money"));
    }

    [Fact]
    public void The_texts_the_page_formats_follow_a_language_change_while_it_is_shown()
    {
        using var menu = MapWithUnlocked();
        var map = PageOf(menu);

        // The page stays open during the change, so it has to format these texts again by itself,
        // without a new showing.
        map.services.Shell.SelectLanguage(SystemLanguage.German);

        Assert.Equal("2 Min. 0 s", menu.Game.Ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Prnt Time/Tx Value"));
        Assert.Equal("1 von 15 Lieferungen freigeschaltet", menu.Game.Ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Tx Progress"));
    }

    /// <summary>Shipped levels 0 to 4 carry FOOD, CEMENT, CARS, BULLDOZER and GAS.</summary>
    [Theory]
    [InlineData(0, "FOOD", 0)]
    [InlineData(1, "CEMENT", 1)]
    [InlineData(2, "CARS", 2)]
    [InlineData(3, "BULLDOZER", 3)]
    [InlineData(4, "GAS", 4)]
    [InlineData(13, "BULLDOZER", 3)]
    public void The_drive_button_stores_the_route_and_the_trailer_of_its_cargo(int levelId, string cargo, int trailer)
    {
        // All fifteen are unlocked so that each level in the cases can be pressed.
        using var menu = MapWithUnlocked([.. Enumerable.Range(0, 15)]);
        var ui = menu.Game.Ui;
        Assert.True(ui.Click($"{Markers}/Marker {levelId}"));
        Assert.Equal(cargo, ui.TextOf("Canvas/Pages/Page Map/Img Content/Img Info/Prnt Cargo/Tx Value"));

        Assert.True(ui.Click(Drive));

        Assert.Equal(levelId, menu.Game.Host.Preferences.GetInt(Storage.Keys.Route));
        // The trailer follows the cargo and not the level: level 13 carries BULLDOZER and stores
        // 3, just as level 3 does.
        Assert.Equal(trailer, menu.Game.Host.Preferences.GetInt(Storage.Keys.Trailer));
    }

    [Fact]
    public void A_cargo_without_a_trailer_of_its_own_pulls_the_first_and_the_marker_ring_starts_the_same_delivery()
    {
        // Lower-case "gas" matches no trailer, although "GAS" pulls trailer 4, so this delivery
        // has to fall back to trailer 0.
        var levels = new List<Level>
        {
            new() { id = 0, cityName = "Paris", cityEnum = City_Enum.Paris, payment = 10, deliveryTime = 60, deliveryType = "gas" },
        };
        using var client = new ClientTestGame();
        var start = GameApp.Configure(client.Host, new GameAppOptions
        {
            StartScene = "Menu", MenuPage = "Map", Content = new GameContent(ContentRoot.Path) { Levels = levels },
        });
        client.Game.StepUntil(() => start.IsDone);
        client.Game.Step();
        // Another trailer is stored beforehand, so the 0 read below can only have been written by
        // the press.
        client.Host.Preferences.SetInt(Storage.Keys.Trailer, 3);

        client.Game.Ui.Get<UiButton>($"{Markers}/Marker 0/Btn Play").Press();

        Assert.Equal(0, client.Host.Preferences.GetInt(Storage.Keys.Trailer));
        // Route 0 is a real level, so the fallback of -1 is needed to tell it from a missing key.
        Assert.Equal(0, client.Host.Preferences.GetInt(Storage.Keys.Route, -1));
    }

    [Fact]
    public void Without_its_map_file_the_page_still_offers_every_delivery()
    {
        using var client = new ClientTestGame();
        var start = GameApp.Configure(client.Host, new GameAppOptions
        {
            StartScene = "Menu", MenuPage = "Map", Content = new GameContent(ContentRoot.Path) { MenuMap = null },
        });
        client.Game.StepUntil(() => start.IsDone);
        client.Game.Step();

        Assert.Equal(15, client.Game.Ui.Find(Markers).ChildCount);
        // Only the drawn land goes missing without the map data; the markers are still placed and
        // still take a press.
        Assert.Null(client.Game.Scene.Find("Canvas/Pages/Page Map/Img Content/Scroll View/Viewport/Content/Img Land"));
        Assert.True(client.Game.Ui.Click($"{Markers}/Marker 0"));
    }
}
