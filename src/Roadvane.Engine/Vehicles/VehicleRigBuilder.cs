using System.Numerics;

namespace Roadvane.Engine.Vehicles;

/// <summary>
/// Builds a plain tractor unit and trailer from boxes and wheel models, for test drives, benchmarks and
/// as the default rig when a chassis brings no models of its own. The object's origin is on the ground
/// under the vehicle; +Z is forward.
/// </summary>
public static class VehicleRigBuilder
{
    public static VehicleController BuildTruck(Scene scene, string name, Vector3 position, Quaternion rotation, VehicleTuning? tuning = null)
    {
        tuning ??= new VehicleTuning();
        var go = scene.CreateRoot(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Tag = "Player";
        var body = go.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var chassis = go.AddChild("Chassis");
        AddBox(chassis, new Vector3(0, 1.3f, 0.3f), new Vector3(2.5f, 1.0f, 6.8f), new Color(0.25f, 0.25f, 0.28f));
        var cab = go.AddChild("Cab");
        AddBox(cab, new Vector3(0, 2.6f, 2.2f), new Vector3(2.5f, 1.8f, 2.2f), new Color(0.8f, 0.15f, 0.1f));
        float r = tuning.FrontWheels.Radius, rr = tuning.RearWheels.Radius;
        var models = new[]
        {
            WheelModel(go, "FL", new Vector3(-1.05f, r, 2.4f), r), WheelModel(go, "FR", new Vector3(1.05f, r, 2.4f), r),
            WheelModel(go, "RL", new Vector3(-1.05f, rr, -1.4f), rr), WheelModel(go, "RR", new Vector3(1.05f, rr, -1.4f), rr),
            WheelModel(go, "RL2", new Vector3(-1.05f, rr, -2.75f), rr), WheelModel(go, "RR2", new Vector3(1.05f, rr, -2.75f), rr),
        };
        var vehicle = go.AddComponent<VehicleController>();
        vehicle.Tuning = tuning;
        vehicle.WheelModels = models;
        vehicle.HitchPoint = new Vector3(0, 1.25f, -2.05f);
        body.CenterOfMass = new Vector3(0, 1.0f, 0.2f);
        return vehicle;
    }

    /// <summary>A box trailer standing behind <paramref name="tractor"/>, coupled when it starts.</summary>
    public static VehicleTrailer BuildTrailer(Scene scene, string name, VehicleController tractor, TrailerTuning? tuning = null)
    {
        tuning ??= new TrailerTuning();
        var go = scene.CreateRoot(name);
        go.Tag = "Player";
        var pin = new Vector3(0, 1.25f, 5.0f);
        var rot = tractor.Transform.Rotation;
        go.Transform.SetPositionAndRotation(tractor.Transform.TransformPoint(tractor.HitchPoint) - Vector3.Transform(pin, rot) + Vector3.Transform(Vector3.UnitY * 0.0f, rot), rot);
        var body = go.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        AddBox(go.AddChild("Box"), new Vector3(0, 2.5f, 0), new Vector3(2.5f, 2.6f, 12f), new Color(0.85f, 0.85f, 0.8f));
        float r = tuning.Wheels.Radius;
        var models = new[]
        {
            WheelModel(go, "L1", new Vector3(-1.05f, r, -4.0f), r), WheelModel(go, "R1", new Vector3(1.05f, r, -4.0f), r),
            WheelModel(go, "L2", new Vector3(-1.05f, r, -5.3f), r), WheelModel(go, "R2", new Vector3(1.05f, r, -5.3f), r),
        };
        var trailer = go.AddComponent<VehicleTrailer>();
        trailer.Tuning = tuning;
        trailer.WheelModels = models;
        trailer.HitchPoint = pin;
        trailer.AttachOnStart = tractor;
        body.CenterOfMass = new Vector3(0, 1.8f, -0.5f);
        return trailer;
    }

    private static void AddBox(GameObject go, Vector3 center, Vector3 size, Color color)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Shape = MeshShape.Box;
        mr.Size = size;
        mr.Offset = center;
        mr.Color = color;
    }

    private static Transform WheelModel(GameObject parent, string name, Vector3 at, float radius)
    {
        var go = parent.AddChild("Wheel " + name).At(at).Rotated(new Vector3(0, 0, 90));
        var mr = go.AddComponent<MeshRenderer>();
        mr.Shape = MeshShape.Cylinder;
        mr.Size = new Vector3(radius * 2f, 0.4f, radius * 2f);
        mr.Color = new Color(0.08f, 0.08f, 0.08f);
        return go.Transform;
    }
}
