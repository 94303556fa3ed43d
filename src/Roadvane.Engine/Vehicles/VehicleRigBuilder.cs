using System.Numerics;

namespace Roadvane.Engine.Vehicles;

/// <summary>
/// Builds a plain tractor unit and trailer from boxes and wheel models, for test drives, benchmarks and
/// as the default rig when a chassis brings no models of its own. The object's origin is on the ground
/// under the vehicle; +Z is forward. The colliders of each body sit together on one child "Colliders"
/// carrying <c>tag</c> and <c>layer</c>, so a sensor that takes the box volumes of the object it met gets them all.
/// </summary>
public static class VehicleRigBuilder
{
    public static VehicleController BuildTruck(Scene scene, string name, Vector3 position, Quaternion rotation, VehicleTuning? tuning = null, string tag = "Player", int layer = 0)
    {
        tuning ??= new VehicleTuning();
        var go = scene.CreateRoot(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Tag = tag;
        go.Layer = layer;
        var body = go.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var colliders = go.AddChild("Colliders");
        colliders.Tag = tag;
        colliders.Layer = layer;
        AddBox(colliders, go.AddChild("Chassis"), new Vector3(0, 1.3f, 0.3f), new Vector3(2.5f, 1.0f, 6.8f), new Color(0.25f, 0.25f, 0.28f));
        AddBox(colliders, go.AddChild("Cab"), new Vector3(0, 2.6f, 2.2f), new Vector3(2.5f, 1.8f, 2.2f), new Color(0.8f, 0.15f, 0.1f));
        float r = tuning.FrontWheels.Radius, rr = tuning.RearWheels.Radius;
        var models = new[]
        {
            WheelModel(go, "FL", new Vector3(-1.05f, r, 2.4f), r), WheelModel(go, "FR", new Vector3(1.05f, r, 2.4f), r),
            WheelModel(go, "RL", new Vector3(-1.05f, rr, -1.4f), rr), WheelModel(go, "RR", new Vector3(1.05f, rr, -1.4f), rr),
            WheelModel(go, "RL2", new Vector3(-1.05f, rr, -2.75f), rr), WheelModel(go, "RR2", new Vector3(1.05f, rr, -2.75f), rr),
        };
        var vehicle = AddVehicle(go, tuning);
        vehicle.WheelModels = models;
        vehicle.HitchPoint = new Vector3(0, 1.25f, -2.05f);
        body.CenterOfMass = new Vector3(0, 1.0f, 0.2f);
        return vehicle;
    }

    /// <summary>
    /// Makes <paramref name="go"/> a kit vehicle: the controller with <paramref name="tuning"/>, then its
    /// tank, its health and its lamps. The parts come after the controller so that each physics step
    /// they act on what the engine did in that step (the tank burns by this step's load).
    /// </summary>
    public static VehicleController AddVehicle(GameObject go, VehicleTuning? tuning = null)
    {
        var vehicle = go.AddComponent<VehicleController>();
        if (tuning != null) vehicle.Tuning = tuning;
        go.AddComponent<VehicleFuel>();
        go.AddComponent<VehicleDamage>();
        go.AddComponent<VehicleLights>();
        return vehicle;
    }

    /// <summary>A box trailer standing behind <paramref name="tractor"/>, coupled when it starts.</summary>
    public static VehicleTrailer BuildTrailer(Scene scene, string name, VehicleController tractor, TrailerTuning? tuning = null, string tag = "Player", int layer = 0)
    {
        tuning ??= new TrailerTuning();
        var go = scene.CreateRoot(name);
        go.Tag = tag;
        go.Layer = layer;
        var pin = new Vector3(0, 1.25f, 5.0f);
        var rot = tractor.Transform.Rotation;
        go.Transform.SetPositionAndRotation(tractor.Transform.TransformPoint(tractor.HitchPoint) - Vector3.Transform(pin, rot), rot);
        var body = go.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var colliders = go.AddChild("Colliders");
        colliders.Tag = tag;
        colliders.Layer = layer;
        AddBox(colliders, go.AddChild("Box"), new Vector3(0, 2.5f, 0), new Vector3(2.5f, 2.6f, 12f), new Color(0.85f, 0.85f, 0.8f));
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

    private static void AddBox(GameObject colliders, GameObject visual, Vector3 center, Vector3 size, Color color)
    {
        var box = colliders.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        var mr = visual.AddComponent<MeshRenderer>();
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
