using Roadvane.Engine;

namespace Roadvane.Ads;

/// <summary>
/// The picture of the house ads: a small truck drawn from rounded boxes (trailer, cab, window, wheels with hubs) whose
/// trailer takes each creative's paint. A bare painted box read as a missing picture.
/// </summary>
public static class HouseAdTruck
{
    /// <summary>Builds the truck in a <paramref name="width"/> × <paramref name="height"/> box at <paramref name="layout"/>; returns the trailer, to be painted.</summary>
    public static UiImage Build(UiParent parent, UiLayout layout, float width, float height)
    {
        var box = Ui.Rect(parent, "Prnt Truck", layout);
        float wheel = height * 0.32f, body = height - wheel / 2, trailerWidth = width * 0.7f, gap = width * 0.03f;
        float radius = height * 0.08f;

        var trailer = Part(box, "Img Truck", 0, 0, trailerWidth, body, Color.White, radius);
        var cab = Part(box, "Img Cab", trailerWidth + gap, body * 0.25f, width - trailerWidth - gap, body * 0.75f, Color.FromHex("#D9DEE6"), radius);
        Part(cab, "Img Window", cab.RectTransform.Rect.Width * 0.45f, body * 0.12f, cab.RectTransform.Rect.Width * 0.45f, body * 0.3f, Color.FromHex("#6E8BA8"), radius / 2);
        foreach (var (name, x) in new[] { ("Img Wheel 1", width * 0.12f), ("Img Wheel 2", width * 0.28f), ("Img Wheel 3", width * 0.86f) })
        {
            var tyre = Part(box, name, x - wheel / 2, height - wheel, wheel, wheel, Color.FromHex("#3B4350"), wheel / 2);
            Part(tyre, "Img Hub", wheel * 0.3f, wheel * 0.3f, wheel * 0.4f, wheel * 0.4f, Color.FromHex("#AEB6C2"), wheel * 0.2f);
        }
        return trailer;
    }

    /// <summary>A rounded box <paramref name="x"/> in from the parent's left and <paramref name="y"/> down from its top.</summary>
    private static UiImage Part(UiParent parent, string name, float x, float y, float w, float h, Color color, float radius)
    {
        var image = Ui.Image(parent, name, UiLayout.At(UiAnchor.TopLeft, x, -y, w, h), null, color);
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }
}
