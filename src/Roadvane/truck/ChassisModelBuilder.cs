/*
 * Turns one ChassisDesign into a child object of the truck, laid out from figures derived in
 * order, so a step depends on the ones above it. Build first fixes the lengthwise stations (front
 * end, axles, rear end), then the cab's floor, top, front and back, and hangs the other parts from
 * those. Where a part is attached decides when it is seen: children of the cab shell or the
 * interior go with that view, children of the chassis object stay in both. Painted renderers and
 * stock exhausts are collected along the way and handed to AccessoryModelBuilder at the end. The
 * returned Parts tells the caller what to switch between views; Build itself hides nothing from
 * those lists.
 */
using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// Builds one chassis variant of the player truck from boxes and cylinders: frame, axles and wheels,
/// a cab over the front axle or a bonnet ahead of the cab, exhaust stacks, tanks, side mirrors, the cab
/// interior with its steering wheel and the camera mounts. Truck space: origin on the ground, +Z forward.
/// </summary>
public static class ChassisModelBuilder
{
    /// <summary>
    /// Shared by the coupling point and the fifth wheel plate, so both move together. The plate is
    /// centred 0.08 lower and is 0.12 thick, which puts its top at 1.23, just under the point.
    /// </summary>
    public const float HitchHeight = 1.25f;

    /// <summary>What the truck add-on needs besides the chassis: objects shown only in the cab view or only outside.</summary>
    public sealed record Parts(TruckChassis Chassis, GameObject Mirror, List<GameObject> Interiors, List<GameObject> Exteriors, Vector3 CabFront,
        TruckAccessory Accessory);

    /// <summary>Builds chassis <paramref name="index"/> with every accessory of <paramref name="accessories"/> fitted (hidden until chosen).</summary>
    public static Parts Build(GameObject truck, int index, ChassisDesign design, TruckAccessoriesTables accessories)
    {
        var body = design.Body;
        var go = truck.AddChild($"Chassis {index}");
        var chassis = go.AddComponent<TruckChassis>();
        chassis.tuning = design.Tuning;
        var interiors = new List<GameObject>();
        var exteriors = new List<GameObject>();
        // The body panels in the truck's paint: the garage's paint colours repaint exactly these.
        var panels = new List<MeshRenderer>();
        // Kept apart from the other parts so the accessory builder receives the standard stacks as
        // a group; the list is empty when the design has none.
        var stockExhausts = new List<GameObject>();

        bool longNose = body.Style == CabStyle.LongNose;
        // The radii come from the handling figures, and each wheel's centre is set at its own
        // radius, so the tyres touch the ground at height 0.
        float rf = design.Tuning.FrontWheels.Radius, rr = design.Tuning.RearWheels.Radius;
        float zFront = longNose ? 5.3f : 3.6f;
        float zFrontAxle = longNose ? 3.9f : 2.5f;
        // Only the value 2 gives a tandem; any other count builds a single axle. The foremost axle
        // comes first, and the code below relies on that order when it takes the last entry as the
        // rearmost.
        float[] rearAxles = body.RearAxles == 2 ? new[] { -1.0f, -2.35f } : new[] { -1.4f };
        float zRear = rearAxles[^1] - 1.1f;
        // The average puts the coupling midway between two axles: (-1.0 - 2.35) / 2 = -1.675. With
        // one axle it is that axle's own place, -1.4.
        float hitchZ = rearAxles.Average();
        chassis.hitchPoint = new Vector3(0, HitchHeight, hitchZ);

        // Frame, bumper, fifth wheel.
        float frameLength = zFront - zRear;
        // Boxes are placed by their centre, hence the half length. A long nose with two rear axles
        // runs from -3.45 to 5.3, so the frame is 8.75 long and centred at 0.925.
        Shapes.Box(go, "Frame", new Vector3(0, 0.95f, zRear + frameLength / 2), new Vector3(1.1f, 0.35f, frameLength), RigShapes.Frame);
        Shapes.Box(go, "Bumper", new Vector3(0, 0.75f, zFront - 0.1f), new Vector3(2.5f, 0.45f, 0.3f), body.Trim);
        Shapes.Box(go, "Fifth Wheel", new Vector3(0, HitchHeight - 0.08f, hitchZ), new Vector3(1.6f, 0.12f, 1.3f), Color.FromHex("#3A3A3A"));
        RigShapes.Collider(go, new Vector3(0, 1.0f, zRear + frameLength / 2), new Vector3(2.4f, 0.7f, frameLength));

        // Wheels.
        chassis.frontLeftWheelModel = RigShapes.Wheel(go, "Wheel FL", new Vector3(-1.05f, rf, zFrontAxle), rf);
        chassis.frontRightWheelModel = RigShapes.Wheel(go, "Wheel FR", new Vector3(1.05f, rf, zFrontAxle), rf);
        chassis.rearLeftWheelModel = RigShapes.Wheel(go, "Wheel RL", new Vector3(-1.0f, rr, rearAxles[0]), rr, 0.6f);
        chassis.rearRightWheelModel = RigShapes.Wheel(go, "Wheel RR", new Vector3(1.0f, rr, rearAxles[0]), rr, 0.6f);
        // With a single axle the extra wheels are left unassigned, so code that reads them must
        // allow for that.
        if (rearAxles.Length > 1)
            chassis.extraRearWheelModels = new[]
            {
                RigShapes.Wheel(go, "Wheel RL2", new Vector3(-1.0f, rr, rearAxles[1]), rr, 0.6f),
                RigShapes.Wheel(go, "Wheel RR2", new Vector3(1.0f, rr, rearAxles[1]), rr, 0.6f),
            };
        float fenderZ = rearAxles.Average();
        // The gap between the axles plus a little over one wheel diameter. With a radius of 0.5
        // that is 1.35 + 1.1 = 2.45 for a tandem; a single axle has no gap and gets 1.1.
        float fenderLength = (rearAxles[0] - rearAxles[^1]) + rr * 2.2f;
        Shapes.Box(go, "Rear Fenders", new Vector3(0, rr * 2f + 0.12f, fenderZ), new Vector3(2.5f, 0.08f, fenderLength), RigShapes.Frame);

        // Cab.
        float cabFloor = longNose ? 1.1f : 1.3f;
        float cabTop = cabFloor + body.CabHeight;
        float cabLength = longNose ? 2.1f : 2.3f;
        // On a long nose the cab starts 2.4 behind the front end, at 2.9, which leaves exactly the
        // bonnet's length. If either figure changes, the other must follow.
        float cabFrontZ = longNose ? zFront - 2.4f : zFront;
        float cabBackZ = cabFrontZ - cabLength;
        var shell = go.AddChild("Cab Shell");
        exteriors.Add(shell);
        panels.Add(Shapes.Box(shell, "Cab", new Vector3(0, (cabFloor + cabTop) / 2, cabFrontZ - cabLength / 2), new Vector3(2.45f, body.CabHeight, cabLength), body.Paint));
        // Centred at 0.66 of the cab height and 0.36 of it tall, the glass spans 0.48 to 0.84 of
        // the height. It stands slightly ahead of the cab's front face so the panel does not cover
        // it.
        var windscreen = Shapes.Box(shell, "Windscreen", new Vector3(0, cabFloor + body.CabHeight * 0.66f, cabFrontZ + 0.02f), new Vector3(2.2f, body.CabHeight * 0.36f, 0.04f), RigShapes.Glass);
        windscreen.Unlit = true;
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box(shell, side < 0 ? "Side Window L" : "Side Window R", new Vector3(side * 1.235f, cabFloor + body.CabHeight * 0.66f, cabFrontZ - 0.7f), new Vector3(0.02f, body.CabHeight * 0.33f, 1.0f), RigShapes.Glass).Unlit = true;
        // Attached to the chassis object and not to the shell, so it does not depend on the shell
        // being shown.
        RigShapes.Collider(go, new Vector3(0, (cabFloor + cabTop) / 2, cabFrontZ - cabLength / 2), new Vector3(2.45f, body.CabHeight, cabLength));
        if (body.Sleeper)
        {
            float sleeperTop = cabTop + (longNose ? 0.4f : 0.0f);
            panels.Add(Shapes.Box(shell, "Sleeper", new Vector3(0, (cabFloor + sleeperTop) / 2, cabBackZ - 0.45f), new Vector3(2.45f, sleeperTop - cabFloor, 0.9f), body.Paint));
            Shapes.Box(shell, "Sleeper Stripe", new Vector3(0, cabFloor + 0.35f, cabBackZ - 0.45f), new Vector3(2.47f, 0.25f, 0.92f), body.Trim);
            // From here on the back of the cab means the back of the sleeper. The fairing, stacks,
            // tanks and accessory mounts all read this value, so they must stay below this step.
            // On a cab-over it moves from 1.3 to 0.4.
            cabBackZ -= 0.9f;
        }
        if (body.RoofFairing)
            panels.Add(Shapes.Box(shell, "Roof Fairing", new Vector3(0, cabTop + 0.35f, cabBackZ + 0.8f), new Vector3(2.35f, 0.7f, 1.6f), body.Paint));
        // Slightly wider and longer than the cab, so the stripe stands 0.01 proud of the panels
        // instead of sharing their surface.
        Shapes.Box(shell, "Cab Stripe", new Vector3(0, cabFloor + 0.35f, cabFrontZ - cabLength / 2), new Vector3(2.47f, 0.25f, cabLength + 0.02f), body.Trim);

        if (longNose)
        {
            // Bonnet, grille and front wings stay visible from the cab: the driver looks over them.
            float hoodTop = cabFloor + 1.25f;
            // Fills the 2.4 between the cab's front and the front end: from 2.9 to 5.3, centred at
            // 4.1.
            panels.Add(Shapes.Box(go, "Bonnet", new Vector3(0, (cabFloor + hoodTop) / 2, cabFrontZ + 1.2f), new Vector3(1.9f, hoodTop - cabFloor, 2.4f), body.Paint));
            Shapes.Box(go, "Grille", new Vector3(0, (cabFloor + hoodTop) / 2, zFront + 0.02f), new Vector3(1.5f, hoodTop - cabFloor - 0.1f, 0.06f), RigShapes.Chrome);
            panels.Add(Shapes.Box(go, "Wings", new Vector3(0, rf * 2f + 0.1f, zFrontAxle), new Vector3(2.5f, 0.12f, rf * 2.6f), body.Paint));
            RigShapes.Collider(go, new Vector3(0, (cabFloor + hoodTop) / 2, cabFrontZ + 1.2f), new Vector3(1.9f, hoodTop - cabFloor, 2.4f));
            foreach (var side in new[] { -1f, 1f })
                Headlight(go, side, new Vector3(side * 1.05f, rf * 2f + 0.3f, zFrontAxle + 0.5f), new Vector3(0.35f, 0.3f, 0.2f));
        }
        else
        {
            // Belongs to the shell, unlike the long nose's grille, so it disappears with the cab
            // in the driver's view.
            Shapes.Box(shell, "Grille", new Vector3(0, cabFloor + 0.55f, cabFrontZ + 0.03f), new Vector3(1.6f, 0.7f, 0.04f), body.Trim);
            foreach (var side in new[] { -1f, 1f })
                Headlight(go, side, new Vector3(side * 0.95f, 0.8f, zFront + 0.06f), new Vector3(0.4f, 0.22f, 0.06f));
        }
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box(go, side < 0 ? "Tail Lamp L" : "Tail Lamp R", new Vector3(side * 1.0f, 0.9f, zRear - 0.02f), new Vector3(0.3f, 0.15f, 0.05f), RigShapes.TailLamp);
        // Amber marker lamps along the front of the cab roof.
        for (int i = 0; i < 3; i++)
            Shapes.Box(shell, $"Marker Lamp {i}", new Vector3((i - 1) * 0.55f, cabTop + 0.05f, cabFrontZ - 0.12f), new Vector3(0.2f, 0.1f, 0.1f), RigShapes.MarkerLamp);

        // Exhaust stacks behind the cab and the tanks below it.
        for (int i = 0; i < body.ExhaustStacks; i++)
        {
            // The first stack stands on the left and a second on the right, so a design with one
            // stack has it on the left.
            float x = i == 0 ? -1.05f : 1.05f;
            float top = cabTop + 0.9f;
            stockExhausts.Add(Shapes.Cylinder(go, $"Exhaust Stack {i}", new Vector3(x, (cabFloor + top) / 2, cabBackZ - 0.2f), 0.2f, top - cabFloor, RigShapes.Chrome, upright: true).GameObject);
        }
        Shapes.Cylinder(go, "Fuel Tank", new Vector3(-1.0f, 0.85f, cabBackZ + 0.55f), 0.6f, 1.1f, RigShapes.Chrome);
        Shapes.Box(go, "Battery Box", new Vector3(1.0f, 0.85f, cabBackZ + 0.55f), new Vector3(0.5f, 0.5f, 0.9f), RigShapes.Frame);

        // Side mirrors on arms at the cab's front corners.
        var sideMirrors = go.AddChild("Side Mirrors");
        float mirrorY = cabFloor + body.CabHeight * 0.6f;
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box(sideMirrors, side < 0 ? "Arm L" : "Arm R", new Vector3(side * 1.35f, mirrorY, cabFrontZ - 0.25f), new Vector3(0.3f, 0.05f, 0.05f), RigShapes.Frame);
            Shapes.Box(sideMirrors, side < 0 ? "Glass L" : "Glass R", new Vector3(side * 1.5f, mirrorY, cabFrontZ - 0.25f), new Vector3(0.08f, 0.55f, 0.28f), RigShapes.Frame);
        }
        // The mirror view: what the driver's left mirror shows, back along the rig and a little outward.
        var mirror = go.AddChild("Mirror");
        chassis.mirror = mirror;
        // A yaw of 180 looks straight back; the further 8 degrees swing the view towards -X, away
        // from the truck's side.
        var mirrorCamera = mirror.AddChild("Mirror Camera").At(new Vector3(-1.62f, mirrorY + 0.15f, cabFrontZ - 0.3f)).Rotated(new Vector3(4f, 188f, 0f)).AddComponent<Camera>();
        // The same id is the sprite of the picture in DrivingControlsBuilder, which is how this
        // camera's image reaches the screen.
        mirrorCamera.TargetTexture = RearViewMirror.PictureId;
        // 320 by 120 matches the on-screen picture: the 330 by 130 frame less 5 on each edge.
        // Change them together or the image is stretched.
        mirrorCamera.TargetWidth = 320;
        mirrorCamera.TargetHeight = 120;
        mirrorCamera.MirrorImage = true;
        mirrorCamera.FieldOfView = 32f;
        mirrorCamera.Near = 0.3f;
        mirrorCamera.Far = 160f;

        // The cab as the driver sees it (left-hand drive, seat on −X).
        var interior = go.AddChild("Interior");
        interiors.Add(interior);
        var driver = new Vector3(-0.55f, cabFloor, cabFrontZ);
        Shapes.Box(interior, "Dashboard", new Vector3(0, cabFloor + 0.95f, cabFrontZ - 0.35f), new Vector3(2.3f, 0.35f, 0.6f), Color.FromHex("#30343A"));
        Shapes.Box(interior, "Roof Lining", new Vector3(0, cabTop - 0.08f, cabFrontZ - 0.3f), new Vector3(2.4f, 0.16f, 0.6f), Color.FromHex("#55595F"));
        // The pillars are seen from inside but wear the body paint, so they join the panels and
        // are repainted with the outside.
        foreach (var side in new[] { -1f, 1f })
            panels.Add(Shapes.Box(interior, side < 0 ? "Pillar L" : "Pillar R", new Vector3(side * 1.15f, cabFloor + body.CabHeight * 0.66f, cabFrontZ - 0.05f), new Vector3(0.14f, body.CabHeight * 0.42f, 0.1f), body.Paint));
        Shapes.Box(interior, "Seat", new Vector3(driver.X, cabFloor + 0.5f, cabFrontZ - 1.45f), new Vector3(0.6f, 0.9f, 0.5f), Color.FromHex("#22252A"));
        var wheelMount = interior.AddChild("Steering Wheel").At(new Vector3(driver.X, cabFloor + 1.2f, cabFrontZ - 0.75f)).Rotated(new Vector3(-30, 180, 0));
        // The rim has its own child object because the cylinder must be tipped 90 degrees to face
        // along the mount's Z axis. The spoke lies in the mount's own axes, and the animator sits
        // on the mount, above both.
        var rim = wheelMount.AddChild("Rim").Rotated(new Vector3(90, 0, 0)).AddComponent<MeshRenderer>();
        rim.Shape = MeshShape.Cylinder;
        rim.Size = new Vector3(0.46f, 0.04f, 0.46f);
        rim.Color = Color.FromHex("#111111");
        Shapes.Box(wheelMount, "Spoke", Vector3.Zero, new Vector3(0.44f, 0.05f, 0.06f), Color.FromHex("#444444"));
        chassis.wheelAnimator = wheelMount.AddComponent<SteeringWheelAnimator>();

        // Camera mounts: the driver's seat (cab view) and one over the front bumper.
        var seat = go.AddChild("Driver View").At(new Vector3(driver.X, cabFloor + 1.6f, cabFrontZ - 1.2f));
        var cabCam = seat.AddComponent<HoodCamera>();
        cabCam.bInterior = true;
        cabCam.fov = 65f;
        // This view sits 0.4 ahead of the front end. It leaves bInterior unset, so it counts as an
        // outside view.
        var bonnet = go.AddChild("Bumper View").At(new Vector3(0, longNose ? cabFloor + 1.9f : 1.9f, zFront + 0.4f));
        bonnet.AddComponent<HoodCamera>().fov = 55f;
        chassis.hoodCameras = new List<GameObject> { seat, bonnet };

        // Midway between the front axle and the middle of the rear axles, then 0.3 further back. A
        // cab-over with one rear axle gives (2.5 - 1.4) / 2 - 0.3 = 0.25.
        chassis.COM = go.AddChild("COM").At(new Vector3(0, 1.0f, (zFrontAxle + rearAxles.Average()) / 2 - 0.3f)).Transform;

        // Guards stop below the windscreen of a cab-over and below the bonnet's top on a long nose.
        float guardTop = longNose ? cabFloor + 1.05f : cabFloor + 0.35f;
        var mounts = new AccessoryModelBuilder.Mounts(zFront, guardTop, cabFloor, cabTop, cabFrontZ, cabBackZ);
        // Comes last because it needs the finished panel and exhaust lists and the final cab back.
        var accessory = AccessoryModelBuilder.Build(go, design.CatalogItemId, mounts, accessories, new PaintMaterial(panels, body.Paint), stockExhausts);
        return new Parts(chassis, mirror, interiors, exteriors, new Vector3(0, cabTop, cabFrontZ), accessory);
    }

    /// <summary>A headlamp with its beam: a spot light shining ahead and a little down, switched with the lamps (<see cref="RigLamps"/>).</summary>
    private static void Headlight(GameObject go, float side, Vector3 at, Vector3 size)
    {
        var lamp = Shapes.Box(go, side < 0 ? "Headlight L" : "Headlight R", at, size, RigShapes.Lamp);
        // The beam starts 0.05 ahead of the lamp's front face, whatever the lamp's depth. The yaw
        // takes the sign of the side, so the two beams spread outwards by 4 degrees each.
        var beam = lamp.GameObject.AddChild("Beam").At(new Vector3(0, 0, size.Z / 2 + 0.05f)).Rotated(new Vector3(7f, side * 4f, 0)).AddComponent<Light>();
        beam.Kind = LightKind.Spot;
        beam.Color = RigShapes.Lamp;
        beam.Intensity = 1.6f;
        beam.Range = 45f;
        beam.SpotAngle = 50f;
    }
}
