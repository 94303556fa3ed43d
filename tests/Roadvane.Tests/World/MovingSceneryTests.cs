/*
 * Checks two components that move parts of a model: PhysicsAnimations, which turns and bobs parts
 * according to a body's motion, and Rotator, which copies another transform's rotation. Rig builds
 * a body with one part and a player object; a test sets the body's velocity, steps the game and
 * reads the part's local pose. Each test disposes of its game.
 */
using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Tests.World;

public class MovingSceneryTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(float startYaw, Vector3 target, bool clockwise = true)
        {
            Game.LoadScene("Rig", scene =>
            {
                var body = scene.CreateRoot("Body");
                Body = body.AddComponent<Rigidbody>();
                // Without gravity the body's vertical speed is only what a test gives it, so a
                // fall cannot creep in and bob the part.
                Body.UseGravity = false;
                body.AddComponent<SphereCollider>();
                Part = body.AddChild("Chain").At(new Vector3(0, 1, 0)).Rotated(new Vector3(0, startYaw, 0)).Transform;
                Animations = body.AddComponent<PhysicsAnimations>();
                Animations.rigidbody = Body;
                Animations.rotation = target;
                Animations.rotationMultiplier = 0;
                Animations.rotationObjects = [new PhysicsAnimations.RotationObjects { transform = Part, bClockWise = clockwise }];
                Player = scene.CreateRoot("Player");
                Animations.target = Player.Transform;
            });
        }

        public TestGame Game { get; } = new();
        public Rigidbody Body { get; private set; } = null!;
        public Transform Part { get; private set; } = null!;
        public PhysicsAnimations Animations { get; private set; } = null!;
        public GameObject Player { get; private set; } = null!;

        /// <summary>
        /// Folds the yaw into a signed angle around 0, so 350 reads as −10 and a swing through 0
        /// gives no jump in the numbers.
        /// </summary>
        public float SignedYaw => MathUtil.DeltaAngle(0, Part.LocalEulerAngles.Y);

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(350f, 10f, true, 10f)]   // through 0, not back round through 180
    [InlineData(10f, 350f, true, -10f)]
    [InlineData(5f, 10f, false, -10f)]   // the other hand turns to 360 − 10
    public void A_part_swings_to_its_target_the_short_way_round(float startYaw, float targetYaw, bool clockwise, float endYaw)
    {
        using var rig = new Rig(startYaw, new Vector3(0, targetYaw, 0), clockwise);
        var yaws = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            // Set again before each step so that the part sees the same 10 m/s throughout,
            // whatever the physics step does to the velocity.
            rig.Body.Velocity = new Vector3(0, 0, 10);
            rig.Game.Step();
            yaws.Add(rig.SignedYaw);
        }

        Assert.Equal(endYaw, yaws[^1], 2);
        // The final yaw alone would not tell the two ways round apart. From 350 to 10 the short
        // way stays within −10 to 10, while the long way would pass 180 and leave this range.
        Assert.All(yaws, y => Assert.InRange(y, -20f, 20f));
    }

    [Fact]
    public void Braking_turns_the_part_back_at_a_rate_that_grows_with_speed()
    {
        using var rig = new Rig(0, new Vector3(0, 30, 0));
        // The part has to rest at its 30 degree target first, since the first braking step is
        // measured from exactly that angle.
        for (var i = 0; i < 200; i++) { rig.Body.Velocity = new Vector3(0, 0, 10); rig.Game.Step(); }
        Assert.Equal(30, rig.SignedYaw, 2);

        rig.Animations.brakeInput = 1;
        rig.Body.Velocity = new Vector3(0, 0, 5);
        rig.Game.Step();
        var slow = 30 - rig.SignedYaw;
        rig.Body.Velocity = new Vector3(0, 0, 20);
        // Read again so that the second difference holds one step only: 5 m/s gives 0.1 degrees
        // and 20 m/s gives 0.4.
        var before = rig.SignedYaw;
        rig.Game.Step();
        var fast = before - rig.SignedYaw;
        Assert.Equal(5 * 0.02f, slow, 2);
        Assert.Equal(20 * 0.02f, fast, 2);
    }

    [Fact]
    public void A_standing_body_leaves_the_parts_alone_but_bobs_them_back_to_their_place()
    {
        using var rig = new Rig(20, new Vector3(0, 60, 0));
        rig.Body.Velocity = new Vector3(0, -10, 0);
        rig.Game.Step();
        // Falling at 10 m/s: bobbed, and turned because the speed is above 2.
        Assert.True(rig.Part.LocalPosition.Y > 1);

        rig.Body.Velocity = Vector3.Zero;
        var yaw = rig.SignedYaw;
        // Braking turns a part back while the body moves, so with the brake on an unchanged yaw
        // shows that standing still stops this too.
        rig.Animations.brakeInput = 1;
        rig.Game.Step(5);
        Assert.Equal(yaw, rig.SignedYaw, 3);
        // An exact comparison: within five steps the part must land on its starting place, not
        // just come near it.
        Assert.Equal(new Vector3(0, 1, 0), rig.Part.LocalPosition);
    }

    [Fact]
    public void Without_a_player_vehicle_nothing_moves()
    {
        using var rig = new Rig(0, new Vector3(0, 30, 0));
        rig.Player.SetActive(false);
        // The velocity has a falling and a forward share, so either bobbing or turning would show
        // if the inactive player were ignored.
        for (var i = 0; i < 20; i++) { rig.Body.Velocity = new Vector3(0, -3, 10); rig.Game.Step(); }

        Assert.Equal(0, rig.SignedYaw, 3);
        Assert.Equal(new Vector3(0, 1, 0), rig.Part.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rotator_copies_its_targets_rotation(bool local)
    {
        using var game = new TestGame();
        Transform follower = null!, leader = null!;
        game.LoadScene("Rotator", scene =>
        {
            leader = scene.CreateRoot("Wheel").Transform;
            // The parent's 90 degree yaw makes the follower's local and world rotations differ;
            // without it both cases would pass whichever one the rotator wrote.
            var parent = scene.CreateRoot("Frame").Rotated(new Vector3(0, 90, 0));
            follower = parent.AddChild("Hub").Transform;
            var r = follower.GameObject.AddComponent<Rotator>();
            r.target = leader;
            r.bLocal = local;
        });
        leader.Rotation = MathUtil.FromEulerDegrees(new Vector3(30, 0, 0));
        game.Step();

        var got = local ? follower.LocalRotation : follower.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. Writing
        // to the wrong space would leave 90 degrees between the two and a dot product of about
        // 0.71.
        Assert.True(MathF.Abs(Quaternion.Dot(got, leader.Rotation)) > 0.9999f);
    }
}
