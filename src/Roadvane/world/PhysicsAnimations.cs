using System.Numerics;
using Roadvane.Engine;
using Roadvane.World;

/// <summary>
/// Swings and shakes parts that ride on a moving body (loose cargo, chains, flaps): above 2 m/s they
/// turn towards a set angle and jitter, while the player brakes they turn back, and they always bob
/// with the body's vertical speed.
/// <para>
/// Each part's angles are kept here, as signed degrees, rather than read back from its rotation:
/// read-back Euler angles come in 0..360, and a part swinging to −10° would then run the long way
/// round through 180°.
/// </para>
/// </summary>
public sealed class PhysicsAnimations : Component
{
    public const float SwingSpeed = 2f;

    /// <summary>One animated part.</summary>
    public sealed class RotationObjects
    {
        public Transform? transform;
        public Vector3 defaultRot;
        public Vector3 defaultLocalPos;
        public bool bClockWise = true;

        /// <summary>The part's present angles, signed degrees.</summary>
        internal Vector3 current;
    }

    public Rigidbody? rigidbody;
    public RotationObjects[] rotationObjects = [];
    public Vector3 rotation;
    public float vibrationMultiplier = 0.01f;
    public float rotationMultiplier = 0.01f;

    /// <summary>The player's vehicle (see <see cref="PlayerVehicle"/>); the parts move only while there is one.</summary>
    public Transform? target;

    /// <summary>Brake input of a stand-in player (0 to 1); the kit's active vehicle's own input wins when there is one.</summary>
    public float brakeInput;

    protected override void Start()
    {
        foreach (var part in rotationObjects)
        {
            if (part.transform == null) continue;
            part.defaultRot = part.transform.LocalEulerAngles;
            part.defaultLocalPos = part.transform.LocalPosition;
            part.current = Signed(part.defaultRot);
        }
    }

    protected override void FixedUpdate()
    {
        if (rigidbody == null || !PlayerVehicle.TryGetPosition(target, out _)) return;
        var v = rigidbody.Velocity;
        var speed = v.Length();
        var dt = Time.FixedDeltaTime;
        var braking = PlayerVehicle.BrakeInput(brakeInput) > 0;
        foreach (var part in rotationObjects)
        {
            var tf = part.transform;
            if (tf == null) continue;
            if (braking)
            {
                part.current = MathUtil.MoveTowards(part.current, Signed(part.defaultRot), dt * speed);
                tf.LocalEulerAngles = part.current;
            }
            else if (speed > SwingSpeed)
            {
                var goal = part.bClockWise ? rotation : new Vector3(-rotation.X, 360f - rotation.Y, -rotation.Z);
                part.current = MathUtil.MoveTowards(part.current, Signed(goal), dt * speed);
                tf.LocalEulerAngles = part.current;
                var jitter = (Random.Shared.NextSingle() * 2f - 1f) * rotationMultiplier * speed;
                tf.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, jitter * MathUtil.Deg2Rad);
            }
            tf.LocalPosition = part.defaultLocalPos + new Vector3(0, -v.Y * dt * vibrationMultiplier, 0);
        }
    }

    /// <summary>Each angle in −180..180, so moving between two of them takes the short way.</summary>
    internal static Vector3 Signed(Vector3 degrees) =>
        new(MathUtil.DeltaAngle(0, degrees.X), MathUtil.DeltaAngle(0, degrees.Y), MathUtil.DeltaAngle(0, degrees.Z));

    protected override void OnCloned() =>
        rotationObjects = rotationObjects.Select(p => new RotationObjects { transform = p.transform, bClockWise = p.bClockWise }).ToArray();
}
