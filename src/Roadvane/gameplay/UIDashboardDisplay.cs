using System.Collections;
using System.Globalization;
using Roadvane.Ads;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Gameplay;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Truck;
using UtilityScripts;

/// <summary>
/// The driving screen of the mission: the instruments every frame, the out-of dialogs when fuel, time
/// or health run out (each sold for money or a rewarded video), the parking panel, the
/// delivery-completed panel that pays the level, the pause panel and the way back to the menu. It hears
/// the mission only through the event bus.
/// </summary>
public sealed class UIDashboardDisplay : Component
{
    public enum DisplayType { Full = 0, Customization = 1, TopButtonsOnly = 2, Off = 3 }

    public const string ItemFuel = "FuelOut", ItemTime = "TimeOut", ItemHealth = "HealthOut";
    public const string VideoFuel = "Fuel Out", VideoTime = "TimeOut", VideoHealth = "Health", VideoPayment = "2xPayment";
    public const int InsufficientFunds = 1059;

    /// <summary>Set by the scene builder.</summary>
    public GameServices services = null!;
    /// <summary>
    /// Shows a rewarded video: (event type, outcome) → false when none was ready (the outcome may still come
    /// once one has loaded). Not set: the app's <see cref="AdHandler"/>.
    /// </summary>
    public Func<string, Action<bool>, bool>? showRewardBasedVideo;

    public VehicleDashboardInputs? inputs;
    public DisplayType displayType = DisplayType.Full;
    public GameObject? topButtons, controllerButtons, gauges, customizationMenu;
    public UiText? RPMLabel, KMHLabel, GearLabel, recordingLabel, DamageLabel, txFuelPercentage;
    public UiImage? ABS, ESP, Park, leftIndicator, rightIndicator, heatIndicator, fuelIndicator, rpmIndicator;
    public GameObject? goFuelDialog, goRepairDialog, goTimeDialog;
    public UiButton? btnPurchaseFuel, btnPurchaseRepair, btnPurchaseTime;
    public UiButton? btnWatchAdsFuel, btnWatchAdsRepair, btnWatchAdsTime;
    public UiButton? btnWatchAdsPayment, btnCollectPayment;
    public List<UiButton> btnBackBtns = new();
    public CanvasGroup? cGroupDashboard, cGroupControllerButtons;
    public GameObject? goParking;
    public UiText? txParking;
    public GameObject? goDeliveryCompleted;
    public UiText? txEarnedMoney, txNextLevel;
    public GameObject? goNavigation;
    public UiText? txCity;
    public UiButton? btnStartEngine;
    public UiImage? imgTimer;
    /// <summary>The pause panel and its buttons.</summary>
    public GameObject? goPause;
    public UiButton? btnPause, btnContinue, btnRestart;

    private static readonly Color Dim = new(0.1f, 0f, 0f);
    private static readonly Color IndicatorOn = new(1f, 0.5f, 0f);
    private static readonly Color IndicatorOff = new(0.5f, 0.25f, 0f);

    private readonly HashSet<GameSceneEvent> _pending = new();
    private bool _collecting;
    private bool _earnedDouble;
    /// <summary>The watched video's session that doubles the payment.</summary>
    private string? _doubleVideo;
    private float? _placedForBanner;
    private EventManager<GameSceneEvent>? _bus;
    private (GameSceneEvent Event, Action<BaseEvent?> Handler)[] _handlers = [];
    private readonly Dictionary<UiText, (float Value, string Text)> _shown = new();

    private static GamePlayController? Controller => GamePlayController.Instance;
    private static VehicleController? Vehicle => VehicleSceneManager.Instance?.ActivePlayerVehicle;

    /// <summary>True while a payment of the completed delivery is under way.</summary>
    public bool IsCollecting => _collecting;

    protected override void Awake()
    {
        inputs ??= GetComponent<VehicleDashboardInputs>();
        if (inputs == null)
        {
            Enabled = false;
            return;
        }
        PlaceUnderBanner();
    }

    /// <summary>
    /// The banner sits at the top of the mission's screen: the timer (and what hangs below it) moves under
    /// it, keeping its margin from the side. The banner often shows only after the scene has started, so
    /// a banner whose height becomes known later moves the timer again.
    /// </summary>
    private void PlaceUnderBanner()
    {
        if (imgTimer == null || AdHandler.Instance is not { HasBanner: true } ads) return;
        float height = ads.BannerSize.Y;
        if (_placedForBanner == height) return;
        _placedForBanner = height;
        var rect = imgTimer.RectTransform;
        float y = -1.2f * height;
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, y == 0 ? -250 : y);
    }

    protected override void Start()
    {
        _bus = Controller?.gameEvents;
        _handlers =
        [
            (GameSceneEvent.FuelOut, Ev_FuelOut),
            (GameSceneEvent.HealthOut, Ev_HealthOut),
            (GameSceneEvent.TimeOut, Ev_TimeOut),
            (GameSceneEvent.ParkStarted, Ev_ParkStarted),
            (GameSceneEvent.ParkStopped, Ev_ParkStopped),
            (GameSceneEvent.ParkTimeValue, Ev_ParkTimeValue),
            (GameSceneEvent.ParkCompleted, Ev_ParkCompleted),
        ];
        if (_bus != null)
            foreach (var (e, handler) in _handlers) _bus.Register(e, handler);
        Bind(btnPurchaseFuel, () => Purchase(GameSceneEvent.FuelOut));
        Bind(btnPurchaseRepair, () => Purchase(GameSceneEvent.HealthOut));
        Bind(btnPurchaseTime, () => Purchase(GameSceneEvent.TimeOut));
        Bind(btnWatchAdsFuel, () => PurchaseWithAds(GameSceneEvent.FuelOut));
        Bind(btnWatchAdsRepair, () => PurchaseWithAds(GameSceneEvent.HealthOut));
        Bind(btnWatchAdsTime, () => PurchaseWithAds(GameSceneEvent.TimeOut));
        Bind(btnWatchAdsPayment, CollectPaymentWithAds);
        Bind(btnCollectPayment, CollectPayment);
        foreach (var b in btnBackBtns) Bind(b, OnPressedBack);
        Bind(btnPause, OnPressedPause);
        Bind(btnContinue, OnPressedContinue);
        Bind(btnRestart, OnPressedRestart);
        if (txCity != null && Controller?.currentLevel is { } level) txCity.Text = level.cityName;
    }

    protected override void OnDestroy()
    {
        if (_bus != null)
            foreach (var (e, handler) in _handlers) _bus.Unregister(e, handler);
    }

    private static void Bind(UiButton? button, Action action) => button?.OnClick.AddListener(action);

    public void SetDisplayType(DisplayType type) => displayType = type;

    public void StartTheVehicle() => VehicleSceneManager.Continue(Host);

    public void StopTheVehicle() => VehicleSceneManager.Pause(Host);

    /// <summary>The start button pulses when the engine is off, to show where to start it.</summary>
    public void ShakeIfEngineIsKilled()
    {
        if (btnStartEngine == null || Vehicle is not { EngineRunning: false }) return;
        var t = btnStartEngine.Transform;
        t.LocalScale = System.Numerics.Vector3.One;
        t.DoScale(1.4f, 0.125f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).OnComplete(() => t.LocalScale = System.Numerics.Vector3.One);
    }

    // ---------------- running out ----------------

    public void Ev_FuelOut(BaseEvent? _) => OpenOutcome(GameSceneEvent.FuelOut);

    public void Ev_HealthOut(BaseEvent? _) => OpenOutcome(GameSceneEvent.HealthOut);

    public void Ev_TimeOut(BaseEvent? _) => OpenOutcome(GameSceneEvent.TimeOut);

    private void OpenOutcome(GameSceneEvent e)
    {
        if (OutcomeOf(e) is not { } outcome) return;
        var dialog = outcome.Dialog;
        // The price the backend will charge, from its catalog; none shown when the catalog is not known.
        if (dialog?.Find(PricePath)?.GetComponent<UiText>() is { } price)
        {
            int vc = BackendExtension.GetPrice(Database.m_catalog, outcome.Item);
            price.Text = vc > 0 ? TweenExtensions.ToCoinValues(vc) : "";
        }
        dialog?.SetActive(true);
        goPause?.SetActive(false);
        SetInputs(false);
        StopTheVehicle();
    }

    private void SetInputs(bool interactive)
    {
        if (cGroupDashboard != null) cGroupDashboard.Interactable = interactive;
        if (cGroupControllerButtons != null) cGroupControllerButtons.Interactable = interactive;
    }

    /// <summary>Where each out-of dialog shows the price of its remedy.</summary>
    public const string PricePath = "Tx Price";

    /// <summary>True while any out-of dialog is shown.</summary>
    public bool IsOutcomeOpen =>
        (goFuelDialog?.ActiveSelf ?? false) || (goRepairDialog?.ActiveSelf ?? false) || (goTimeDialog?.ActiveSelf ?? false);

    /// <summary>What belongs to one end condition: its dialog and buttons, its catalog item and its video type.</summary>
    private readonly record struct Outcome(GameObject? Dialog, UiButton? Buy, UiButton? Watch, string Item, string Video);

    private Outcome? OutcomeOf(GameSceneEvent e) => e switch
    {
        GameSceneEvent.FuelOut => new Outcome(goFuelDialog, btnPurchaseFuel, btnWatchAdsFuel, ItemFuel, VideoFuel),
        GameSceneEvent.TimeOut => new Outcome(goTimeDialog, btnPurchaseTime, btnWatchAdsTime, ItemTime, VideoTime),
        GameSceneEvent.HealthOut => new Outcome(goRepairDialog, btnPurchaseRepair, btnWatchAdsRepair, ItemHealth, VideoHealth),
        _ => null,
    };

    /// <summary>True while a payment for <paramref name="e"/> is under way (its dialog's buttons are locked).</summary>
    public bool IsPending(GameSceneEvent e) => _pending.Contains(e);

    private void SetPending(GameSceneEvent e, bool pending)
    {
        if (pending) _pending.Add(e);
        else _pending.Remove(e);
        if (OutcomeOf(e) is not { } outcome) return;
        if (outcome.Buy != null) outcome.Buy.Interactable = !pending;
        if (outcome.Watch != null) outcome.Watch.Interactable = !pending;
    }

    /// <summary>Buys the remedy for <paramref name="e"/> with virtual money (booked as expense).</summary>
    public void Purchase(GameSceneEvent e)
    {
        if (OutcomeOf(e) is not { } outcome || _pending.Contains(e)) return;
        SetPending(e, true);
        Database.Purchase(outcome.Item, (ok, code) =>
        {
            if (IsDestroyed) return;
            SetPending(e, false);
            if (ok) Remedied(e);
            else services.Shell.ShowInfo(code == InsufficientFunds ? "insufficient_money" : "connection_error");
        }, expense: true);
    }

    /// <summary>
    /// Earns the remedy for <paramref name="e"/> with a rewarded video. With none ready the player is told
    /// at once and may pay with money; the ad handler loads one meanwhile, and a video watched later
    /// still brings the remedy while its dialog is open.
    /// </summary>
    public void PurchaseWithAds(GameSceneEvent e)
    {
        if (OutcomeOf(e) is not { } outcome || _pending.Contains(e)) return;
        SetPending(e, true);
        bool waiting = true;
        bool shown = ShowVideo(outcome.Video, rewarded =>
        {
            if (IsDestroyed) return;
            bool told = !waiting;
            if (waiting)
            {
                waiting = false;
                SetPending(e, false);
            }
            if (rewarded)
            {
                if (OutcomeOf(e)?.Dialog is { ActiveSelf: true }) Remedied(e);
            }
            else if (!told) services.Shell.ShowInfo("connection_error");
        });
        if (shown || !waiting) return;
        waiting = false;
        SetPending(e, false);
        services.Shell.ShowInfo("no_video");
    }

    private bool ShowVideo(string type, Action<bool> onRewarded)
    {
        if (showRewardBasedVideo != null) return showRewardBasedVideo(type, onRewarded);
        return AdHandler.Instance is { } ads && ads.ShowRewardBasedVideo(type, onRewarded);
    }

    /// <summary>The remedy, then the dialog closes; the game goes on once no out-of dialog is left open.</summary>
    private void Remedied(GameSceneEvent e)
    {
        switch (e)
        {
            case GameSceneEvent.FuelOut: Vehicle?.Fuel.Refill(); break;
            case GameSceneEvent.TimeOut: Controller?.ResetTimer(); break;
            case GameSceneEvent.HealthOut: Vehicle?.Damage.Repair(); break;
        }
        OutcomeOf(e)?.Dialog?.SetActive(false);
        _bus?.UnLock(e);
        if (IsOutcomeOpen || (goDeliveryCompleted?.ActiveSelf ?? false)) return;
        SetInputs(true);
        StartTheVehicle();
    }

    // ---------------- parking ----------------

    public void Ev_ParkStarted(BaseEvent? _)
    {
        goParking?.SetActive(true);
        if (txParking != null) txParking.Text = "3";
    }

    public void Ev_ParkStopped(BaseEvent? _)
    {
        if (txParking != null) txParking.Text = "3";
        goParking?.SetActive(false);
    }

    public void Ev_ParkTimeValue(BaseEvent? a)
    {
        if (a is ParkTimerUpd timer && txParking != null) SetNumber(txParking, (int)timer.time);
    }

    // ---------------- delivery completed ----------------

    public void Ev_ParkCompleted(BaseEvent? _)
    {
        goDeliveryCompleted?.SetActive(true);
        goParking?.SetActive(false);
        goPause?.SetActive(false);
        SetInputs(false);
        if (txEarnedMoney != null && Controller?.currentLevel is { } level)
            txEarnedMoney.Text = string.Format(CultureInfo.InvariantCulture, services.Shell.Text("earned_money"), level.payment);
        StartRoutine(ShowNextLevel());
    }

    private IEnumerator ShowNextLevel()
    {
        yield return null;
        if (txNextLevel != null && Controller?.nextLevel is { } next)
            txNextLevel.Text = string.Format(CultureInfo.InvariantCulture, services.Shell.Text("next_level"), next.cityName);
    }

    private int Payment => Controller?.currentLevel?.payment ?? 0;

    private void SetCollecting(bool collecting)
    {
        _collecting = collecting;
        if (btnCollectPayment != null) btnCollectPayment.Interactable = !collecting;
        if (btnWatchAdsPayment != null) btnWatchAdsPayment.Interactable = !collecting;
    }

    /// <summary>Pays the level's payment (doubled when a video was already earned) and goes back through "Launcher".</summary>
    public void CollectPayment()
    {
        if (_collecting) return;
        SetCollecting(true);
        AddPayment(_earnedDouble ? Payment * 2 : Payment, services.Shell.ShowBusy());
    }

    /// <summary>
    /// Pays twice the payment after a rewarded video, once when the video was closed early. With no video
    /// ready the busy overlay goes (it would wait for ever in the paused game) and the single payment
    /// stays on offer; a video watched later still pays twice.
    /// </summary>
    public void CollectPaymentWithAds()
    {
        if (_collecting) return;
        SetCollecting(true);
        var stopBusy = services.Shell.ShowBusy();
        if (_earnedDouble)
        {
            AddPayment(Payment * 2, stopBusy);
            return;
        }
        bool waiting = true;
        bool shown = ShowVideo(VideoPayment, rewarded =>
        {
            if (IsDestroyed) return;
            if (waiting)
            {
                waiting = false;
                _earnedDouble |= rewarded;
                if (rewarded) _doubleVideo = VideoSessions.TakeRewarded();
                AddPayment(rewarded ? Payment * 2 : Payment, stopBusy);
                return;
            }
            if (!rewarded || _collecting) return;
            _earnedDouble = true;
            _doubleVideo = VideoSessions.TakeRewarded();
            SetCollecting(true);
            AddPayment(Payment * 2, services.Shell.ShowBusy());
        });
        if (shown || !waiting) return;
        waiting = false;
        stopBusy();
        SetCollecting(false);
        services.Shell.ShowInfo("no_video");
    }

    /// <summary>
    /// Books the money as income; a failed request keeps the panel so the player can try again. When the server
    /// will not count the video (its session unconfirmed, or the day's videos taken), asking for twice the payment
    /// again would be refused for ever: the doubling is dropped, so the single payment or another video is on offer.
    /// A delivery the server has already paid is done.
    /// </summary>
    private void AddPayment(int amount, Action stopBusy)
    {
        bool doubled = amount > Payment;
        var payout = Payout.ForDelivery(Controller?.deliveryId ?? "", doubled ? _doubleVideo : null);
        Database.AddVirtualCurrency(amount, payout, (ok, code) =>
        {
            stopBusy();
            if (IsDestroyed) return;
            if (ok || code == BackendError.AlreadyClaimed)
            {
                services.Shell.LoadScene("Launcher", 2, false);
                return;
            }
            string message = "connection_error";
            if (doubled && code is BackendError.VideoNotVerified or BackendError.DailyLimitReached)
            {
                _earnedDouble = false;
                _doubleVideo = null;
                message = code == BackendError.DailyLimitReached ? "video_limit_reached" : "video_not_confirmed";
            }
            SetCollecting(false);
            services.Shell.ShowInfo(message);
        });
    }

    // ---------------- pause and leaving ----------------

    public void OnPressedBack() =>
        services.Shell.AskYesNo("back_to_menu", () => services.Shell.LoadScene("Launcher", 2, true), () => { });

    public void OnPressedPause()
    {
        if (IsOutcomeOpen || (goDeliveryCompleted?.ActiveSelf ?? false)) return;
        goPause?.SetActive(true);
        StopTheVehicle();
    }

    /// <summary>Closes the pause panel; the game only goes on when nothing else holds it.</summary>
    public void OnPressedContinue()
    {
        goPause?.SetActive(false);
        if (IsOutcomeOpen || (goDeliveryCompleted?.ActiveSelf ?? false)) return;
        StartTheVehicle();
    }

    public void OnPressedRestart() => services.Shell.LoadScene("ShipmentState", 2, true);

    // ---------------- every frame ----------------

    protected override void Update()
    {
        PlaceUnderBanner();
        switch (displayType)
        {
            case DisplayType.Full:
                Show(topButtons, true); Show(controllerButtons, true); Show(gauges, true); Show(customizationMenu, false);
                break;
            case DisplayType.Customization:
                Show(topButtons, false); Show(controllerButtons, false); Show(gauges, false); Show(customizationMenu, true);
                break;
            case DisplayType.TopButtonsOnly:
                if (topButtons == null || controllerButtons == null || gauges == null || customizationMenu == null) break;
                Show(topButtons, true); Show(controllerButtons, false); Show(gauges, false); Show(customizationMenu, false);
                break;
            case DisplayType.Off:
                Show(topButtons, false); Show(controllerButtons, false); Show(gauges, false); Show(customizationMenu, false);
                break;
        }
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }

    protected override void LateUpdate()
    {
        var v = Vehicle;
        if (v == null || inputs == null) return;
        inputs.Refresh();
        if (RPMLabel != null) SetNumber(RPMLabel, (int)MathF.Round(inputs.Rpm));
        var text = services.Shell;
        bool miles = inputs.Units == SpeedUnit.Mph;
        if (KMHLabel != null) SetText(KMHLabel, DashboardReadings.Speed(inputs.KMH, miles, text.Text(miles ? "unit_mph" : "unit_kmh")));
        if (GearLabel != null) SetText(GearLabel, DashboardReadings.Gear(inputs.NGear, inputs.ChangingGear, inputs.Direction, inputs.Gear, text.Text("gear_neutral"), text.Text("gear_reverse")));
        if (DamageLabel != null) SetText(DamageLabel, TruckCabLabels.HealthText(v.Health, v.MaxHealth));
        if (recordingLabel != null)
        {
            var mode = VehicleKitSettings.RecorderMode;
            recordingLabel.GameObject.SetActive(mode != RecorderMode.Neutral);
            recordingLabel.Text = mode == RecorderMode.Record ? text.Text("recorder_recording") : mode == RecorderMode.Play ? text.Text("recorder_playing") : "";
            recordingLabel.Color = mode == RecorderMode.Record ? Color.Red : Color.Green;
        }
        if (ABS != null) ABS.Color = inputs.Abs ? Color.Yellow : Color.White;
        if (ESP != null) ESP.Color = inputs.Esp ? Color.Yellow : Color.White;
        if (Park != null) Park.Color = inputs.Park ? Color.Red : Color.White;
        if (heatIndicator != null) heatIndicator.Color = v.EngineHeat >= 100 ? Color.Red : Dim;
        if (fuelIndicator != null && txFuelPercentage != null)
        {
            double p = TruckCabLabels.FuelPercent(v.FuelTank, v.FuelTankCapacity);
            fuelIndicator.Color = TruckCabLabels.FuelLampColor(p);
            SetText(txFuelPercentage, TruckCabLabels.FuelText(p));
        }
        if (rpmIndicator != null) rpmIndicator.Color = v.EngineRpm >= v.MaxEngineRpm - 500 ? Color.Red : Dim;
        if (leftIndicator != null && rightIndicator != null)
        {
            var state = inputs.Indicators;
            leftIndicator.Color = state is IndicatorState.Left or IndicatorState.All ? IndicatorOn : IndicatorOff;
            rightIndicator.Color = state is IndicatorState.Right or IndicatorState.All ? IndicatorOn : IndicatorOff;
        }
        bool indoor = TruckSimAddon.Instance is { } addon && addon.view == TruckSimAddon.View.Indoor;
        Show(KMHLabel?.GameObject.Parent?.Parent, !indoor);
        Show(goNavigation, !indoor);
    }

    /// <summary>Writes a text only when it changed, so the instruments allocate nothing while they stand still.</summary>
    private void SetText(UiText label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    private void SetNumber(UiText label, int value)
    {
        // Skipped only while the label still shows what this wrote: others write it too ("3" on every ParkStarted).
        if (_shown.TryGetValue(label, out var last) && last.Value == value && ReferenceEquals(label.Text, last.Text)) return;
        var text = value.ToString(CultureInfo.InvariantCulture);
        _shown[label] = (value, text);
        label.Text = text;
    }
}
