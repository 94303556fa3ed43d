using System.Numerics;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class PhysicsTests
{
    private sealed class TriggerLog : Component
    {
        public List<string> Events { get; } = new();
        public List<long> Frames { get; } = new();
        private void Add(string e) { Events.Add(e); Frames.Add(Time.FrameCount); }
        protected internal override void OnTriggerEnter(Collider other) => Add("enter " + other.GameObject.Name);
        protected internal override void OnTriggerStay(Collider other) => Add("stay " + other.GameObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Add("exit " + other.GameObject.Name);
    }

    private sealed class HitLog : Component
    {
        public List<Collision> Hits { get; } = new();
        protected internal override void OnCollisionEnter(Collision collision) => Hits.Add(collision);
    }

    private static GameObject Ground(Scene s, float y = 0f)
    {
        var g = s.CreateRoot("Ground").At(new Vector3(0, y - 0.5f, 0));
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return g;
    }

    private static Rigidbody Crate(Scene s, string name, Vector3 at, float mass = 10f)
    {
        var go = s.CreateRoot(name).At(at);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void A_box_falls_and_comes_to_rest_on_static_ground()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        HitLog? log = null;
        game.LoadScene("S", s =>
        {
            Ground(s);
            crate = Crate(s, "Crate", new Vector3(0, 5, 0));
            log = crate.GameObject.AddComponent<HitLog>();
        });
        game.StepSeconds(0.5f);
        Assert.True(crate!.Transform.Position.Y < 4.5f, "falls under gravity");
        game.StepSeconds(3f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.True(crate.IsSleeping, "a body at rest goes to sleep");
        var hit = Assert.Single(log!.Hits);
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.True(hit.Impulse > 10f * 5f, $"impact impulse {hit.Impulse} reflects a 10 kg box landing at ~9 m/s");
        Assert.True(hit.Normal.Y > 0.9f, "normal points up into the box");
    }

    [Fact]
    public void A_trigger_reports_enter_stay_and_exit_once_each_at_the_right_steps()
    {
        using var game = new TestGame();
        TriggerLog? zoneLog = null, carLog = null;
        GameObject? car = null;
        game.LoadScene("S", s =>
        {
            var zone = s.CreateRoot("Zone").At(new Vector3(0, 0, 10));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 4);
            box.IsTrigger = true;
            zoneLog = zone.AddComponent<TriggerLog>();
            car = s.CreateRoot("Car");
            car.AddComponent<BoxCollider>();
            var rb = car.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            carLog = car.AddComponent<TriggerLog>();
        });
        Assert.Empty(zoneLog!.Events);
        // Move 1 m per step along +z: the car (1 m box) overlaps the zone (z 8..12) from z = 7.5 to 12.5.
        var frames = new List<long>();
        for (int i = 1; i <= 16; i++)
        {
            car!.Transform.Position = new Vector3(0, 0, i);
            game.Step();
        }
        Assert.Equal("enter Car", zoneLog.Events[0]);
        Assert.Equal("exit Car", zoneLog.Events[^1]);
        Assert.Single(zoneLog.Events, e => e.StartsWith("enter", StringComparison.Ordinal));
        Assert.Single(zoneLog.Events, e => e.StartsWith("exit", StringComparison.Ordinal));
        // Inside at z = 8..12: enter at 8, stay at 9..12, exit once it stands at 13.
        Assert.Equal(4, zoneLog.Events.Count(e => e.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal(zoneLog.Frames[0] + 5, zoneLog.Frames[^1]);
        // The other side hears the same, naming the zone.
        Assert.Equal(new[] { "enter Zone", "stay Zone", "stay Zone", "stay Zone", "stay Zone", "exit Zone" }, carLog!.Events);
    }

    [Fact]
    public void Triggers_push_nothing_and_scenery_does_not_trigger_scenery()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        TriggerLog? log = null;
        game.LoadScene("S", s =>
        {
            Ground(s);
            var zone = s.CreateRoot("Zone").At(new Vector3(0, 1, 0));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 3, 3);
            box.IsTrigger = true;
            log = zone.AddComponent<TriggerLog>();
            crate = Crate(s, "Crate", new Vector3(0, 2, 0));
        });
        game.StepSeconds(2f);
        Assert.InRange(crate!.Transform.Position.Y, 0.45f, 0.55f); // fell through the trigger onto the ground
        Assert.DoesNotContain(log!.Events, e => e.Contains("Ground"));
        Assert.Equal("enter Crate", log.Events[0]);
    }

    [Fact]
    public void Ray_casts_honour_layer_masks_ignore_triggers_by_default_and_miss_disabled_colliders()
    {
        using var game = new TestGame();
        BoxCollider? near = null, trigger = null, far = null;
        game.LoadScene("S", s =>
        {
            var t = s.CreateRoot("Trigger").At(new Vector3(0, 0, 3));
            trigger = t.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            var n = s.CreateRoot("Near").At(new Vector3(0, 0, 5));
            n.Layer = 9;
            near = n.AddComponent<BoxCollider>();
            var f = s.CreateRoot("Far").At(new Vector3(0, 0, 10));
            f.Layer = 4;
            far = f.AddComponent<BoxCollider>();
        });
        var physics = game.Host.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Physics.AllLayers, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Physics.AllLayers, out hit, includeTriggers: true));
        Assert.Same(trigger, hit.Collider);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, 1 << 4, out hit));
        Assert.Same(far, hit.Collider);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, 1 << 7, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, 1 << 9, out _), "out of reach");

        var all = physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, Physics.AllLayers);
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.GameObject!.Name));

        near!.Enabled = false;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Physics.AllLayers, out hit));
        Assert.Same(far, hit.Collider);
        far!.GameObject.SetActive(false);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Physics.AllLayers, out _));
        near.Enabled = true;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Physics.AllLayers, out hit));
        Assert.Same(near, hit.Collider);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        game.LoadScene("S", s =>
        {
            Ground(s).Layer = 3;
            crate = Crate(s, "Crate", new Vector3(0, 2, 0));
            crate.GameObject.Layer = 5;
        });
        game.Host.Physics.IgnoreLayerCollision(3, 5);
        game.StepSeconds(1.5f);
        Assert.True(crate!.Transform.Position.Y < -2f, "falls through the ground");
    }

    [Fact]
    public void Bounds_of_a_rotated_box_enclose_its_corners()
    {
        using var game = new TestGame();
        BoxCollider? box = null;
        game.LoadScene("S", s =>
        {
            var go = s.CreateRoot("Box").At(new Vector3(10, 0, 0)).Rotated(new Vector3(0, 45, 0));
            box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 2);
        });
        var b = box!.Bounds;
        Assert.Equal(10f, b.Center.X, 4);
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 4);
        Assert.Equal(0.5f, b.Extents.Y, 4);
        Assert.Equal(MathF.Sqrt(2f), b.Extents.Z, 4);
        Assert.True(b.Contains(b.Max) && b.Contains(b.Min), "boundary counts as inside");
        Assert.False(b.Contains(b.Max + new Vector3(0.01f, 0, 0)));
        Assert.True(b.Intersects(new Bounds(new Vector3(11.4f, 0, 0), Vector3.One)));
        // ClosestPoint follows the real (rotated) box, not its bounds.
        var p = box.ClosestPoint(new Vector3(10 + 5, 0, 0));
        Assert.Equal(10 + MathF.Sqrt(2f), p.X, 3);
        Assert.Equal(new Vector3(10, 0, 0), box.ClosestPoint(new Vector3(10, 0, 0)));
    }

    [Fact]
    public void Time_scale_zero_stops_every_body()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        GameObject? car = null;
        game.LoadScene("S", s =>
        {
            crate = Crate(s, "Crate", new Vector3(0, 50, 0));
            car = s.CreateRoot("Car");
            car.AddComponent<BoxCollider>();
            car.AddComponent<Rigidbody>().IsKinematic = true;
        });
        game.Step(5);
        game.Host.Time.TimeScale = 0;
        var y = crate!.Transform.Position.Y;
        var v = crate.Velocity;
        game.Step(20);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Equal(v, crate.Velocity);
        game.Host.Time.TimeScale = 1;
        game.Step(5);
        Assert.True(crate.Transform.Position.Y < y);
    }

    [Fact]
    public void Colliders_below_a_body_form_one_compound_and_follow_its_centre_of_mass()
    {
        using var game = new TestGame();
        Rigidbody? rb = null;
        BoxCollider? child = null;
        game.LoadScene("S", s =>
        {
            Ground(s);
            var root = s.CreateRoot("Rig").At(new Vector3(0, 3, 0));
            rb = root.AddComponent<Rigidbody>();
            rb.Mass = 100;
            root.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            child = root.AddChild("Cab").At(new Vector3(0, 1, 0)).AddComponent<BoxCollider>();
        });
        Assert.Same(rb, child!.AttachedRigidbody);
        Assert.Equal(1, game.Host.Physics.BodyCount);
        Assert.Equal(1, game.Host.Physics.StaticColliderCount); // just the ground
        // Volume-weighted: 4 m³ at y 0 and 1 m³ at y 1.
        Assert.Equal(0.2f, rb!.CenterOfMass.Y, 3);
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        game.StepSeconds(3f);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.56f); // the base box rests on the ground
        Assert.InRange(child.Transform.Position.Y, 1.45f, 1.56f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        GameObject? pusher = null;
        game.LoadScene("S", s =>
        {
            Ground(s);
            crate = Crate(s, "Crate", new Vector3(0, 0.5f, 2));
            pusher = s.CreateRoot("Pusher").At(new Vector3(0, 0.5f, 0));
            pusher.AddComponent<BoxCollider>();
            pusher.AddComponent<Rigidbody>().IsKinematic = true;
        });
        for (int i = 0; i < 50; i++)
        {
            pusher!.Transform.Position += new Vector3(0, 0, 0.1f);
            game.Step();
        }
        Assert.True(crate!.Transform.Position.Z > 5.9f, $"crate pushed to {crate.Transform.Position.Z}");
        Assert.Equal(5f, pusher!.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_static_mesh_carries_bodies_and_answers_ray_casts()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        game.LoadScene("S", s =>
        {
            var road = s.CreateRoot("Road").At(new Vector3(0, 1, 0));
            var verts = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) };
            road.AddComponent<MeshCollider>().Mesh = new Mesh(verts, new[] { 0, 2, 1, 0, 3, 2 });
            crate = Crate(s, "Crate", new Vector3(3, 4, 3));
        });
        Assert.True(game.Host.Physics.Raycast(new Vector3(5, 10, 2), -Vector3.UnitY, 20, Physics.AllLayers, out var hit));
        Assert.Equal("Road", hit.GameObject!.Name);
        Assert.Equal(9f, hit.Distance, 3);
        game.StepSeconds(2f);
        Assert.InRange(crate!.Transform.Position.Y, 1.45f, 1.56f);
    }

    [Fact]
    public void A_body_hears_the_triggers_and_contacts_of_its_child_colliders()
    {
        using var game = new TestGame();
        TriggerLog? bodyLog = null, childLog = null;
        HitLog? bodyHits = null;
        game.LoadScene("S", s =>
        {
            Ground(s);
            var zone = s.CreateRoot("Zone").At(new Vector3(0, 1, 0));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            box.IsTrigger = true;
            var rig = s.CreateRoot("Rig").At(new Vector3(0, 3, 0));
            rig.AddComponent<Rigidbody>().Mass = 50;
            bodyLog = rig.AddComponent<TriggerLog>();
            bodyHits = rig.AddComponent<HitLog>();
            var part = rig.AddChild("Part");
            part.AddComponent<BoxCollider>();
            childLog = part.AddComponent<TriggerLog>();
        });
        game.StepSeconds(2f);
        Assert.Equal("enter Zone", bodyLog!.Events[0]);
        Assert.Equal("enter Zone", childLog!.Events[0]);
        Assert.Contains(bodyHits!.Hits, h => h.GameObject.Name == "Ground");
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        using var game = new TestGame();
        game.LoadScene("S", s =>
        {
            s.CreateRoot("Around").AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
            s.CreateRoot("Ahead").At(new Vector3(0, 0, 10)).AddComponent<BoxCollider>();
        });
        Assert.True(game.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Physics.AllLayers, out var hit));
        Assert.Equal("Ahead", hit.GameObject!.Name);
        var hits = new RaycastHit[5];
        Assert.Equal(1, game.Host.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 50, Physics.AllLayers));
        Assert.Equal("Ahead", hits[0].GameObject!.Name);
    }

    [Fact]
    public void A_sleeping_body_falls_when_the_collider_under_it_is_switched_off()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        BoxCollider? shelf = null;
        game.LoadScene("S", s =>
        {
            Ground(s);
            shelf = s.CreateRoot("Shelf").At(new Vector3(0, 3, 0)).AddComponent<BoxCollider>();
            shelf.Size = new Vector3(4, 0.2f, 4);
            crate = Crate(s, "Crate", new Vector3(0, 4, 0));
        });
        game.StepSeconds(4f);
        Assert.True(crate!.IsSleeping);
        shelf!.Enabled = false;
        game.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void A_force_that_is_not_a_number_is_refused_and_the_body_keeps_its_place()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        game.LoadScene("S", s => { Ground(s); crate = Crate(s, "Crate", new Vector3(0, 0.5f, 0)); });
        crate!.AddForce(new Vector3(float.NaN, 0, 0));
        crate.AddForceAtPosition(Vector3.UnitX, new Vector3(float.PositiveInfinity, 0, 0));
        crate.AddTorque(new Vector3(0, float.NaN, 0));
        game.Step(10);
        var p = crate.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.True(game.LogLines.Contains("ignored: not a number"));
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_physics_poses()
    {
        using var game = new TestGame();
        Rigidbody? crate = null;
        game.LoadScene("S", s =>
        {
            crate = Crate(s, "Crate", new Vector3(0, 100, 0));
            crate.UseGravity = false;
            crate.Interpolation = RigidbodyInterpolation.Interpolate;
        });
        crate!.Velocity = new Vector3(10, 0, 0);
        game.Step(3);
        game.Step(1, delta: 0.01f); // half a physics step: no step runs this frame
        Assert.Equal(0.5f, game.Time.FixedStepAlpha, 3);
        var (p, _) = crate.DrawPose(game.Time.FixedStepAlpha);
        Assert.Equal(crate.Transform.Position.X - 0.1f, p.X, 2); // half of the 0.2 m the last step moved
        crate.Interpolation = RigidbodyInterpolation.None;
        Assert.Equal(crate.Transform.Position, crate.DrawPose(0.5f).position);
    }

    [Theory]
    [InlineData(1, 0f, 10f, 0f, 9f)] // standing capsule: the top is 1 m above the centre
    [InlineData(0, 10f, 0f, 0f, 9f)] // lying along x
    [InlineData(2, 0f, 10f, 0f, 9.5f)] // lying along z: only the radius above the centre
    public void Capsules_lie_along_their_direction_axis(int direction, float fromX, float fromY, float fromZ, float expected)
    {
        using var game = new TestGame();
        CapsuleCollider? capsule = null;
        game.LoadScene("S", s =>
        {
            capsule = s.CreateRoot("Capsule").AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            capsule.Direction = direction;
        });
        var from = new Vector3(fromX, fromY, fromZ);
        Assert.True(game.Host.Physics.Raycast(from, -from, 20, Physics.AllLayers, out var hit));
        Assert.Equal(expected, hit.Distance, 2);
        var b = capsule!.Bounds;
        Assert.Equal(direction == 0 ? 1f : 0.5f, b.Extents.X, 3);
        Assert.Equal(direction == 1 ? 1f : 0.5f, b.Extents.Y, 3);
    }

    [Fact]
    public void Scaled_objects_scale_their_colliders()
    {
        using var game = new TestGame();
        BoxCollider? box = null;
        game.LoadScene("S", s =>
        {
            var go = s.CreateRoot("Box").Scaled(new Vector3(4, 1, 1));
            box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0.25f, 0, 0);
        });
        // 1 m box centred 0.25 m along x, scaled 4× along x: spans x = -1 .. 3.
        Assert.True(game.Host.Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, 20, Physics.AllLayers, out var hit));
        Assert.Equal(7f, hit.Distance, 2);
        Assert.Equal(new Vector3(1, 0, 0), box!.Bounds.Center);
        Assert.Equal(2f, box.Bounds.Extents.X, 3);
    }

    /// <summary>Pushes its body inside every substep and notes the velocity it read before and after.</summary>
    private sealed class SubstepPusher : Component, IPhysicsSubstepHandler
    {
        public Vector3 Force, Torque;
        public Vector3 AtOffset;
        public bool Once = true;
        public Vector3 VelocityAfterPush;
        public Vector3 SpinAfterPush;
        protected internal override void OnEnable() => Host.Physics.AddSubstepHandler(this);
        protected internal override void OnDisable() => Host.Physics.RemoveSubstepHandler(this);
        void IPhysicsSubstepHandler.OnPhysicsSubstep(float dt)
        {
            if (!Once) return;
            Once = false;
            var rb = GetComponent<Rigidbody>()!;
            if (Force != Vector3.Zero) rb.AddForceAtPosition(Force, rb.WorldCenterOfMass + AtOffset);
            if (Torque != Vector3.Zero) rb.AddTorque(Torque);
            VelocityAfterPush = rb.Velocity;
            SpinAfterPush = rb.AngularVelocity;
        }
    }

    [Fact]
    public void Pushes_inside_a_substep_act_together_after_every_handler_read_the_same_velocities()
    {
        using var game = new TestGame();
        Rigidbody? rb = null;
        SubstepPusher? pusher = null;
        game.LoadScene("S", s =>
        {
            var go = s.CreateRoot("Box").At(new Vector3(0, 5, 0));
            go.AddComponent<BoxCollider>();
            rb = go.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            rb.UseGravity = false;
            pusher = go.AddComponent<SubstepPusher>();
            pusher.Force = new Vector3(100f, 0, 0);
            pusher.AtOffset = new Vector3(0, 0, 0.5f);
            pusher.Once = false;
        });
        pusher!.Once = true;
        game.Step();

        // A second wheel of the same substep would have read these: untouched by the first one's push.
        Assert.Equal(Vector3.Zero, pusher.VelocityAfterPush);
        Assert.Equal(Vector3.Zero, pusher.SpinAfterPush);
        // The push still acted within that substep: 100 N for one substep of 0.01 s on 10 kg.
        float substep = TestGame.FrameDelta / game.Host.Physics.Substeps;
        Assert.Equal(100f * substep / 10f, rb!.Velocity.X, 4);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 1e-3f, "the off-centre push turned the box");
    }

    [Theory]
    [InlineData(ForceMode.Impulse, false)]
    [InlineData(ForceMode.Force, false)]
    [InlineData(ForceMode.Force, true)]
    public void A_torque_spins_a_turned_body_about_the_world_axis_it_was_given(ForceMode mode, bool inSubstep)
    {
        // A long box turned a quarter about Y: a torque about world X turns it about its own long axis,
        // exactly as the same torque about world Z turns the box standing straight.
        Vector3 Spin(float yawDegrees, Vector3 torque)
        {
            using var game = new TestGame();
            Rigidbody? rb = null;
            game.LoadScene("S", s =>
            {
                var go = s.CreateRoot("Beam").At(new Vector3(0, 5, 0));
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
                go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 4);
                rb = go.AddComponent<Rigidbody>();
                rb.Mass = 10f;
                rb.UseGravity = false;
                if (inSubstep) go.AddComponent<SubstepPusher>().Torque = torque;
            });
            if (!inSubstep) rb!.AddTorque(torque, mode);
            game.Step();
            return rb!.AngularVelocity;
        }
        var straight = Spin(0f, new Vector3(0, 0, 5f));
        var turned = Spin(90f, new Vector3(5f, 0, 0));

        Assert.True(straight.Z > 1e-3f);
        Assert.Equal(straight.Z, turned.X, 3);
        Assert.Equal(0f, turned.Y, 4);
        Assert.Equal(0f, turned.Z, 4);
    }
}
