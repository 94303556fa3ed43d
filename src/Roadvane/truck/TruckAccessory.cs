using Roadvane.Engine;
using Roadvane.Truck;
using UtilityScript;

/// <summary>
/// On each truck model (below its chassis): owns the model's guards, roof pieces and exhausts and its
/// paint, and shows the choice stored for this truck (<see cref="CustomPrefs"/> under the truck's
/// <see cref="CatalogItemId"/>) when it first starts, in the garage and in the mission alike.
/// Index k of a group is entry k of the garage's sale table; −1 shows none (the stock exhaust stacks, if
/// the model has any) and, for paint, the model's own colour.
/// </summary>
public sealed class TruckAccessory : Component
{
    public enum AccessoryType { Guard = 1, Roof = 2, Exhaust = 3 }

    /// <summary>One accessory object on the model.</summary>
    public sealed class Accessory
    {
        /// <summary>The sale-table index it stands for.</summary>
        public int id;
        public GameObject? accessoryObject;
        public AccessoryType type;
    }

    /// <summary>The stored choice of one truck: what the truck shows, not what it owns.</summary>
    public sealed class CustomPrefs
    {
        public int guardIndex = -1;
        public int roofIndex = -1;
        public int exhaustIndex = -1;
        public int colorIndex = -1;

        /// <summary>The stored record of truck <paramref name="catalogItemId"/>, or null when it has none.</summary>
        public static CustomPrefs? Read(string catalogItemId)
        {
            var prefs = new CustomPrefs();
            return Storage.Read(Storage.Keys.Accessories(catalogItemId), ref prefs, true) ? prefs : null;
        }

        /// <summary>The stored record, or a new one with every group at −1.</summary>
        public static CustomPrefs ReadOrNew(string catalogItemId) => Read(catalogItemId) ?? new CustomPrefs();

        public void Write(string catalogItemId) => Storage.Write(Storage.Keys.Accessories(catalogItemId), this, true);

        /// <summary>The field of one group; paint is <see cref="TruckAccessoriesTables.AccessoryType.Color"/>.</summary>
        public int this[TruckAccessoriesTables.AccessoryType group]
        {
            get => group switch
            {
                TruckAccessoriesTables.AccessoryType.Guard => guardIndex,
                TruckAccessoriesTables.AccessoryType.Roof => roofIndex,
                TruckAccessoriesTables.AccessoryType.Exhaust => exhaustIndex,
                TruckAccessoriesTables.AccessoryType.Color => colorIndex,
                _ => throw new ArgumentOutOfRangeException(nameof(group), group, "no such accessory group"),
            };
            set
            {
                switch (group)
                {
                    case TruckAccessoriesTables.AccessoryType.Guard: guardIndex = value; break;
                    case TruckAccessoriesTables.AccessoryType.Roof: roofIndex = value; break;
                    case TruckAccessoriesTables.AccessoryType.Exhaust: exhaustIndex = value; break;
                    case TruckAccessoriesTables.AccessoryType.Color: colorIndex = value; break;
                    default: throw new ArgumentOutOfRangeException(nameof(group), group, "no such accessory group");
                }
            }
        }
    }

    public Accessory[] guards = Array.Empty<Accessory>();
    public Accessory[] roofs = Array.Empty<Accessory>();
    public Accessory[] exhausts = Array.Empty<Accessory>();
    /// <summary>The model's paint colours, by colour index.</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>The body panels painted with the chosen colour.</summary>
    public PaintMaterial? colorMaterial;
    /// <summary>Paint for colour index −1 (and for an index this model has no colour for).</summary>
    public Color defaultColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>The record last read.</summary>
    public CustomPrefs? customPrefs;
    /// <summary>The truck's catalog item id: the key of its record.</summary>
    public string CatalogItemId = "";
    /// <summary>The model's own exhaust stacks, shown while no exhaust accessory is fitted.</summary>
    public GameObject[] stockExhausts = Array.Empty<GameObject>();

    protected override void Start() => ShowStored();

    /// <summary>Reads the truck's record and shows it; without one, no accessories and the default paint.</summary>
    public void ShowStored()
    {
        customPrefs = CustomPrefs.Read(CatalogItemId);
        Show(customPrefs);
    }

    /// <summary>Shows <paramref name="prefs"/>: exhaust, roof, guard, then paint; null shows none and the default paint.</summary>
    public void Show(CustomPrefs? prefs)
    {
        SetExhaust(prefs?.exhaustIndex ?? -1);
        SetRoof(prefs?.roofIndex ?? -1);
        SetGuard(prefs?.guardIndex ?? -1);
        SetColor(prefs?.colorIndex ?? -1);
    }

    /// <summary>Shows or previews index <paramref name="index"/> of a group (paint included).</summary>
    public void Set(TruckAccessoriesTables.AccessoryType group, int index)
    {
        switch (group)
        {
            case TruckAccessoriesTables.AccessoryType.Guard: SetGuard(index); break;
            case TruckAccessoriesTables.AccessoryType.Roof: SetRoof(index); break;
            case TruckAccessoriesTables.AccessoryType.Exhaust: SetExhaust(index); break;
            case TruckAccessoriesTables.AccessoryType.Color: SetColor(index); break;
            default: throw new ArgumentOutOfRangeException(nameof(group), group, "no such accessory group");
        }
    }

    public void SetGuard(int index) => ShowOnly(guards, index);

    public void SetRoof(int index) => ShowOnly(roofs, index);

    public void SetExhaust(int index)
    {
        bool fitted = ShowOnly(exhausts, index);
        foreach (var stack in stockExhausts) stack.SetActive(!fitted);
    }

    /// <summary>
    /// Paints the body with colour <paramref name="index"/>; −1, and an index this model has no colour for
    /// (a record written when the colour list was longer), paint <see cref="defaultColor"/>.
    /// </summary>
    public void SetColor(int index)
    {
        if (colorMaterial == null) return;
        colorMaterial.Color = index >= 0 && index < colors.Length ? colors[index] : defaultColor;
    }

    /// <summary>The colour shown for index <paramref name="index"/> (the garage's swatches).</summary>
    public Color ColorOf(int index) => index >= 0 && index < colors.Length ? colors[index] : defaultColor;

    // Shows the objects whose id is index (several may share it) and hides the rest; true when one is shown.
    private static bool ShowOnly(Accessory[] group, int index)
    {
        bool any = false;
        foreach (var a in group)
        {
            bool on = a.id == index && index >= 0;
            a.accessoryObject?.SetActive(on);
            any |= on && a.accessoryObject != null;
        }
        return any;
    }
}
