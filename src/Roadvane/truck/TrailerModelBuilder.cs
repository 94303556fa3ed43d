/*
 * Turns a TrailerDesign into a tree of coloured primitives and the record through which
 * TrailerCustomization shows it and applies its handling. Build makes the parts the models share
 * (wheels, king pin plate, legs, lamps, centre-of-mass marker) and calls one private builder,
 * picked by the cargo string, for the load and bed. Each such builder gets the deck height derived
 * from the wheel radius, adds its shapes and one collider to the same object, and returns a height
 * for the centre of mass. Hiding the models that were not chosen is left to
 * TrailerCustomization.Awake.
 */
using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// Builds the five trailer models below one trailer object: refrigerated box, cement mixer drum, open
/// two-deck car carrier with its cars, low-loader with a yellow dozer, and a gas tanker. Trailer space:
/// origin on the ground, +Z forward, king pin at <see cref="KingPin"/>.
/// </summary>
public static class TrailerModelBuilder
{
    public static readonly Vector3 KingPin = new(0, ChassisModelBuilder.HitchHeight, 5.5f);
    /// <summary>
    /// The bed is centred on the origin, so full-length parts sit at z 0 with size Length (13). The
    /// king pin at 5.5 lies 1.0 behind the front edge.
    /// </summary>
    private const float Front = 6.5f, Rear = -6.5f, Length = Front - Rear;

    /// <summary>
    /// The index only goes into the object's name; the caller must store the result at that
    /// position itself. The tuning is handed on as the same object, not a copy.
    /// </summary>
    public static TrailerCustomization.Trailer Build(GameObject trailer, int index, TrailerDesign design)
    {
        var go = trailer.AddChild($"Trailer {index} {design.Cargo}");
        float r = design.Tuning.Wheels.Radius;
        // Compared exactly, like the case labels below, so a renamed cargo kind must change in
        // both places or the low-loader loses its third axle.
        float[] axles = design.Cargo == "BULLDOZER" ? new[] { -3.9f, -5.1f, -6.3f } : new[] { -4.4f, -5.7f };
        var wheels = new List<Transform>();
        for (int a = 0; a < axles.Length; a++)
        {
            // Left before right and front axle first is the order wheelModels promises. The centre
            // is at height r, so the tyre just touches the ground.
            wheels.Add(RigShapes.Wheel(go, $"Wheel L{a}", new Vector3(-1.0f, r, axles[a]), r, 0.6f));
            wheels.Add(RigShapes.Wheel(go, $"Wheel R{a}", new Vector3(1.0f, r, axles[a]), r, 0.6f));
        }
        // Leaves 0.25 above the tyre tops: radius 0.5 gives a deck at 1.25.
        float deck = r * 2f + 0.25f;
        // Landing legs and the plate over the king pin, common to all.
        Shapes.Box(go, "King Pin Plate", new Vector3(0, KingPin.Y + 0.05f, KingPin.Z), new Vector3(1.4f, 0.1f, 1.4f), RigShapes.Frame);
        // The legs span heights 0.25 to 1.25, so their feet hang clear of the road as if wound up.
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box(go, side < 0 ? "Leg L" : "Leg R", new Vector3(side * 0.9f, 0.75f, 3.0f), new Vector3(0.15f, 1.0f, 0.15f), RigShapes.Frame);

        // Capped at the deck height further down, then scaled by 0.85. With radius 0.5 that is
        // 1.25 × 0.85, about 1.06. Builders that return more than deck therefore all end at deck ×
        // 0.85.
        float comY;
        switch (design.Cargo)
        {
            case "CEMENT": comY = BuildMixer(go, design, deck); break;
            case "CARS": comY = BuildCarCarrier(go, design, deck); break;
            case "BULLDOZER": comY = BuildLowLoader(go, design, deck); break;
            case "GAS": comY = BuildTanker(go, design, deck); break;
            // An unknown cargo becomes a reefer on two axles, in line with GetTrailer, which falls
            // back to the food trailer.
            default: comY = BuildReefer(go, design, deck); break;
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box(go, side < 0 ? "Tail Lamp L" : "Tail Lamp R", new Vector3(side * 1.05f, deck - 0.1f, Rear - 0.03f), new Vector3(0.3f, 0.15f, 0.05f), RigShapes.TailLamp);
            // Amber marker lamps along each side of the deck.
            for (int i = 0; i < 3; i++)
                Shapes.Box(go, $"Marker Lamp {(side < 0 ? "L" : "R")}{i}", new Vector3(side * 1.27f, deck - 0.1f, Rear + 1.5f + i * 3.5f), new Vector3(0.05f, 0.1f, 0.2f), RigShapes.MarkerLamp);
        }
        // Lower than the load's true centre: a game rig should slide before it rolls over in a city turn.
        var com = go.AddChild("COM").At(new Vector3(0, MathF.Min(comY, deck) * 0.85f, -0.8f));
        return new TrailerCustomization.Trailer
        {
            parent = go.Transform,
            leftTire = wheels[0],
            rightTire = wheels[1],
            COM = com.Transform,
            wheelModels = wheels.ToArray(),
            tuning = design.Tuning,
        };
    }

    private static float BuildReefer(GameObject go, TrailerDesign design, float deck)
    {
        float h = 2.9f;
        Shapes.Box(go, "Box", new Vector3(0, deck + h / 2, 0), new Vector3(2.55f, h, Length), design.Paint);
        // 0.02 wider than the box, so its sides stand just proud instead of sharing a plane and
        // flickering.
        Shapes.Box(go, "Stripe", new Vector3(0, deck + 0.45f, 0), new Vector3(2.57f, 0.35f, Length - 0.2f), design.Trim);
        Shapes.Box(go, "Cooling Unit", new Vector3(0, deck + h - 0.7f, Front + 0.25f), new Vector3(2.0f, 1.1f, 0.5f), design.Trim);
        Shapes.Box(go, "Doors", new Vector3(0, deck + h / 2, Rear - 0.02f), new Vector3(2.4f, h - 0.2f, 0.04f), Color.FromHex("#D5D8DB"));
        // Matches the box alone; the cooling unit reaches 0.5 ahead of it.
        RigShapes.Collider(go, new Vector3(0, deck + h / 2, 0), new Vector3(2.55f, h, Length));
        return deck + 0.9f;
    }

    private static float BuildMixer(GameObject go, TrailerDesign design, float deck)
    {
        Shapes.Box(go, "Bed", new Vector3(0, deck - 0.1f, 0), new Vector3(2.3f, 0.3f, Length), RigShapes.Frame);
        // The drum leans back a little, as a mixer's does, with a cone at its open end.
        var drum = go.AddChild("Drum").At(new Vector3(0, deck + 1.45f, -0.3f)).Rotated(new Vector3(-8, 0, 0));
        Shapes.Cylinder(drum, "Barrel", Vector3.Zero, 2.4f, 8.5f, design.Paint);
        Shapes.Cylinder(drum, "Band Front", new Vector3(0, 0, 2.5f), 2.45f, 0.5f, design.Trim);
        Shapes.Cylinder(drum, "Band Rear", new Vector3(0, 0, -1.5f), 2.45f, 0.5f, design.Trim);
        // A child of the drum, so it leans along with it. The quarter turn lays the cone's Y size,
        // 1.4, along the drum's axis, and 2.4 matches the barrel's diameter.
        var cone = drum.AddChild("Mouth").At(new Vector3(0, 0, -4.9f)).Rotated(new Vector3(-90, 0, 0)).AddComponent<MeshRenderer>();
        cone.Shape = MeshShape.Cone;
        cone.Size = new Vector3(2.4f, 1.4f, 2.4f);
        cone.Color = design.Paint;
        Shapes.Box(go, "Chute", new Vector3(0, deck + 0.9f, Rear - 0.2f), new Vector3(0.5f, 0.2f, 1.2f), design.Trim);
        Shapes.Box(go, "Water Tank", new Vector3(0, deck + 0.9f, Front - 0.8f), new Vector3(1.6f, 1.5f, 1.2f), RigShapes.Chrome);
        RigShapes.Collider(go, new Vector3(0, deck + 1.2f, 0), new Vector3(2.5f, 2.7f, Length));
        return deck + 1.1f;
    }

    private static float BuildCarCarrier(GameObject go, TrailerDesign design, float deck)
    {
        // The decks are 2.1 apart; a car's roof is 1.23 above its own origin, so the lower row
        // fits beneath the upper deck.
        float lower = deck - 0.35f, upper = deck + 1.75f;
        Shapes.Box(go, "Lower Deck", new Vector3(0, lower, 0), new Vector3(2.5f, 0.15f, Length), design.Paint);
        Shapes.Box(go, "Upper Deck", new Vector3(0, upper, -0.5f), new Vector3(2.5f, 0.12f, Length - 1f), design.Paint);
        for (int i = 0; i < 6; i++)
        {
            // Six posts have five gaps, hence the division by 5: z runs 6.2, 3.72 and so on to
            // −6.2.
            float z = Front - 0.3f - i * (Length - 0.6f) / 5f;
            foreach (var side in new[] { -1f, 1f })
                Shapes.Box(go, $"Post {i}{(side < 0 ? "L" : "R")}", new Vector3(side * 1.2f, (lower + upper + 0.9f) / 2, z), new Vector3(0.12f, upper + 0.9f - lower, 0.12f), design.Trim);
        }
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box(go, side < 0 ? "Top Rail L" : "Top Rail R", new Vector3(side * 1.2f, upper + 0.9f, 0), new Vector3(0.1f, 0.1f, Length), design.Trim);
        // One colour per car: the loop below indexes this array up to 5, so both counts must
        // change together.
        Color[] cars = { Color.FromHex("#2D6CDF"), Color.FromHex("#F0F0F0"), Color.FromHex("#1E1E1E"), Color.FromHex("#E3B505"), Color.FromHex("#9B1D20"), Color.FromHex("#3C8D5A") };
        for (int i = 0; i < 6; i++)
        {
            bool top = i >= 3;
            float y = top ? upper + 0.06f : lower + 0.08f;
            // Cars 0 to 2 stand below at z 4.2, 0.1 and −4.0, cars 3 to 5 above at 3.9, −0.2 and
            // −4.3. The 4.1 step leaves 0.3 between bodies 3.8 long.
            float z = (top ? Front - 2.6f : Front - 2.3f) - (i % 3) * 4.1f;
            var car = go.AddChild($"Car {i}").At(new Vector3(0, y, z));
            Shapes.Box(car, "Body", new Vector3(0, 0.45f, 0), new Vector3(1.75f, 0.6f, 3.8f), cars[i]);
            Shapes.Box(car, "Cabin", new Vector3(0, 0.98f, -0.2f), new Vector3(1.55f, 0.5f, 2.0f), cars[i]);
            Shapes.Box(car, "Windows", new Vector3(0, 0.98f, -0.2f), new Vector3(1.57f, 0.36f, 1.7f), RigShapes.Glass).Unlit = true;
            // Assigning LocalRotation replaces the lengthwise lie of the cylinder and turns the
            // tyre's axis across the car.
            foreach (var dz in new[] { 1.25f, -1.25f })
                foreach (var dx in new[] { -0.8f, 0.8f })
                    Shapes.Cylinder(car, "Tyre", new Vector3(dx, 0.3f, dz), 0.6f, 0.22f, RigShapes.Tyre).Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 0, 90));
        }
        RigShapes.Collider(go, new Vector3(0, (lower + upper + 1.0f) / 2, 0), new Vector3(2.5f, upper + 1.0f - lower, Length));
        return deck + 0.6f;
    }

    private static float BuildLowLoader(GameObject go, TrailerDesign design, float deck)
    {
        // The neck follows the hitch height, while the well is fixed and ignores the wheel radius.
        // The well deck ends at z −3.3 and the first axle is at −3.9, so a radius above 0.6 would
        // run the wheels into it.
        float neck = KingPin.Y + 0.25f, well = 0.75f;
        Shapes.Box(go, "Gooseneck", new Vector3(0, neck, 5.0f), new Vector3(2.5f, 0.35f, 3.0f), design.Paint);
        // Reaches from the underside of the well deck to the top of the gooseneck, whatever the
        // hitch height; the extra 0.3 is half of each deck's thickness, rounded.
        Shapes.Box(go, "Neck Ramp", new Vector3(0, (neck + well) / 2, 3.25f), new Vector3(2.5f, neck - well + 0.3f, 0.6f), design.Paint);
        Shapes.Box(go, "Well Deck", new Vector3(0, well, -0.1f), new Vector3(2.6f, 0.3f, 6.4f), design.Paint);
        Shapes.Box(go, "Rear Deck", new Vector3(0, deck, -5.0f), new Vector3(2.5f, 0.3f, 3.0f), design.Paint);
        // Slightly larger than the well deck but lower than its top, so it shows only as a band
        // around the edge.
        Shapes.Box(go, "Warning Stripe", new Vector3(0, well + 0.05f, -0.1f), new Vector3(2.62f, 0.12f, 6.42f), design.Trim);
        // The dozer on the well deck.
        var dozer = go.AddChild("Dozer").At(new Vector3(0, well + 0.15f, -0.2f));
        var yellow = Color.FromHex("#F2B705");
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box(dozer, side < 0 ? "Track L" : "Track R", new Vector3(side * 0.95f, 0.4f, 0), new Vector3(0.6f, 0.8f, 3.6f), Color.FromHex("#2A2A2A"));
        Shapes.Box(dozer, "Body", new Vector3(0, 1.15f, -0.3f), new Vector3(1.8f, 0.9f, 2.6f), yellow);
        Shapes.Box(dozer, "Cab", new Vector3(0, 2.1f, -0.7f), new Vector3(1.3f, 1.1f, 1.3f), yellow);
        Shapes.Box(dozer, "Cab Glass", new Vector3(0, 2.2f, -0.7f), new Vector3(1.32f, 0.6f, 1.32f), RigShapes.Glass).Unlit = true;
        Shapes.Box(dozer, "Blade", new Vector3(0, 0.7f, 2.2f), new Vector3(2.7f, 1.1f, 0.25f), yellow);
        Shapes.Box(dozer, "Arms", new Vector3(0, 0.8f, 1.5f), new Vector3(2.0f, 0.2f, 1.2f), Color.FromHex("#3A3A3A"));
        Shapes.Cylinder(dozer, "Exhaust", new Vector3(0.5f, 1.9f, 0.4f), 0.12f, 0.8f, Color.FromHex("#2A2A2A"), upright: true);
        RigShapes.Collider(go, new Vector3(0, 1.4f, 0), new Vector3(2.6f, 2.4f, Length));
        // Wins over the deck cap in Build only when deck exceeds 1.4, that is for a radius above
        // 0.575.
        return 1.4f;
    }

    private static float BuildTanker(GameObject go, TrailerDesign design, float deck)
    {
        Shapes.Box(go, "Frame", new Vector3(0, deck - 0.15f, 0), new Vector3(1.2f, 0.3f, Length), RigShapes.Frame);
        // Radius 1.25 at deck + 1.25 rests the tank exactly on the frame, whose top is at deck.
        Shapes.Cylinder(go, "Tank", new Vector3(0, deck + 1.25f, 0), 2.5f, Length - 0.4f, design.Paint);
        Shapes.Cylinder(go, "Stripe", new Vector3(0, deck + 1.25f, 0), 2.53f, 1.2f, design.Trim);
        Shapes.Box(go, "Walkway", new Vector3(0, deck + 2.55f, 0), new Vector3(0.6f, 0.08f, Length - 2f), RigShapes.Chrome);
        // Hatches at z 3.5, 0 and −3.5, sunk slightly into the tank's top at deck + 2.5 and rising
        // through the walkway.
        for (int i = 0; i < 3; i++)
            Shapes.Cylinder(go, $"Hatch {i}", new Vector3(0, deck + 2.55f, 3.5f - i * 3.5f), 0.6f, 0.25f, RigShapes.Chrome, upright: true);
        Shapes.Box(go, "Valve Box", new Vector3(0, deck - 0.1f, -1.0f), new Vector3(2.2f, 0.5f, 1.2f), design.Trim);
        RigShapes.Collider(go, new Vector3(0, deck + 1.25f, 0), new Vector3(2.5f, 2.5f, Length));
        return deck + 1.0f;
    }
}
