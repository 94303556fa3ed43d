using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

/// <summary>
/// On the kit's trailer object: shows the one trailer model stored under "#trailer" (chosen by the
/// delivery's cargo kind) and gives the kit's trailer that model's centre of mass, wheels and figures.
/// </summary>
public sealed class TrailerCustomization : Component
{
    /// <summary>One trailer model below the trailer object.</summary>
    public sealed class Trailer
    {
        public Transform? parent;
        public Transform? leftTire;
        public Transform? rightTire;
        public Transform[] rotations = Array.Empty<Transform>();
        public Transform? COM;
        /// <summary>The model's wheels for the kit's trailer: left and right alternating, front axle first.</summary>
        public Transform[] wheelModels = Array.Empty<Transform>();
        /// <summary>The model's handling (its mass above all: a low-loader with a dozer weighs far more than a reefer).</summary>
        public TrailerTuning? tuning;
    }

    /// <summary>Preferences key (integer) of the trailer index.</summary>
    public const string m_sKeyTrailer = UtilityScript.Storage.Keys.Trailer;

    /// <summary>The cargo kinds in trailer-index order.</summary>
    public static readonly string[] CargoKinds = { "FOOD", "CEMENT", "CARS", "BULLDOZER", "GAS" };

    public Trailer[] trailers = Array.Empty<Trailer>();
    public VehicleTrailer? truckTrailer;
    public int activeTrailerIndex;

    /// <summary>The trailer index for a delivery type; exact and case-sensitive, anything else is the food trailer.</summary>
    public static int GetTrailer(string name) => name switch
    {
        "FOOD" => 0,
        "CEMENT" => 1,
        "CARS" => 2,
        "BULLDOZER" => 3,
        "GAS" => 4,
        _ => 0,
    };

    protected override void Awake()
    {
        truckTrailer = GetComponent<VehicleTrailer>();
        // Clamped: an index at or past the end (or below 0) would show no trailer at all.
        activeTrailerIndex = PlayerChoices.ReadIndex(Host, m_sKeyTrailer, trailers.Length);
        for (int i = 0; i < trailers.Length; i++)
        {
            var model = trailers[i];
            if (i != activeTrailerIndex)
            {
                model.parent?.GameObject.SetActive(false);
                continue;
            }
            model.parent?.GameObject.SetActive(true);
            if (truckTrailer == null) continue;
            if (model.tuning != null)
            {
                truckTrailer.Tuning = model.tuning;
                truckTrailer.Body.Mass = model.tuning.Mass;
            }
            if (model.wheelModels.Length > 0) truckTrailer.WheelModels = model.wheelModels;
            if (model.COM != null) truckTrailer.ResetCenterOfMass(model.COM);
        }
    }

    protected override void Start()
    {
        for (int i = trailers.Length - 1; i >= 0; i--)
        {
            if (trailers[i].parent is not { } p || !p.GameObject.ActiveSelf) continue;
            activeTrailerIndex = i;
            if (truckTrailer != null) truckTrailer.CenterOfMassTransform = trailers[i].COM;
            return;
        }
    }

    /// <summary>Stores the next trailer index, wrapping; the model changes when the scene is built again.</summary>
    public void IncrementTrailerIndex()
    {
        PlayerChoices.StoreIndex(Host, m_sKeyTrailer, (activeTrailerIndex + 1) % Math.Max(1, trailers.Length));
        activeTrailerIndex++;
    }

    protected override void OnCloned() => trailers = (Trailer[])trailers.Clone();
}
