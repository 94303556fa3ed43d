using Roadvane.Engine;

/// <summary>
/// The garage's sale tables of guards, roof pieces, exhausts and paint colours (content/trucks/accessories.json).
/// An entry's position in its table is the index stored in a truck's record and the id of the matching
/// accessory object on every truck model. The authored tables stay as read; the game works on copies,
/// rebuilt after loading, whose prices the garage fills from the backend's catalog (the price it charges).
/// </summary>
public sealed class TruckAccessoriesTables
{
    public enum AccessoryType { Guard = 1, Roof = 2, Exhaust = 3, Color = 4 }

    /// <summary>One sale entry.</summary>
    public class Accessory
    {
        /// <summary>Catalog item id in the backend; its localised name shares the id.</summary>
        public string id = "";
        /// <summary>Price in virtual currency; the catalog's price once the garage has the catalog, 0 before.</summary>
        public int price;
        /// <summary>Picture id of the list icon; null draws the group's own icon.</summary>
        public string? sprite;
        /// <summary>An <see cref="AccessoryType"/> value.</summary>
        public int type;
        /// <summary>The shape fitted to the truck models (guards, roofs and exhausts; see <c>AccessoryModelBuilder</c>).</summary>
        public string model = "";
        /// <summary>The colour of that shape.</summary>
        public Color finish = Color.Gray;

        public Accessory() { }

        public Accessory(Accessory other)
        {
            ArgumentNullException.ThrowIfNull(other);
            (id, price, sprite, type) = (other.id, other.price, other.sprite, other.type);
            (model, finish) = (other.model, other.finish);
        }

        public AccessoryType GetEType => (AccessoryType)type;

        /// <summary>An entry that names nothing (what the garage previews before any list element is pressed).</summary>
        public bool IsEmpty => string.IsNullOrEmpty(id);
    }

    /// <summary>A paint entry: the colour travels with it, the truck models paint their own colour list.</summary>
    public sealed class ColorAccessory : Accessory
    {
        public Color color = Color.Gray;

        public ColorAccessory() { }

        public ColorAccessory(ColorAccessory other) : base(other) => color = other.color;
    }

    public Accessory[] defguards = Array.Empty<Accessory>();
    public Accessory[] defroofs = Array.Empty<Accessory>();
    public Accessory[] defexhausts = Array.Empty<Accessory>();
    public ColorAccessory[] defcolors = Array.Empty<ColorAccessory>();

    public Accessory[] guards = Array.Empty<Accessory>();
    public Accessory[] roofs = Array.Empty<Accessory>();
    public Accessory[] exhausts = Array.Empty<Accessory>();
    public ColorAccessory[] colors = Array.Empty<ColorAccessory>();

    /// <summary>Makes the working tables anew as copies of the authored ones (after the data is loaded).</summary>
    public void Rebuild()
    {
        guards = defguards.Select(a => new Accessory(a)).ToArray();
        roofs = defroofs.Select(a => new Accessory(a)).ToArray();
        exhausts = defexhausts.Select(a => new Accessory(a)).ToArray();
        colors = defcolors.Select(a => new ColorAccessory(a)).ToArray();
    }

    /// <summary>The working table of one group.</summary>
    public IReadOnlyList<Accessory> Table(AccessoryType type) => type switch
    {
        AccessoryType.Guard => guards,
        AccessoryType.Roof => roofs,
        AccessoryType.Exhaust => exhausts,
        AccessoryType.Color => colors,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such accessory group"),
    };

    /// <summary>Every working entry, guards first, then roofs, exhausts and colours.</summary>
    public IEnumerable<Accessory> All => guards.Concat(roofs).Concat(exhausts).Concat(colors);

    /// <summary>Sets each working entry's price to what <paramref name="priceOf"/> says for its id (the backend's catalog price).</summary>
    public void ApplyPrices(Func<string, int> priceOf)
    {
        ArgumentNullException.ThrowIfNull(priceOf);
        foreach (var entry in All) entry.price = priceOf(entry.id);
    }
}
