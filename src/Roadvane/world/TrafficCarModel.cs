using System.Numerics;
using Roadvane.Engine;

namespace Roadvane.World;

/// <summary>
/// The traffic car templates: a body, a cabin with dark glass and four wheels, all boxes and
/// cylinders, with a kinematic body and one box collider on the traffic layer.
/// </summary>
public static class TrafficCarModel
{
    public enum Kind
    {
        Sedan,
        Hatchback,
        Van,
    }

    /// <summary>
    /// The collider reaches above the roof: the cars' look-ahead rays run 2 m above the road, and
    /// a car must be seen by the one behind it.
    /// </summary>
    public static readonly Vector3 ColliderSize = new(1.9f, 2.1f, 4.4f);

    /// <summary>An inactive template car below <paramref name="parent"/>, facing +Z with its origin on the road.</summary>
    public static TrafficCar Build(GameObject parent, string name, Kind kind, Color paint)
    {
        var car = parent.AddChild(name);
        car.Tag = TrafficCar.TrafficCarTag;
        car.Layer = TrafficCar.SensingLayer;
        var (length, cabinLength, cabinHeight, cabinShift) = kind switch
        {
            Kind.Hatchback => (3.8f, 2.2f, 0.65f, -0.35f),
            Kind.Van => (4.6f, 3.4f, 1.05f, -0.4f),
            _ => (4.3f, 2.2f, 0.6f, -0.2f),
        };
        Part(car, "Body", new Vector3(0, 0.68f, 0), new Vector3(1.8f, 0.62f, length), paint);
        Part(car, "Cabin", new Vector3(0, 0.99f + cabinHeight / 2, cabinShift), new Vector3(1.62f, cabinHeight, cabinLength), paint);
        Part(car, "Glass", new Vector3(0, 0.99f + cabinHeight * 0.45f, cabinShift), new Vector3(1.66f, cabinHeight * 0.62f, cabinLength - 0.35f),
            CityPalette.CarGlass);
        Part(car, "Lights", new Vector3(0, 0.75f, length / 2), new Vector3(1.5f, 0.14f, 0.04f), Color.FromHex("#FFF4D6")).Unlit = true;
        Part(car, "Tail", new Vector3(0, 0.8f, -length / 2), new Vector3(1.5f, 0.14f, 0.04f), Color.FromHex("#B3171B")).Unlit = true;

        var wheels = car.AddChild("Wheels");
        var axle = length / 2 - 0.8f;
        foreach (var z in new[] { axle, -axle })
            foreach (var x in new[] { -0.86f, 0.86f })
            {
                var wheel = wheels.AddChild(z > 0 ? (x < 0 ? "FL" : "FR") : (x < 0 ? "RL" : "RR"))
                    .At(new Vector3(x, 0.34f, z)).Rotated(new Vector3(0, 0, 90));
                var r = wheel.AddComponent<MeshRenderer>();
                r.Shape = MeshShape.Cylinder;
                r.Size = new Vector3(0.68f, 0.24f, 0.68f);
                r.Color = CityPalette.TyreRubber;
            }

        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 1200f;
        var box = car.AddComponent<BoxCollider>();
        box.Size = ColliderSize;
        box.Center = new Vector3(0, 0.3f + ColliderSize.Y / 2, 0);
        var driver = car.AddComponent<TrafficCar>();
        TrafficCarSound.Attach(car);
        car.SetActive(false);
        return driver;
    }

    private static MeshRenderer Part(GameObject car, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = car.AddChild(name).At(at);
        go.Layer = TrafficCar.SensingLayer;
        var r = go.AddComponent<MeshRenderer>();
        r.Size = size;
        r.Color = color;
        return r;
    }
}
