using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>
/// The direction arrow above the truck: turns level towards the guidance point
/// (<see cref="GamePlayController.closestPoint"/>) by at most 30 degrees a second. Hidden in the menu, where
/// the truck is the garage's showroom truck.
/// </summary>
public sealed class TruckDirectionArrow : Component
{
    /// <summary>Degrees per second the arrow turns.</summary>
    public const float TurnRate = 30f;

    /// <summary>The arrow's object (shown outside the menu).</summary>
    public GameObject? goArrow;
    /// <summary>The arrow that is turned.</summary>
    public Transform? arrow;

    protected override void Start()
    {
        bool menu = PlayerChoices.IsMenu();
        goArrow?.SetActive(!menu);
        arrow?.GameObject.SetActive(!menu);
    }

    protected override void Update()
    {
        if (!VehicleSceneManager.IsInitialized || arrow == null) return;
        // The point is brought to the arrow's height, so the arrow turns about the vertical only.
        var point = GamePlayController.closestPoint;
        point.Y = arrow.Position.Y;
        GamePlayController.closestPoint = point;
        var along = point - arrow.Position;
        if (along.LengthSquared() <= 1e-6f) return;
        var target = MathUtil.LookRotation(Vector3.Normalize(along), Transform.Up);
        arrow.Rotation = RotateTowards(arrow.Rotation, target, TurnRate * Time.DeltaTime);
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f);
        float angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
