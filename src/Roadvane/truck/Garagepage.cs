using System.Globalization;
using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using Roadvane.Truck;
using Roadvane.Menu;
using UtilityScripts;
using Group = TruckAccessoriesTables.AccessoryType;

/// <summary>
/// The garage: browse the four trucks on the showroom podium, buy one, choose the one to drive, and on an
/// owned truck preview, buy and fit guards, roof pieces, exhausts and paint. The truck shown is the
/// menu's player rig (<see cref="TruckSimAddon.Instance"/>). Every purchase goes through
/// <see cref="Database"/> behind the busy overlay, and every outcome is told in the dialog. Prices are the
/// backend catalog's, the price the backend charges. A preview of a part the truck does not own is shown
/// but never stored; an owned part (or "none") is stored at once in the truck's record.
/// </summary>
public sealed class Garagepage : PageImpl
{
    private static readonly ILogger s_log = Log.For(typeof(Garagepage));

    /// <summary>The truck every account starts with, bought for a new account the first time the garage opens.</summary>
    public const string DefaultTruckId = "truck_01";
    public const string DefaultTruckName = "SANIA";

    /// <summary>One truck of the garage, in chassis order; the name plate and figures come from content, the price from the catalog.</summary>
    public sealed class Truck
    {
        public string brand = "";
        public string type = "";
        public string series = "";
        /// <summary>The catalog's price; 0 until the catalog is loaded.</summary>
        public int price;
        public string CatalogItemId = "";
        public string CharacterId = "";
        public bool purchased;
        public TruckFigures figures;
    }

    public TruckAccessoriesTables accessoriesTables = new();
    public UiButton? btnNext, btnPrev, btnChoose, btnBuy;
    public UiText? txBrand, txType, txSeries, txPrice;
    /// <summary>The card's handling figures below the price.</summary>
    public UiText? txPower, txTopSpeed, txWeight;
    public GameObject? parentCustomize;
    public UiButton? btnGuard, btnLens, btnExhaust, btnColor, btnFreeCamera;
    public UiButton? btnPurchaseAddon;
    public UiButton? btnBack;
    public int chassisIndex;
    public GameObject? templateScrollView, templateCustomElement;
    /// <summary>The lists: 0 guards, 1 roofs (lens), 2 exhausts, 3 paint.</summary>
    public GameObject?[] scrolls = new GameObject?[4];
    public TruckAccessoriesTables.Accessory previewedAccessory = new();
    public int previewedAccessoryInt;
    /// <summary>The close-ups of the truck shown: 0 guard, 1 roof, 2 exhaust (each truck model carries its own).</summary>
    public WheelCamera[] cameras = Array.Empty<WheelCamera>();
    /// <summary>The showroom's own view around the podium; the garage's default view.</summary>
    public WheelCamera? showroomView;
    public Truck? previewedTruck;
    public Truck[] trucks = Array.Empty<Truck>();
    public bool bUpdated;

    /// <summary>The lists in order, with their object and element names.</summary>
    public static readonly (Group Group, string ListName, string ElementName)[] Lists =
    {
        (Group.Guard, "GuardsScroll", "Guard {0}"),
        (Group.Roof, "LensScroll", "Lens {0}"),
        (Group.Exhaust, "ExhaustScrolls", "Exhaust {0}"),
        (Group.Color, "ColorScrolls", "Color {0}"),
    };

    /// <summary>A purchase is being asked about or is on its way: a second press of a buy button does nothing.</summary>
    public bool IsBuying { get; private set; }

    private IGameShell Shell => services.Shell;

    /// <summary>The stored choice of truck, "#chassis".</summary>
    private int StoredChassis => services.Settings.Chassis.Index(Math.Max(1, trucks.Length));

    /// <summary>Makes the page's widgets (<see cref="GaragePageBuilder"/>), finds them by their paths and builds the four lists.</summary>
    protected override void Build(UiParent root)
    {
        GaragePageBuilder.Build(root);
        const string Card = "TruckSelection/", Row = "TruckSelection/Customization Btns/";
        (btnNext, btnPrev) = (Button(Card + "Btn Next", OnPressedNextTruck), Button(Card + "Btn Prev", OnPressedPrevTruck));
        (btnChoose, btnBuy) = (Button(Card + "Btn Choose", OnPressedChoose), Button(Card + "Btn Buy", OnPressedBuy));
        (btnGuard, btnLens) = (Button(Row + "Btn Guards", () => NavigateScrolls(0)), Button(Row + "Btn Lens", () => NavigateScrolls(1)));
        (btnExhaust, btnColor) = (Button(Row + "Btn Exhaust", () => NavigateScrolls(2)), Button(Row + "Btn Color", () => NavigateScrolls(3)));
        btnFreeCamera = Button(Row + "Btn FreeView", () => NavigateScrolls(4));
        (btnPurchaseAddon, btnBack) = (Button("Btn Purchase", OnPressedPurchaseAddon), Button("Btn Goback", OnPressedBack));
        (txBrand, txType, txSeries, txPrice) = (Label(Card + "Img Brand/Tx Brand"), Label(Card + "Tx Type"), Label(Card + "Tx Series"), Label(Card + "Tx Price"));
        (txPower, txTopSpeed, txWeight) = (Label(Card + "Tx Power"), Label(Card + "Tx TopSpeed"), Label(Card + "Tx Weight"));
        parentCustomize = GameObject.Find("TruckSelection/Customization Btns");
        templateScrollView = GameObject.Find("ScrollView Template");
        templateCustomElement = GameObject.Find("CustomElem Template");
        btnPurchaseAddon?.GameObject.SetActive(false);
        templateScrollView?.SetActive(false);
        templateCustomElement?.SetActive(false);

        accessoriesTables = services.Content.Trucks.Accessories;
        trucks = services.Content.Trucks.Chassis.Select(c => new Truck
        {
            brand = c.Badge.Brand, type = c.Badge.Type, series = c.Badge.Series, CatalogItemId = c.CatalogItemId, figures = TruckFigures.Of(c.Tuning),
        }).ToArray();
        showroomView ??= GameObject.Scene?.Find(GarageShowroomBuilder.ViewName)?.GetComponent<WheelCamera>();
        BuildLists();
    }

    // The page's widgets by their path below the page object; a button gets its handler as it is found.
    private UiButton? Button(string path, Action onClick)
    {
        var button = GameObject.Find(path)?.GetComponent<UiButton>();
        button?.OnClick.AddListener(onClick);
        return button;
    }

    private UiText? Label(string path) => GameObject.Find(path)?.GetComponent<UiText>();

    // ----- lists -----

    private void BuildLists()
    {
        if (templateScrollView == null || templateCustomElement == null) return;
        var swatches = TruckSimAddon.Instance?.GameObject.GetComponentInChildren<TruckAccessory>(includeInactive: true);
        for (int i = 0; i < Lists.Length; i++)
        {
            var (group, listName, elementName) = Lists[i];
            var list = templateScrollView.Instantiate(GameObject);
            list.Name = listName;
            scrolls[i] = list;
            var content = Content(list);
            var table = accessoriesTables.Table(group);
            for (int k = -1; k < table.Count; k++)
            {
                int index = k;
                var element = templateCustomElement.Instantiate(content);
                element.SetActive(true);
                element.Name = string.Format(CultureInfo.InvariantCulture, elementName, k + 1);
                element.GetComponent<UiButton>()?.OnClick.AddListener(() => OnPressedPreview(group, index));
                if (k < 0)
                {
                    foreach (var path in new[] { "Image", "Image/Image", "Img Lock", "Img Selected", "Image/Tx Price", "Icon" })
                        element.Find(path)?.SetActive(false);
                    continue;
                }
                var icon = element.Find("Icon")?.GetComponent<UiImage>();
                if (group == Group.Color)
                {
                    if (element.GetComponent<UiImage>() is { } image && swatches != null) Swatch(element, image, swatches.ColorOf(k));
                    icon?.GameObject.SetActive(false);
                }
                else if (icon != null)
                {
                    icon.Sprite = table[k].sprite;
                    icon.Color = table[k].finish;
                }
            }
            list.SetActive(false);
        }
        ShowListTexts();
    }

    // A paint element is the colour itself; its name is written dark on light paint so it stays readable.
    private static void Swatch(GameObject element, UiImage image, Color color)
    {
        image.Color = color;
        float luminance = 0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B;
        if (element.Find("Tx Name")?.GetComponent<UiText>() is { } name) name.Color = luminance > 0.55f ? MenuTheme.TextOnAccent : MenuTheme.Text;
    }

    private static GameObject Content(GameObject list) => list.Find("Viewport/Content") ?? list;

    /// <summary>The element for table index <paramref name="k"/> (−1: none) of list <paramref name="list"/>.</summary>
    public GameObject? Element(int list, int k)
    {
        var scroll = scrolls[list];
        if (scroll == null) return null;
        var children = Content(scroll).Children;
        return k + 1 < children.Count ? children[k + 1] : null;
    }

    // Names and prices of the list elements, in the player's language.
    private void ShowListTexts()
    {
        for (int i = 0; i < Lists.Length; i++)
        {
            var table = accessoriesTables.Table(Lists[i].Group);
            for (int k = -1; k < table.Count; k++)
            {
                if (Element(i, k) is not { } element) continue;
                SetText(element.Find("Tx Name"), k < 0 ? Shell.Text("none") : Shell.Text(table[k].id));
                if (k >= 0) SetText(element.Find("Image/Tx Price"), PriceText(table[k].price));
            }
        }
    }

    private static void SetText(GameObject? go, string text)
    {
        if (go?.GetComponent<UiText>() is { } t) t.Text = text;
    }

    /// <summary>A catalog price in the coin format, or the offline text while there is no catalog.</summary>
    private string PriceText(int price) => HasCatalog ? TweenExtensions.ToCoinValues(price) : Shell.Text("garage_no_price");

    private static bool HasCatalog => Database.m_catalog != null;

    /// <summary>The shop needs a signed-in player and the catalog; without them the garage is for looking only.</summary>
    private static bool ShopOpen => Database.IsLoggedIn() && HasCatalog;

    // ----- showing the page -----

    public override void VOnRestore()
    {
        if (!bUpdated && ShopOpen && !Database.HasCharacter(DefaultTruckId))
        {
            var stop = Shell.ShowBusy();
            bUpdated = true;
            Database.PurchaseCharacter(DefaultTruckId, DefaultTruckName, (_, _) =>
            {
                VOnRestore();
                stop();
            });
        }
        previewedAccessory = new TruckAccessoriesTables.Accessory();
        ApplyCatalogPrices();
        MarkOwnedTrucks();
        chassisIndex = StoredChassis;
        TruckSimAddon.Instance?.SelectTruckChassis(chassisIndex);
        UpdateTruckSelectionParameters(chassisIndex);
    }

    private void ApplyCatalogPrices()
    {
        foreach (var truck in trucks) truck.price = BackendExtension.GetPrice(Database.m_catalog, truck.CatalogItemId);
        accessoriesTables.ApplyPrices(id => BackendExtension.GetPrice(Database.m_catalog, id));
        ShowListTexts();
    }

    /// <summary>Each character the player owns marks the first truck of its type as owned; marks are never taken back.</summary>
    public void MarkOwnedTrucks()
    {
        foreach (var character in Database.m_characters)
        {
            var truck = trucks.FirstOrDefault(t => t.CatalogItemId == character.CharacterType);
            if (truck == null) continue;
            truck.CharacterId = character.CharacterId;
            truck.purchased = true;
        }
    }

    public void UpdateTruckSelectionParameters(int index)
    {
        bool chosen = index == StoredChassis;
        if (btnChoose != null)
        {
            btnChoose.Interactable = !chosen;
            var label = btnChoose.GameObject.Find("Text");
            SetText(label, Shell.Text(chosen ? "selected" : "choose"));
            // The chosen truck's faded green plate reads "selected" in light green: dark text on it would be lost.
            if (label?.GetComponent<UiText>() is { } text) text.Color = chosen ? MenuTheme.Success : MenuTheme.TextOnAccent;
        }
        previewedTruck = trucks[index];
        ShowTruckTexts(index);
        NavigateScrolls(-1);
        btnPurchaseAddon?.GameObject.SetActive(false);
        cameras = TruckSimAddon.Instance?.GetChassis.GameObject.GetComponentsInChildren<WheelCamera>(includeInactive: true).ToArray() ?? cameras;

        var truck = previewedTruck;
        if (truck.purchased)
        {
            btnBuy?.GameObject.SetActive(false);
            btnChoose?.GameObject.SetActive(true);
            parentCustomize?.SetActive(true);
            if (Database.m_charInventories.ContainsKey(truck.CharacterId)) UpdateAddonsState();
            else LoadInventory(truck);
        }
        else
        {
            btnBuy?.GameObject.SetActive(true);
            btnChoose?.GameObject.SetActive(false);
            parentCustomize?.SetActive(false);
        }
        ShownAccessory()?.Show(TruckAccessory.CustomPrefs.Read(truck.CatalogItemId));
    }

    private void LoadInventory(Truck truck)
    {
        var stop = Shell.ShowBusy();
        Database.GetCharacterInventory(truck.CharacterId, (ok, code) =>
        {
            if (ok)
            {
                if (previewedTruck == truck) UpdateAddonsState();
            }
            else
            {
                // Without the truck's parts the garage cannot tell owned from not: the truck can still be
                // looked at and browsed, and showing it again asks once more.
                s_log.LogError("Garage : the inventory of truck {CatalogItemId} could not be loaded, code {Code}", truck.CatalogItemId, code);
                if (previewedTruck == truck) parentCustomize?.SetActive(false);
                Shell.ShowMessage(InGameNotification.NT_ERR, Shell.Text("connection_error"));
            }
            stop();
        });
    }

    private void ShowTruckTexts(int index)
    {
        var truck = trucks[index];
        var culture = CultureInfo.InvariantCulture;
        if (txBrand != null) txBrand.Text = truck.brand;
        if (txType != null) txType.Text = string.Format(culture, Shell.Text("truck_type"), truck.type);
        if (txSeries != null) txSeries.Text = string.Format(culture, Shell.Text("truck_series"), truck.series);
        if (txPrice != null)
            txPrice.Text = truck.purchased ? Shell.Text("garage_owned")
                : HasCatalog ? string.Format(culture, Shell.Text("truck_price"), truck.price.ToString(culture))
                : Shell.Text("garage_no_price");
        if (txPower != null) txPower.Text = string.Format(culture, Shell.Text("garage_power"), truck.figures.PowerHp);
        if (txTopSpeed != null) txTopSpeed.Text = string.Format(culture, Shell.Text("garage_top_speed"), truck.figures.TopSpeedKmh);
        if (txWeight != null) txWeight.Text = string.Format(culture, Shell.Text("garage_weight"), truck.figures.MassTonnes.ToString("0.0", culture));
    }

    /// <summary>The accessories of the truck model on show (also when its chassis is switched off).</summary>
    private static TruckAccessory? ShownAccessory() =>
        TruckSimAddon.Instance?.GetChassis.GetComponentInChildren<TruckAccessory>(includeInactive: true);

    /// <summary>Shows list <paramref name="viewID"/> only (−1 and 4: none) and moves the camera to its close-up.</summary>
    public void NavigateScrolls(int viewID)
    {
        for (int i = 0; i < scrolls.Length; i++) scrolls[i]?.SetActive(i == viewID);
        bool listOpen = viewID >= 0 && viewID < scrolls.Length;
        foreach (var part in GaragePageBuilder.CardParts) GameObject.Find("TruckSelection/" + part)?.SetActive(!listOpen);
        previewedAccessory = new TruckAccessoriesTables.Accessory();
        btnPurchaseAddon?.GameObject.SetActive(false);
        if (VehicleSceneManager.Instance?.ActivePlayerCamera is not { } camera) return;
        if (viewID is >= 0 and <= 2 && viewID < cameras.Length) camera.LookThrough(cameras[viewID].Transform);
        else if (showroomView != null) camera.LookThrough(showroomView.Transform);
        else camera.ResetToDefaultView();
    }

    // ----- browsing -----

    public void OnPressedNextTruck()
    {
        if (chassisIndex > trucks.Length - 2) return;
        chassisIndex = Math.Min(chassisIndex + 1, trucks.Length - 1);
        ShowBrowsed();
        var t = trucks[chassisIndex];
        s_log.LogInformation("OnPressedNextTruck name {TruckType} id : {ChassisIndex} character id : {CharacterId} catalog id : {CatalogItemId}", t.type, chassisIndex, t.CharacterId, t.CatalogItemId);
    }

    public void OnPressedPrevTruck()
    {
        if (chassisIndex == 0) return;
        chassisIndex = Math.Max(chassisIndex - 1, 0);
        ShowBrowsed();
    }

    private void ShowBrowsed()
    {
        TruckSimAddon.Instance?.SelectTruckChassis(chassisIndex);
        UpdateTruckSelectionParameters(chassisIndex);
    }

    /// <summary>Back to the chosen truck: the truck chosen for driving is shown again.</summary>
    public void OnPressedBack()
    {
        TruckSimAddon.Instance?.SelectTruckChassis(StoredChassis);
        UpdateTruckSelectionParameters(StoredChassis);
    }

    private static void ToHomepage() => UIManager.Instance?.ChangePage(PageTypes.Homepage);

    /// <summary>Chooses the truck on show for driving and goes home.</summary>
    public void OnPressedChoose()
    {
        if (previewedTruck is not { purchased: true }) return;
        services.Settings.Chassis.Value = chassisIndex;
        UpdateTruckSelectionParameters(chassisIndex);
        ToHomepage();
    }

    // ----- previews -----

    /// <summary>Shows part <paramref name="k"/> of <paramref name="group"/> on the truck; stores it when the truck owns it (or for none).</summary>
    public void OnPressedPreview(Group group, int k)
    {
        if (previewedTruck is not { } truck || ShownAccessory() is not { } accessory) return;
        accessory.Set(group, k);
        if (k != -1)
        {
            previewedAccessory = accessoriesTables.Table(group)[k];
            previewedAccessoryInt = k;
            if (!Database.CharacterHasItem(truck.CharacterId, previewedAccessory.id))
            {
                ShowPurchaseAddon();
                UpdateAddonsState();
                return;
            }
        }
        var record = TruckAccessory.CustomPrefs.ReadOrNew(truck.CatalogItemId);
        record[group] = k;
        record.Write(truck.CatalogItemId);
        btnPurchaseAddon?.GameObject.SetActive(false);
        UpdateAddonsState();
    }

    private void ShowPurchaseAddon()
    {
        if (btnPurchaseAddon == null) return;
        btnPurchaseAddon.GameObject.SetActive(true);
        btnPurchaseAddon.Interactable = !IsBuying;
        SetText(btnPurchaseAddon.GameObject.Find("Tx Price"), PriceText(previewedAccessory.price));
    }

    /// <summary>Marks each list element: locked and priced while the truck does not own it, selected when it is the stored choice.</summary>
    public void UpdateAddonsState()
    {
        if (previewedTruck is not { } truck || !Database.m_charInventories.ContainsKey(truck.CharacterId))
        {
            s_log.LogError("Character inventories not found in the database.");
            return;
        }
        var record = TruckAccessory.CustomPrefs.ReadOrNew(truck.CatalogItemId);
        for (int i = 0; i < Lists.Length; i++)
        {
            var group = Lists[i].Group;
            var table = accessoriesTables.Table(group);
            for (int k = 0; k < table.Count; k++)
            {
                if (Element(i, k) is not { } element) continue;
                bool owned = Database.CharacterHasItem(truck.CharacterId, table[k].id);
                element.Find("Img Lock")?.SetActive(!owned);
                element.Find("Image")?.SetActive(!owned);
                element.Find("Img Selected")?.SetActive(k == record[group]);
            }
        }
    }

    // ----- buying -----

    /// <summary>Buys the truck on show at the catalog's price after the player says yes.</summary>
    public void OnPressedBuy()
    {
        if (IsBuying || previewedTruck is not { purchased: false } truck) return;
        if (!ShopOpen)
        {
            Shell.ShowMessage(InGameNotification.NT_ERR, Shell.Text("garage_offline"));
            return;
        }
        int boughtIndex = chassisIndex;
        Ask(string.Format(CultureInfo.InvariantCulture, Shell.Text("purchase_dialog"), truck.brand, truck.price), done =>
        {
            var stop = Shell.ShowBusy();
            Database.PurchaseCharacter(truck.CatalogItemId, truck.brand, (ok, code) =>
            {
                stop();
                done();
                if (ok)
                {
                    Shell.ShowMessage(InGameNotification.NT_INFO, Shell.Text("purchase_successful"), () =>
                    {
                        services.Settings.Chassis.Value = boughtIndex;
                        VOnRestore();
                    });
                    return;
                }
                Shell.ShowMessage(InGameNotification.NT_ERR, Shell.Text(FailureText(code)));
                // The balance the server holds now, whatever the local copy thought.
                Database.UpdateCurrencies(null);
            });
        });
    }

    /// <summary>Buys the previewed part for the truck on show after the player says yes.</summary>
    public void OnPressedPurchaseAddon()
    {
        if (IsBuying || previewedAccessory.IsEmpty || previewedTruck is not { purchased: true } truck) return;
        if (!ShopOpen)
        {
            Shell.ShowMessage(InGameNotification.NT_ERR, Shell.Text("garage_offline"));
            return;
        }
        var entry = previewedAccessory;
        int index = previewedAccessoryInt;
        Ask(string.Format(CultureInfo.InvariantCulture, Shell.Text("purchase_dialog"), Shell.Text(entry.id), entry.price), done =>
        {
            var stop = Shell.ShowBusy();
            Database.PurchaseForCharacter(entry.id, truck.CharacterId, entry.price, (ok, code) =>
            {
                if (!ok)
                {
                    stop();
                    done();
                    Shell.ShowMessage(InGameNotification.NT_ERR, Shell.Text(FailureText(code)));
                    Resync(truck);
                    return;
                }
                if (previewedTruck == truck) btnPurchaseAddon?.GameObject.SetActive(false);
                var record = TruckAccessory.CustomPrefs.ReadOrNew(truck.CatalogItemId);
                record[entry.GetEType] = index;
                record.Write(truck.CatalogItemId);
                stop();
                Database.GetCharacterInventory(truck.CharacterId, (reloaded, reloadCode) =>
                {
                    done();
                    if (reloaded)
                    {
                        if (previewedTruck == truck) UpdateAddonsState();
                    }
                    else Shell.ShowMessage(InGameNotification.NT_ERR, Shell.Text(FailureText(reloadCode)));
                    Shell.ShowMessage(InGameNotification.NT_INFO, Shell.Text("purchase_successful"));
                });
            });
        });
    }

    // Asks yes or no; while the question is open and until the purchase calls done, buy presses do nothing.
    private void Ask(string question, Action<Action> onYes)
    {
        IsBuying = true;
        SetBuyButtons(false);
        void Done()
        {
            IsBuying = false;
            SetBuyButtons(true);
        }
        Shell.ShowMessage(InGameNotification.NT_DIALOG, question, () => onYes(Done), Done);
    }

    private void SetBuyButtons(bool on)
    {
        if (btnBuy != null) btnBuy.Interactable = on;
        if (btnPurchaseAddon != null) btnPurchaseAddon.Interactable = on;
    }

    // After a refused part: the server's balance and the truck's inventory as the server has them, so
    // the marks and the money shown are the server's.
    private void Resync(Truck truck)
    {
        Database.UpdateCurrencies(null);
        Database.GetCharacterInventory(truck.CharacterId, (ok, _) =>
        {
            if (!ok || previewedTruck != truck) return;
            UpdateAddonsState();
            if (!previewedAccessory.IsEmpty && Database.CharacterHasItem(truck.CharacterId, previewedAccessory.id))
                btnPurchaseAddon?.GameObject.SetActive(false);
        });
    }

    private static string FailureText(int code) => code == Database.InsufficientFunds ? "insufficient_money" : "connection_error";
}
