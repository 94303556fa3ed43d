/*
 * Drives the garage page through GarageFixture: a test sets up money, trucks and the chosen
 * chassis, opens the page, presses its controls and answers the backend by hand. A request stays
 * open until the test calls Succeed, Fail or AnswerInventory, so the state between request and
 * reply can be checked too. Showing an owned truck asks for its inventory, and a purchase goes out
 * after yes in the dialog, so answers have to be given in that order. Results are read from the
 * shown controls, the recorded dialogs and calls, the stored preferences and
 * TruckSimAddon.Instance. Errors that a test provokes are announced with ExpectLogged before the
 * step that logs them.
 */
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Truck;
using UtilityScripts;
using static Roadvane.Tests.PlayerRecords;
using Group = TruckAccessoriesTables.AccessoryType;

namespace Roadvane.Tests.Truck;

/// <summary>
/// A fixture made without arguments has a signed-in player with 50,000, the shipped catalog and one
/// truck, "c1" of type truck_01, chosen at index 0.
/// </summary>
public class GaragepageTests
{
    /// <summary>
    /// These paths start below the page. IsShown and Text of the fixture put the page path in front
    /// themselves; Ui.Click and Ui.Get need GarageFixture.PagePath added.
    /// </summary>
    private const string Buy = "TruckSelection/Btn Buy";
    private const string Choose = "TruckSelection/Btn Choose";
    private const string Purchase = "Btn Purchase";
    private const string Row = "TruckSelection/Customization Btns";

    [Fact]
    public void Characters_mark_the_first_truck_of_their_type_as_owned_and_marks_are_never_taken_back()
    {
        using var f = new GarageFixture(trucks:
        [
            TruckCharacter("c3", "AVERON", "truck_03"),
            TruckCharacter("c1", "SANIA", "truck_01"),
            TruckCharacter("c3b", "AVERON II", "truck_03"),
            TruckCharacter("cx", "BUS", "bus_01"),
        ]);
        f.OpenOwned();
        var page = f.Page;

        Assert.Equal(new[] { true, false, true, false }, page.trucks.Select(t => t.purchased));
        // Characters are matched to garage slots by type. Both truck_03 records hit slot 2 and the
        // later one's id stays, so it reads "c3b" and not "c3"; bus_01 matches no slot and is
        // passed over.
        Assert.Equal(new[] { "c1", "", "c3b", "" }, page.trucks.Select(t => t.CharacterId));
        Assert.True(f.IsShown(Choose));
        Assert.True(f.IsShown(Row));
        Assert.False(f.IsShown(Buy));

        page.OnPressedNextTruck();
        Assert.True(f.IsShown(Buy));
        Assert.False(f.IsShown(Choose));
        Assert.False(f.IsShown(Row));

        // With no records left, a refresh finds nothing to mark but also takes no mark away, so
        // slot 2 stays owned.
        Database.m_characters.Clear();
        page.VOnRestore();
        Assert.True(page.trucks[2].purchased);
    }

    [Fact]
    public void The_truck_card_shows_the_name_plate_the_catalog_price_and_the_figures_from_content()
    {
        using var f = new GarageFixture();
        // The shell gives back the key where no text is set, which is why other tests compare with
        // "selected" or "garage_no_price". Here formats are set so that the inserted values can be
        // read.
        f.Shell.Texts["truck_price"] = "Price: {0}$";
        f.Shell.Texts["truck_type"] = "Type: {0}";
        f.Shell.Texts["garage_power"] = "{0} hp";
        f.Shell.Texts["garage_weight"] = "{0} t";
        f.OpenOwned();
        f.Page.OnPressedNextTruck();
        f.Page.OnPressedNextTruck();

        // Two presses from index 0 show index 2, which is truck_03.
        var design = TruckContent.Shipped.Chassis[2];
        Assert.Equal(design.Badge.Brand, f.Text("TruckSelection/Img Brand/Tx Brand"));
        Assert.Equal($"Type: {design.Badge.Type}", f.Text("TruckSelection/Tx Type"));
        Assert.Equal("Price: 24000$", f.Text("TruckSelection/Tx Price"));
        Assert.Equal($"{TruckFigures.Of(design.Tuning).PowerHp} hp", f.Text("TruckSelection/Tx Power"));
        Assert.Equal("10.4 t", f.Text("TruckSelection/Tx Weight"));
        Assert.Equal(2, TruckSimAddon.Instance!.indexChasis);
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_back_shows_the_chosen_truck()
    {
        using var f = new GarageFixture(chassis: 0);
        f.OpenOwned();
        var page = f.Page;

        page.OnPressedPrevTruck();
        Assert.Equal(0, page.chassisIndex);
        // Five presses over four trucks give 1, 2, 3, 3, 3: the index stops at the last truck and
        // does not wrap round.
        for (int i = 0; i < 5; i++) page.OnPressedNextTruck();
        Assert.Equal(3, page.chassisIndex);
        Assert.Equal(3, TruckSimAddon.Instance!.indexChasis);

        Assert.True(f.Game.Ui.Click($"{GarageFixture.PagePath}/Btn Goback"));
        Assert.Equal(0, TruckSimAddon.Instance.indexChasis);
        Assert.Same(page.trucks[0], page.previewedTruck);
        // Going back changes the truck shown but leaves the browsing index at 3, so chassisIndex
        // and previewedTruck can point at different trucks.
        Assert.Equal(3, page.chassisIndex);
    }

    [Fact]
    public void The_chosen_truck_cannot_be_chosen_again_and_choosing_another_stores_it_and_goes_home()
    {
        using var f = new GarageFixture(trucks: [TruckCharacter("c1", "SANIA", "truck_01"), TruckCharacter("c2", "NORDVIK", "truck_02")]);
        f.OpenOwned();
        var choose = f.Game.Ui.Get<Roadvane.Engine.UiButton>($"{GarageFixture.PagePath}/{Choose}");
        Assert.False(choose.Interactable);
        Assert.Equal("selected", f.Text(Choose));

        f.Page.OnPressedNextTruck();
        // The second truck is owned, so showing it has asked for its parts; the query is answered
        // before the button is judged.
        f.AnswerInventory("c2");
        Assert.True(choose.Interactable);
        Assert.Equal("choose", f.Text(Choose));
        Assert.True(f.Game.Ui.Click($"{GarageFixture.PagePath}/{Choose}"));

        Assert.Equal(1, f.Game.Host.Preferences.GetInt(TruckChassis.m_sKeyChassis));
        Assert.Same(f.Home, f.Manager.currentPage);
        // The button locks again as soon as the choice is stored, although the page has been left.
        Assert.False(choose.Interactable);
    }

    /// <summary>
    /// The choose button's label as drawn against its plate as drawn (the faded button over the card beneath): at least
    /// the 3 : 1 contrast large type needs, on the chosen truck ("selected", faded) and on another owned one ("choose").
    /// </summary>
    [Fact]
    public void The_choose_buttons_label_stands_out_from_its_plate_chosen_or_not()
    {
        using var f = new GarageFixture(trucks: [TruckCharacter("c1", "SANIA", "truck_01"), TruckCharacter("c2", "NORDVIK", "truck_02")]);
        f.OpenOwned();
        double Contrast()
        {
            // A frame passes first, so that the measured colors belong to the state just set and
            // not to the one before.
            f.Game.Step();
            GameObject At(string path) => f.Game.Ui.Find($"{GarageFixture.PagePath}/{path}");
            return DrawnContrast.Of(f.Game.Host, At(Choose + "/Text"), At(Choose), At("TruckSelection/Img Plate"));
        }
        // 21 is the highest contrast ratio there is, black on white, so the upper bound can fail
        // only on a faulty measurement.
        Assert.InRange(Contrast(), 3, 21);
        f.Page.OnPressedNextTruck();
        f.AnswerInventory("c2");
        Assert.Equal("choose", f.Text(Choose));
        Assert.InRange(Contrast(), 3, 21);
    }

    // ----- the default truck -----

    [Fact]
    public void A_new_account_gets_the_default_truck_once_and_a_failure_is_not_retried_while_the_page_lives()
    {
        using var f = new GarageFixture(trucks: []);
        f.Open();

        // Opening the page with no trucks sends this request by itself, with no dialog and at
        // price 0.
        var call = f.Backend.Last(nameof(IGameBackend.PurchaseCharacter)).RequestAs<PurchaseCharacterRequest>();
        Assert.Equal(("truck_01", "SANIA", 0), (call.ItemId, call.CharacterName, call.Price));
        Assert.Equal(1, f.Shell.BusyRunning);

        f.Game.ExpectLogged("Purchase is failed");
        f.Backend.Last(nameof(IGameBackend.PurchaseCharacter)).Fail(2000, "down");
        Assert.Equal(0, f.Shell.BusyRunning);
        // Coming back runs the refresh again on the same page object with the account still empty.
        // The count staying at 1 shows that the page remembers having tried.
        f.Leave();
        f.Open();

        Assert.Equal(1, f.Calls(nameof(IGameBackend.PurchaseCharacter)));
        Assert.False(f.Page.trucks[0].purchased);
    }

    [Fact]
    public void The_default_truck_bought_for_a_new_account_shows_as_owned()
    {
        using var f = new GarageFixture(trucks: []);
        f.Open();
        f.Backend.Last(nameof(IGameBackend.PurchaseCharacter)).Succeed(new GrantCharacterResult { CharacterId = "new1", CharacterType = "truck_01", CharacterName = "SANIA" });
        // The inventory is asked for under the id from the purchase reply, so the answer has to
        // name "new1".
        f.AnswerInventory("new1");

        Assert.True(f.Page.trucks[0].purchased);
        Assert.Equal("new1", f.Page.trucks[0].CharacterId);
        Assert.True(f.IsShown(Row));
    }

    // ----- buying a truck -----

    [Fact]
    public void Buying_a_truck_asks_at_the_catalog_price_then_makes_it_the_chosen_truck()
    {
        using var f = new GarageFixture(money: 10_000);
        f.Shell.Texts["purchase_dialog"] = "Buy {0} for {1}$?";
        f.OpenOwned();
        f.Page.OnPressedNextTruck();

        Assert.True(f.Game.Ui.Click($"{GarageFixture.PagePath}/{Buy}"));
        Assert.Equal("Buy NORDVIK for 9000$?", f.Shell.Open!.TextId);
        f.Shell.Press1();

        var request = f.Backend.Last(nameof(IGameBackend.PurchaseCharacter)).RequestAs<PurchaseCharacterRequest>();
        Assert.Equal(("truck_02", "NORDVIK", 9000), (request.ItemId, request.CharacterName, request.Price));
        Assert.Equal(1, f.Shell.BusyRunning);
        f.Backend.Last(nameof(IGameBackend.PurchaseCharacter)).Succeed(new GrantCharacterResult { CharacterId = "c2", CharacterType = "truck_02", CharacterName = "NORDVIK" });

        // The busy wait ends before the success dialog opens. Confirming that dialog and answering
        // the new truck's inventory lead to the state checked below, where the bought truck is
        // also the chosen one.
        Assert.Equal(0, f.Shell.BusyRunning);
        Assert.Equal("purchase_successful", f.Shell.Open!.TextId);
        f.Shell.Press1();
        f.AnswerInventory("c2");
        Assert.Equal(1, f.Game.Host.Preferences.GetInt(TruckChassis.m_sKeyChassis));
        Assert.True(f.Page.trucks[1].purchased);
        Assert.False(f.IsShown(Buy));
        Assert.Equal("selected", f.Text(Choose));
        Assert.Equal(1, TruckSimAddon.Instance!.indexChasis);
    }

    [Theory]
    [InlineData(1059, "insufficient_money")]
    [InlineData(1011, "connection_error")]
    [InlineData(2000, "connection_error")]
    public void A_refused_truck_purchase_says_why_and_then_shows_the_server_balance(int code, string text)
    {
        // 30,000 covers the price of 24,000, so the page lets the purchase through and the refusal
        // comes from the backend. Of the three codes, 1059 has a text of its own; the other two
        // share the connection error.
        using var f = new GarageFixture(money: 30_000);
        f.OpenOwned();
        f.Page.OnPressedNextTruck();
        f.Page.OnPressedNextTruck();
        f.Page.OnPressedBuy();
        f.Shell.Press1();

        f.Game.ExpectLogged("Purchase is failed");
        f.Backend.Last(nameof(IGameBackend.PurchaseCharacter)).Fail(code);

        Assert.Equal(text, f.Shell.Open!.TextId);
        Assert.Equal(0, f.Shell.BusyRunning);
        Assert.False(f.Page.trucks[2].purchased);
        Assert.True(f.IsShown(Buy));
        // The balance is asked for again while the error dialog is still open, and the reply
        // replaces the 30,000 held locally.
        f.Backend.Pending(nameof(IGameBackend.GetPlayerCombinedInfo))!.Succeed(new CombinedInfoPayload { UserVirtualCurrency = new() { ["VC"] = 1234 } });
        Assert.Equal(1234, BackendExtension.GetCurrency(Database.m_currencies, "VC"));
    }

    [Fact]
    public void A_truck_named_like_one_already_owned_is_refused_at_once_as_a_connection_error()
    {
        // The owned truck is of type truck_01 but bears the brand of truck_02. The clash is found
        // by name before anything is sent, hence no call and no busy wait.
        using var f = new GarageFixture(trucks: [TruckCharacter("c1", "NORDVIK", "truck_01")]);
        f.OpenOwned();
        f.Page.OnPressedNextTruck();
        f.Page.OnPressedBuy();
        f.Shell.Press1();

        Assert.Equal("connection_error", f.Shell.Open!.TextId);
        Assert.Equal(0, f.Calls(nameof(IGameBackend.PurchaseCharacter)));
        Assert.Equal(0, f.Shell.BusyRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pressing_a_buy_button_twice_sends_one_purchase(bool truck)
    {
        using var f = new GarageFixture();
        f.OpenOwned();
        if (truck) f.Page.OnPressedNextTruck();
        else
        {
            // List numbers go with part groups: 0 guards, 1 roofs, 2 exhausts, 3 colors.
            f.Page.NavigateScrolls(3);
            f.Page.OnPressedPreview(Group.Color, 1);
        }
        var button = $"{GarageFixture.PagePath}/{(truck ? Buy : Purchase)}";
        // The page method is called directly as well, because a click may be stopped by the UI
        // before it reaches the page's own guard.
        Action pressAgain = truck ? f.Page.OnPressedBuy : f.Page.OnPressedPurchaseAddon;

        Assert.True(f.Game.Ui.Click(button));
        // This press comes while the question is open, the next two while the purchase is waiting
        // for its reply. Whether the click lands is not checked, only that it has no effect.
        f.Game.Ui.Click(button);
        Assert.Single(f.Shell.Dialogs, d => d.TextId == "purchase_dialog");
        f.Shell.Press1();
        f.Game.Ui.Click(button);
        pressAgain();

        Assert.Equal(1, f.Calls(truck ? nameof(IGameBackend.PurchaseCharacter) : nameof(IGameBackend.PurchaseForCharacter)));
        Assert.Single(f.Shell.Dialogs, d => d.TextId == "purchase_dialog");
    }

    [Fact]
    public void Saying_no_buys_nothing_and_the_button_works_again()
    {
        using var f = new GarageFixture();
        f.OpenOwned();
        f.Page.OnPressedNextTruck();
        f.Page.OnPressedBuy();
        f.Shell.PressNo();

        // IsBuying has to be cleared on no as well; if it stayed set, the second press would open
        // no dialog.
        Assert.False(f.Page.IsBuying);
        f.Page.OnPressedBuy();
        Assert.Equal(2, f.Shell.Dialogs.Count(d => d.TextId == "purchase_dialog"));
        Assert.Equal(0, f.Calls(nameof(IGameBackend.PurchaseCharacter)));
    }

    // ----- accessories -----

    [Fact]
    public void Previewing_a_part_not_owned_shows_it_but_stores_nothing_and_an_owned_part_is_stored_at_once()
    {
        using var f = new GarageFixture();
        // Part ids count from 01 and indexes from 0, so guard_02 is index 1 in its list.
        f.OpenOwned("guard_02");
        var page = f.Page;
        page.NavigateScrolls(0);
        Assert.True(f.IsShown("GuardsScroll"));

        page.OnPressedPreview(Group.Guard, 0);
        Assert.True(f.ShownAccessory.guards[0].accessoryObject!.ActiveSelf);
        // Null means that no record has been stored for this truck. Records are kept under the
        // truck's catalog id, not the character's id.
        Assert.Null(TruckAccessory.CustomPrefs.Read("truck_01"));
        Assert.True(f.IsShown(Purchase));
        Assert.Equal("600$", f.Text($"{Purchase}/Tx Price"));
        Assert.True(page.Element(0, 0)!.Find("Img Lock")!.ActiveSelf);
        Assert.False(page.Element(0, 1)!.Find("Img Lock")!.ActiveSelf);

        page.OnPressedPreview(Group.Guard, 1);
        Assert.Equal(1, TruckAccessory.CustomPrefs.Read("truck_01")!.guardIndex);
        Assert.False(f.IsShown(Purchase));
        Assert.True(page.Element(0, 1)!.Find("Img Selected")!.ActiveSelf);
        Assert.False(page.Element(0, 0)!.Find("Img Selected")!.ActiveSelf);

        // Paint not owned: shown on the truck, the record keeps the guard and no paint.
        page.OnPressedPreview(Group.Color, 5);
        Assert.Equal(TruckContent.Shipped.Accessories.colors[5].color, f.ShownAccessory.colorMaterial!.Color);
        // -1 stands for no part of that group, so the record can hold guard 1 and no paint at the
        // same time.
        Assert.Equal(-1, TruckAccessory.CustomPrefs.Read("truck_01")!.colorIndex);

        // Showing the truck again shows the record, not the preview.
        page.OnPressedBack();
        // The record holds no paint, so the truck returns to its default color while the stored
        // guard stays on.
        Assert.Equal(f.ShownAccessory.defaultColor, f.ShownAccessory.colorMaterial.Color);
        Assert.True(f.ShownAccessory.guards[1].accessoryObject!.ActiveSelf);

        // Index -1 takes the guard off. There is nothing to own, so it is stored at once like an
        // owned part.
        page.OnPressedPreview(Group.Guard, -1);
        Assert.Equal(-1, TruckAccessory.CustomPrefs.Read("truck_01")!.guardIndex);
        Assert.All(f.ShownAccessory.guards, g => Assert.False(g.accessoryObject!.ActiveSelf));
    }

    [Fact]
    public void Buying_a_part_charges_the_catalog_price_stores_it_and_says_so_after_the_inventory_reload()
    {
        using var f = new GarageFixture(money: 5000);
        f.Shell.Texts["purchase_dialog"] = "Buy {0} for {1}$?";
        f.Shell.Texts["roof_03"] = "Amber beacons";
        f.OpenOwned();
        f.Page.NavigateScrolls(1);
        f.Page.OnPressedPreview(Group.Roof, 2);

        Assert.True(f.Game.Ui.Click($"{GarageFixture.PagePath}/{Purchase}"));
        Assert.Equal("Buy Amber beacons for 1100$?", f.Shell.Open!.TextId);
        f.Shell.Press1();
        var request = f.Backend.Last(nameof(IGameBackend.PurchaseForCharacter)).RequestAs<PurchaseForCharacterRequest>();
        Assert.Equal(("roof_03", "c1", 1100), (request.ItemId, request.CharacterId, request.Price));
        f.Backend.Last(nameof(IGameBackend.PurchaseForCharacter)).Succeed(new PurchaseItemResult { Items = [Item("roof_03", "roof")] });

        // The part is stored on the purchase reply, before the inventory has been reloaded; the
        // success dialog waits for the reload.
        Assert.Equal(2, TruckAccessory.CustomPrefs.Read("truck_01")!.roofIndex);
        Assert.Equal(0, f.Shell.BusyRunning);
        Assert.False(f.IsShown(Purchase));
        Assert.DoesNotContain(f.Shell.Dialogs, d => d.TextId == "purchase_successful");
        f.AnswerInventory("c1", "roof_03");

        Assert.Equal("purchase_successful", f.Shell.Open!.TextId);
        Assert.False(f.Page.Element(1, 2)!.Find("Img Lock")!.ActiveSelf);
        Assert.True(f.Page.Element(1, 2)!.Find("Img Selected")!.ActiveSelf);
    }

    [Fact]
    public void A_part_the_balance_cannot_pay_for_is_refused_without_a_request_and_stays_a_preview()
    {
        // One short of the price of 600. The page compares the balance itself, so the refusal
        // comes without a purchase request.
        using var f = new GarageFixture(money: 599);
        f.Game.ExpectLogged("Purchase is failed not enough currency price is 600 money is 599");
        f.BuyPart(0, Group.Guard, 0);

        Assert.Equal("insufficient_money", f.Shell.Open!.TextId);
        Assert.Equal(0, f.Calls(nameof(IGameBackend.PurchaseForCharacter)));
        Assert.Null(TruckAccessory.CustomPrefs.Read("truck_01"));
        Assert.Equal(0, f.Shell.BusyRunning);
        // The balance and the truck's parts are asked for again, so what is shown is the server's.
        f.Backend.Pending(nameof(IGameBackend.GetPlayerCombinedInfo))!.Succeed(new CombinedInfoPayload { UserVirtualCurrency = new() { ["VC"] = 599 } });
        f.AnswerInventory("c1");
        Assert.True(f.IsShown(Purchase));
        Assert.False(f.Page.IsBuying);
    }

    [Fact]
    public void A_part_the_server_already_fitted_is_a_connection_error_and_then_shows_as_owned()
    {
        using var f = new GarageFixture();
        f.BuyPart(2, Group.Exhaust, 3);

        f.Game.ExpectLogged("Purchase is failed");
        f.Backend.Last(nameof(IGameBackend.PurchaseForCharacter)).Fail(1031);
        Assert.Equal("connection_error", f.Shell.Open!.TextId);
        // A failed purchase writes no record, even though the reload below shows that the part is
        // owned: owning and fitting are kept apart.
        Assert.Null(TruckAccessory.CustomPrefs.Read("truck_01"));

        f.AnswerInventory("c1", "exhaust_04");
        Assert.False(f.IsShown(Purchase));
        Assert.False(f.Page.Element(2, 3)!.Find("Img Lock")!.ActiveSelf);
    }

    [Fact]
    public void A_truck_whose_parts_cannot_be_loaded_says_so_and_stays_to_be_looked_at_until_shown_again()
    {
        using var f = new GarageFixture();
        f.Open();
        // The failed query logs two lines, and both have to be announced.
        f.Game.ExpectLogged("GetCharacterInventory is failed");
        f.Game.ExpectLogged("could not be loaded");
        f.Backend.Pending(nameof(IGameBackend.GetCharacterInventory))!.Fail(2000);

        Assert.Equal("connection_error", f.Shell.Open!.TextId);
        Assert.Equal(0, f.Shell.BusyRunning);
        f.Shell.Press1();
        Assert.Same(f.Page.page, f.Manager.currentPage);
        // Without a known inventory the customization buttons stay hidden, but browsing still
        // works.
        Assert.False(f.IsShown(Row));
        f.Page.OnPressedNextTruck();
        Assert.Equal(1, TruckSimAddon.Instance!.indexChasis);

        // Showing the truck again is what repeats the query. The truck in between is not owned and
        // adds none, so the total is 2.
        f.Page.OnPressedPrevTruck();
        f.AnswerInventory("c1");
        Assert.True(f.IsShown(Row));
        Assert.Equal(2, f.Calls(nameof(IGameBackend.GetCharacterInventory)));
    }

    [Fact]
    public void After_a_part_purchase_a_failed_inventory_reload_still_ends_on_the_success_dialog()
    {
        using var f = new GarageFixture();
        f.BuyPart(0, Group.Guard, 2);
        f.Backend.Last(nameof(IGameBackend.PurchaseForCharacter)).Succeed(new PurchaseItemResult { Items = [Item("guard_03")] });

        f.Game.ExpectLogged("GetCharacterInventory is failed");
        f.Backend.Pending(nameof(IGameBackend.GetCharacterInventory))!.Fail(2000);

        // Skip(1) passes over the purchase question. The failed reload is reported first, and
        // success still follows because the part has been paid for and stored.
        Assert.Equal(["connection_error", "purchase_successful"], f.Shell.Dialogs.Skip(1).Select(d => d.TextId));
        Assert.Equal("purchase_successful", f.Shell.Open!.TextId);
        Assert.Equal(2, TruckAccessory.CustomPrefs.Read("truck_01")!.guardIndex);
        Assert.False(f.Page.IsBuying);
    }

    [Fact]
    public void Without_the_backend_the_garage_is_for_looking_and_buying_says_why_not()
    {
        using var f = new GarageFixture(signedIn: false, catalog: false, trucks: []);
        f.Open();
        var page = f.Page;

        // The player has no trucks here, yet without a sign-in the default truck is not asked for
        // either.
        Assert.Empty(f.Backend.Calls);
        Assert.Equal("garage_no_price", f.Text("TruckSelection/Tx Price"));
        page.OnPressedNextTruck();
        Assert.Equal(1, TruckSimAddon.Instance!.indexChasis);
        Assert.True(f.Game.Ui.Click($"{GarageFixture.PagePath}/{Buy}"));

        Assert.Equal("garage_offline", f.Shell.Open!.TextId);
        Assert.Empty(f.Backend.Calls);
        // The offline message must not leave the page in its buying state, or later presses would
        // be ignored.
        Assert.False(page.IsBuying);
    }

    [Fact]
    public void The_showroom_truck_is_the_player_rig_standing_silent_without_arrow_or_trailer()
    {
        using var f = new GarageFixture();
        f.OpenOwned();
        var addon = TruckSimAddon.Instance!;

        Assert.False(addon.DirectionArrow.goArrow!.ActiveSelf);
        // Inactive sources are included, so that one switched on later is muted too.
        Assert.All(addon.GameObject.GetComponentsInChildren<Roadvane.Engine.AudioSource>(includeInactive: true), a => Assert.True(a.Mute));
        Assert.False(f.Game.Ui.Find("Trailer").ActiveSelf);
        Assert.Equal(3, f.Page.cameras.Length);
        f.Page.NavigateScrolls(1);
        var camera = addon.Cab.Camera!;
        Assert.Equal(Roadvane.Engine.Vehicles.VehicleCameraView.Wheel, camera.CurrentView);
        // The view changes at once, but the camera's position is compared only after a step, when
        // it has moved to the spot for that list.
        f.Game.Step();
        Assert.Equal(f.Page.cameras[1].Transform.Position, camera.Transform.Position);
        // 4 lies past the last list, 3, and brings the camera back to the general showroom view.
        f.Page.NavigateScrolls(4);
        f.Game.Step();
        Assert.Equal(f.Page.showroomView!.Transform.Position, camera.Transform.Position);
    }
}
