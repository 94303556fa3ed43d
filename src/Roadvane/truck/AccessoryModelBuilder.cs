/*
 * Turns the rows of the accessory tables into child objects of a truck's chassis and hands them to
 * one component that can switch between them. Build is the entry: it runs Group once per table,
 * and Group calls Guard, Roof or Exhaust for each row, where the row's model name picks the shapes
 * and its finish colours them. CloseUps then adds one camera point per group. The class keeps no
 * state between calls; the measurements in Mounts travel down as an argument, and every position
 * is worked out from them in truck space.
 */
using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// Fits every guard, roof piece and exhaust of the sale tables to one truck model as shapes of its own
/// (hidden until chosen) and makes the model's <see cref="TruckAccessory"/>: a bar across the bumper,
/// lamps on the cab roof, stacks behind the cab or pipes below it. Each shape is placed from the model's
/// own measurements, so one table fits a cab-over and a long-nose alike.
/// </summary>
public static class AccessoryModelBuilder
{
    /// <summary>
    /// These names must match the case labels in Guard, Roof and Exhaust. Here the arrays only fill
    /// the error text for an unknown model, so a new model needs its own case as well as an entry
    /// in the array.
    /// </summary>
    public static readonly string[] GuardModels = { "bullBar", "grilleGuard", "lampBar", "pushBar" };
    public static readonly string[] RoofModels = { "spotLamps", "ledBar", "beacons", "airHorns" };
    public static readonly string[] ExhaustModels = { "twinStacks", "sidePipes", "shieldedStacks", "mitredStacks" };

    private static readonly Color Amber = Color.FromHex("#FF9F1A");
    private static readonly Color Rubber = Color.FromHex("#141414");

    /// <summary>Where the accessories go on one model, in truck space (+Z forward, origin on the ground).</summary>
    /// <param name="FrontZ">front face of the bumper</param>
    /// <param name="GuardTop">highest a guard may reach without covering the windscreen</param>
    /// <param name="CabFloor">cab floor height</param>
    /// <param name="CabTop">cab roof height</param>
    /// <param name="CabFrontZ">the cab's front face</param>
    /// <param name="CabBackZ">the back of the cab (behind the sleeper when it has one)</param>
    public sealed record Mounts(float FrontZ, float GuardTop, float CabFloor, float CabTop, float CabFrontZ, float CabBackZ);

    /// <summary>Builds the accessory objects below "Accessories" of <paramref name="chassis"/> and returns its <see cref="TruckAccessory"/>.</summary>
    public static TruckAccessory Build(GameObject chassis, string catalogItemId, Mounts at, TruckAccessoriesTables tables,
        PaintMaterial paint, IEnumerable<GameObject> stockExhausts)
    {
        // All accessories and views hang below this one node. It gets no offset or rotation of its
        // own, which is what lets the shape methods use truck-space numbers directly as local
        // positions.
        var root = chassis.AddChild("Accessories");
        var accessory = root.AddComponent<TruckAccessory>();
        accessory.CatalogItemId = catalogItemId;
        accessory.guards = Group(root, "Guards", tables.defguards, TruckAccessory.AccessoryType.Guard, (go, e) => Guard(go, e, at));
        accessory.roofs = Group(root, "Roofs", tables.defroofs, TruckAccessory.AccessoryType.Roof, (go, e) => Roof(go, e, at));
        accessory.exhausts = Group(root, "Exhausts", tables.defexhausts, TruckAccessory.AccessoryType.Exhaust, (go, e) => Exhaust(go, e, at));
        // Keeps the table's order, so a colour's index here is its row in defcolors.
        accessory.colors = tables.defcolors.Select(c => c.color).ToArray();
        accessory.colorMaterial = paint;
        // Reads the paint at this moment, so the paint must still carry the model's default colour
        // when Build is called; a repaint before that would become the default.
        accessory.defaultColor = paint.Color;
        // Enumerates the sequence once, now; exhaust objects added to the caller's collection
        // later are not seen.
        accessory.stockExhausts = stockExhausts.ToArray();
        CloseUps(chassis, root, at);
        return accessory;
    }

    /// <summary>
    /// The garage's close-ups of this model, in the order guard, roof, exhaust: each a <see cref="WheelCamera"/>
    /// below "Accessories/Views", looking at where that group is fitted.
    /// </summary>
    private static void CloseUps(GameObject chassis, GameObject root, Mounts at)
    {
        var views = root.AddChild("Views");
        // Same height as the twin stacks, the tallest exhaust, so the exhaust view is framed for
        // the worst case. With a cab roof at 3.0 this is 4.4: the camera stands at height 3.52 and
        // looks at 1.98, about halfway up the stack.
        float stackTop = at.CabTop + 1.4f;
        View(chassis, views, "Guard View", new Vector3(3.4f, 2.3f, at.FrontZ + 6.2f), new Vector3(0, at.GuardTop * 0.7f, at.FrontZ - 0.6f));
        View(chassis, views, "Roof View", new Vector3(3.2f, at.CabTop + 2.6f, at.CabFrontZ + 4.6f), new Vector3(0, at.CabTop, at.CabFrontZ - 0.6f));
        View(chassis, views, "Exhaust View", new Vector3(6.4f, stackTop * 0.8f, at.CabBackZ - 4.6f), new Vector3(0.4f, stackTop * 0.45f, at.CabBackZ));
    }

    /// <summary>
    /// Both points are given in truck space. The position is set as a local one below the views
    /// node, but LookAt is given a world point, so the target goes through the chassis transform
    /// first; without that the view would aim wrongly on a truck that is not at the world origin.
    /// </summary>
    private static void View(GameObject chassis, GameObject views, string name, Vector3 from, Vector3 lookAt)
    {
        var go = views.AddChild(name).At(from);
        go.Transform.LookAt(chassis.Transform.TransformPoint(lookAt));
        go.AddComponent<WheelCamera>();
    }

    /// <summary>
    /// Makes one object per table row and returns them in row order; an empty table gives an empty
    /// array. A row with an unknown model makes the shape callback throw, which ends the whole
    /// Build.
    /// </summary>
    private static TruckAccessory.Accessory[] Group(GameObject root, string name, TruckAccessoriesTables.Accessory[] table,
        TruckAccessory.AccessoryType type, Action<GameObject, TruckAccessoriesTables.Accessory> shape)
    {
        var group = root.AddChild(name);
        var list = new TruckAccessory.Accessory[table.Length];
        for (int k = 0; k < table.Length; k++)
        {
            var go = group.AddChild(table[k].id);
            shape(go, table[k]);
            // Hidden only after its shapes are made, so each accessory starts switched off
            // whatever the table holds.
            go.SetActive(false);
            // The id is the row's index, while the table's own text id becomes the object's name.
            // Reordering or inserting rows therefore changes which accessory a number means.
            list[k] = new TruckAccessory.Accessory { id = k, accessoryObject = go, type = type };
        }
        return list;
    }

    /// <summary>
    /// Builds one guard 0.28 in front of the bumper face. The lower heights are fixed above the
    /// ground and the upper ones follow GuardTop, except for the lamp bar, which ignores it.
    /// GuardTop has to be above 0.9, or the push bar's rams get no height.
    /// </summary>
    private static void Guard(GameObject go, TruckAccessoriesTables.Accessory e, Mounts at)
    {
        float z = at.FrontZ + 0.28f;
        var c = e.finish;
        switch (e.model)
        {
            case "bullBar":
                TubeX(go, "Top Hoop", new Vector3(0, at.GuardTop, z), 1.5f, 0.12f, c);
                TubeX(go, "Low Hoop", new Vector3(0, 0.62f, z + 0.06f), 2.3f, 0.12f, c);
                // Uprights stand at the ends of the 1.5 wide top hoop and run from 0.5 up to
                // GuardTop. For a GuardTop of 1.6 the centre is 1.05 and the length 1.1, so they
                // span 0.5 to 1.6.
                foreach (var x in new[] { -0.75f, 0.75f })
                    TubeY(go, x < 0 ? "Upright L" : "Upright R", new Vector3(x, (0.5f + at.GuardTop) / 2, z), at.GuardTop - 0.5f, 0.12f, c);
                break;
            case "grilleGuard":
                Shapes.Box(go, "Frame Top", new Vector3(0, at.GuardTop, z), new Vector3(1.9f, 0.1f, 0.1f), c);
                Shapes.Box(go, "Frame Low", new Vector3(0, 0.55f, z), new Vector3(2.4f, 0.14f, 0.14f), c);
                // Seven bars, 0.3 apart, from x = -0.9 to 0.9, which keeps them centred; changing
                // the count means changing the start as well.
                for (int i = 0; i < 7; i++)
                {
                    float x = -0.9f + i * 0.3f;
                    Shapes.Box(go, $"Bar {i}", new Vector3(x, (0.55f + at.GuardTop) / 2, z), new Vector3(0.06f, at.GuardTop - 0.55f, 0.06f), c);
                }
                break;
            case "lampBar":
                TubeX(go, "Bar", new Vector3(0, 0.72f, z), 2.4f, 0.14f, c);
                for (int i = 0; i < 4; i++)
                {
                    float x = -0.9f + i * 0.6f;
                    Shapes.Box(go, $"Housing {i}", new Vector3(x, 0.98f, z), new Vector3(0.3f, 0.3f, 0.16f), Rubber);
                    // The housing's front face is at z + 0.08 and the lamp is 0.04 thick, so it
                    // shows 0.03 in front instead of being buried in the box.
                    Lamp(go, $"Lamp {i}", new Vector3(x, 0.98f, z + 0.09f), 0.24f, RigShapes.Lamp);
                }
                break;
            case "pushBar":
                Shapes.Box(go, "Plate", new Vector3(0, 0.72f, z), new Vector3(2.6f, 0.42f, 0.22f), c);
                Shapes.Box(go, "Pad", new Vector3(0, 0.72f, z + 0.13f), new Vector3(1.4f, 0.3f, 0.06f), Rubber);
                // The rams start at 0.9, just under the plate's upper edge at 0.93, so no gap
                // shows between them.
                foreach (var x in new[] { -0.5f, 0.5f })
                    Shapes.Box(go, x < 0 ? "Ram L" : "Ram R", new Vector3(x, (0.9f + at.GuardTop) / 2, z - 0.02f), new Vector3(0.16f, at.GuardTop - 0.9f, 0.16f), c);
                // 1.16 is the distance between the ram centres plus one ram width (1.0 + 0.16), so
                // the cross ends flush with their outer sides.
                Shapes.Box(go, "Cross", new Vector3(0, at.GuardTop, z - 0.02f), new Vector3(1.16f, 0.16f, 0.16f), c);
                break;
            default:
                throw new ArgumentException($"'{e.model}' is not a guard model ({string.Join(", ", GuardModels)})", nameof(e));
        }
    }

    /// <summary>
    /// Builds one roof piece 0.3 behind the cab's front face, with all heights counted up from the
    /// cab roof.
    /// </summary>
    private static void Roof(GameObject go, TruckAccessoriesTables.Accessory e, Mounts at)
    {
        float y = at.CabTop;
        float z = at.CabFrontZ - 0.3f;
        var c = e.finish;
        switch (e.model)
        {
            case "spotLamps":
                Shapes.Box(go, "Rail", new Vector3(0, y + 0.12f, z), new Vector3(1.9f, 0.08f, 0.1f), c);
                for (int i = 0; i < 4; i++)
                {
                    float x = -0.72f + i * 0.48f;
                    Shapes.Cylinder(go, $"Housing {i}", new Vector3(x, y + 0.32f, z), 0.32f, 0.2f, c);
                    Lamp(go, $"Lamp {i}", new Vector3(x, y + 0.32f, z + 0.11f), 0.26f, RigShapes.Lamp);
                }
                break;
            case "ledBar":
                Shapes.Box(go, "Bar", new Vector3(0, y + 0.2f, z), new Vector3(2.2f, 0.16f, 0.2f), c);
                // Centred so that it stands 0.015 proud of the bar's front face; flush faces would
                // compete for the same depth. Unlit keeps its colour independent of the scene's
                // light.
                Shapes.Box(go, "Lens", new Vector3(0, y + 0.2f, z + 0.105f), new Vector3(2.1f, 0.08f, 0.02f), RigShapes.Lamp).Unlit = true;
                // The feet fill exactly the 0.12 between the roof and the underside of the bar.
                foreach (var x in new[] { -0.9f, 0.9f })
                    Shapes.Box(go, x < 0 ? "Foot L" : "Foot R", new Vector3(x, y + 0.06f, z), new Vector3(0.08f, 0.12f, 0.16f), c);
                break;
            case "beacons":
                Shapes.Box(go, "Base", new Vector3(0, y + 0.05f, z), new Vector3(2.0f, 0.1f, 0.22f), c);
                foreach (var x in new[] { -0.85f, 0.85f })
                {
                    // Half of the 0.28 height below the centre at 0.24 puts the beacon's foot at
                    // 0.10, the top of the base.
                    var dome = Shapes.Cylinder(go, x < 0 ? "Beacon L" : "Beacon R", new Vector3(x, y + 0.24f, z), 0.26f, 0.28f, Amber, upright: true);
                    dome.Unlit = true;
                }
                Shapes.Box(go, "Sign", new Vector3(0, y + 0.24f, z), new Vector3(1.1f, 0.26f, 0.06f), Amber);
                break;
            case "airHorns":
                // Long horns outside, short ones inside, mirrored about the middle. The x value is
                // also part of the object names, so it must differ for each horn.
                foreach (var (x, length) in new[] { (-0.5f, 0.8f), (-0.2f, 0.6f), (0.5f, 0.8f), (0.2f, 0.6f) })
                {
                    Shapes.Cylinder(go, $"Horn {x:0.0}", new Vector3(x, y + 0.18f, z - 0.2f), 0.1f, length, c);
                    // The bell is placed from the horn's front end: for the 0.8 horn that end is
                    // at z + 0.2 and the bell's centre at z + 0.28. The cone is 0.2 long, so it
                    // reaches 0.02 back over the pipe. The quarter turn about X lays its upright
                    // axis along the truck.
                    var bell = go.AddChild($"Bell {x:0.0}").At(new Vector3(x, y + 0.18f, z - 0.2f + length / 2 + 0.08f)).Rotated(new Vector3(-90, 0, 0)).AddComponent<MeshRenderer>();
                    bell.Shape = MeshShape.Cone;
                    bell.Size = new Vector3(0.24f, 0.2f, 0.24f);
                    bell.Color = c;
                }
                Shapes.Box(go, "Bracket", new Vector3(0, y + 0.06f, z - 0.2f), new Vector3(1.3f, 0.08f, 0.16f), RigShapes.Frame);
                break;
            default:
                throw new ArgumentException($"'{e.model}' is not a roof model ({string.Join(", ", RoofModels)})", nameof(e));
        }
    }

    /// <summary>
    /// Builds one exhaust pair. Stacks stand 0.22 behind the cab and run from the cab floor to a
    /// height above the roof that differs by model; the side pipes use neither that z nor the cab's
    /// heights.
    /// </summary>
    private static void Exhaust(GameObject go, TruckAccessoriesTables.Accessory e, Mounts at)
    {
        float z = at.CabBackZ - 0.22f;
        var c = e.finish;
        switch (e.model)
        {
            case "twinStacks":
                foreach (var x in new[] { -1.05f, 1.05f })
                {
                    float top = at.CabTop + 1.4f;
                    TubeY(go, x < 0 ? "Stack L" : "Stack R", new Vector3(x, (at.CabFloor + top) / 2, z), top - at.CabFloor, 0.24f, c);
                    TubeY(go, x < 0 ? "Cap L" : "Cap R", new Vector3(x, top + 0.03f, z), 0.06f, 0.3f, RigShapes.Frame);
                }
                break;
            case "sidePipes":
                foreach (var x in new[] { -1.42f, 1.42f })
                {
                    // Runs from 0.5 behind the cab's back to 1.1 in front of it, at a fixed height
                    // above the ground. The upright tip sits over the rear end, its foot at 0.37
                    // overlapping the pipe.
                    Shapes.Cylinder(go, x < 0 ? "Pipe L" : "Pipe R", new Vector3(x, 0.42f, at.CabBackZ + 0.3f), 0.2f, 1.6f, c);
                    TubeY(go, x < 0 ? "Tip L" : "Tip R", new Vector3(x, 0.62f, at.CabBackZ - 0.45f), 0.5f, 0.2f, c);
                }
                break;
            case "shieldedStacks":
                foreach (var x in new[] { -1.05f, 1.05f })
                {
                    float top = at.CabTop + 1.1f;
                    TubeY(go, x < 0 ? "Stack L" : "Stack R", new Vector3(x, (at.CabFloor + top) / 2, z), top - at.CabFloor, 0.22f, RigShapes.Chrome);
                    // Wider than the stack (0.32 against 0.22), so it encloses it from 0.35 to
                    // 1.65 above the cab floor. Only the shield takes the row's finish; the stack
                    // stays chrome.
                    TubeY(go, x < 0 ? "Shield L" : "Shield R", new Vector3(x, at.CabFloor + 1.0f, z), 1.3f, 0.32f, c);
                }
                break;
            case "mitredStacks":
                foreach (var x in new[] { -1.05f, 1.05f })
                {
                    float top = at.CabTop + 1.0f;
                    TubeY(go, x < 0 ? "Stack L" : "Stack R", new Vector3(x, (at.CabFloor + top) / 2, z), top - at.CabFloor, 0.24f, c);
                    // Tilted by 35 degrees, half of the 0.5 long tip covers about 0.20 in height,
                    // so a centre 0.22 above the stack leaves its lower end roughly at the stack's
                    // top. Change the angle, length and offset together.
                    var tip = go.AddChild(x < 0 ? "Mitre L" : "Mitre R").At(new Vector3(x, top + 0.22f, z - 0.1f)).Rotated(new Vector3(-35, 0, 0)).AddComponent<MeshRenderer>();
                    tip.Shape = MeshShape.Cylinder;
                    tip.Size = new Vector3(0.24f, 0.5f, 0.24f);
                    tip.Color = c;
                }
                break;
            default:
                throw new ArgumentException($"'{e.model}' is not an exhaust model ({string.Join(", ", ExhaustModels)})", nameof(e));
        }
    }

    // A tube lying across the truck (along X).
    private static void TubeX(GameObject parent, string name, Vector3 center, float length, float diameter, Color color)
    {
        // The cylinder's length runs along its own Y axis, so a quarter turn about Z lays it
        // across the truck; the size is given before that turn, with the length in Y.
        var r = parent.AddChild(name).At(center).Rotated(new Vector3(0, 0, 90)).AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Cylinder;
        r.Size = new Vector3(diameter, length, diameter);
        r.Color = color;
    }

    /// <summary>
    /// Takes length before diameter, like TubeX, while Shapes.Cylinder takes diameter first; both
    /// are floats, so a swap would compile unnoticed.
    /// </summary>
    private static void TubeY(GameObject parent, string name, Vector3 center, float length, float diameter, Color color) =>
        Shapes.Cylinder(parent, name, center, diameter, length, color, upright: true);

    // A round lamp facing forward, glowing.
    private static void Lamp(GameObject parent, string name, Vector3 center, float diameter, Color color) =>
        Shapes.Cylinder(parent, name, center, diameter, 0.04f, color).Unlit = true;
}
