using System.Numerics;
using Roadvane.Desktop.Rendering;
using Roadvane.Engine;
using Roadvane.Truck;

namespace Roadvane.Desktop.Tests;

/// <summary>
/// The rig's lamps as the 3D view gets them, without a window: what the draw list holds for the lamps,
/// and which lamps the lighting hands the shader, with the low beams off and on, and the brake lamps.
/// </summary>
public sealed class RigLampsDrawTests : IDisposable
{
    private readonly Roadvane.TestKit.TestGame _game = new();
    private readonly DrawList _list = new();
    private readonly PlayerRig _rig;
    private readonly Roadvane.Engine.Camera _camera;

    public RigLampsDrawTests()
    {
        PlayerRig? rig = null;
        Roadvane.Engine.Camera? camera = null;
        _game.LoadScene("ShipmentState", s =>
        {
            s.CreateRoot("Ground").AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            s.Find("Ground")!.At(new Vector3(0, -0.5f, 0));
            rig = PlayerRigBuilder.Build(s, Vector3.Zero, 0f);
            // A camera ahead of the truck looking back at its face, above the rig's own.
            camera = s.CreateRoot("Front Camera").At(new Vector3(2, 3, 22)).AddComponent<Roadvane.Engine.Camera>();
            camera.Depth = 10;
        });
        _rig = rig!;
        _camera = camera!;
        _game.Step(5);
        _camera.Transform.LookAt(_rig.Truck.Transform.Position + Vector3.UnitY);
    }

    public void Dispose() => _game.Dispose();

    private void SwitchLights()
    {
        _game.Host.Input.SetKey(Key.L, true);
        _game.Step(2);
        _game.Host.Input.SetKey(Key.L, false);
        _game.Step(2);
    }

    private (List<BatchKey> Lamps, SceneLighting Light) Drawn()
    {
        var t = _camera.Transform;
        var view = WorldRenderer.ViewMatrix(t.Position, t.Forward, t.Up);
        _list.Collect(_game.Host, _camera, Frustum.From(view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, _camera.Near, _camera.Far)), t.Position);
        var headlamp = _rig.Addon.GetChassis.GameObject.Find("Headlight L")!.GetComponent<MeshRenderer>()!;
        var lamps = _list.Batches.Where(b => b.Value.Transforms.Count > 0 && b.Key.Mesh.Shape == MeshShape.Box
            && (b.Key.Color == headlamp.Color || b.Key.Color == RigLamps.HeadOn with { A = 0.3f })).Select(b => b.Key).ToList();
        return (lamps, SceneLighting.From(_game.Host.Renderers.Lights, t.Position));
    }

    private static float Luminance(Roadvane.Engine.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Off_the_headlamps_are_dim_lit_glass_and_give_no_light()
    {
        var (lamps, light) = Drawn();

        Assert.False(_rig.Truck.Lights.LowBeams);
        var lamp = Assert.Single(lamps);
        Assert.Equal(RigLamps.HeadOff, lamp.Color);
        Assert.False(lamp.Unlit);
        Assert.Empty(light.Local);
    }

    [Fact]
    public void On_the_lamps_glow_brighter_than_the_body_and_the_beams_light_the_road_ahead()
    {
        SwitchLights();
        var (lamps, light) = Drawn();

        Assert.True(_rig.Truck.Lights.LowBeams);
        // The lamp itself, unlit in its full colour, and its see-through halo.
        Assert.Contains(lamps, k => k.Color == RigLamps.HeadOn && k.Unlit);
        Assert.Contains(lamps, k => k.Color.A < 1f && k.Unlit);
        // Brighter than the body could be lit: its paint under the full sun and the fill.
        var paint = _rig.Addon.GetChassis.GameObject.Find("Cab Shell/Cab")!.GetComponent<MeshRenderer>()!.Color;
        var lit = SceneLighting.Default.Ambient + SceneLighting.Default.Color;
        Assert.True(Luminance(RigLamps.HeadOn) > Luminance(new Roadvane.Engine.Color(MathF.Min(1, paint.R * lit.X), MathF.Min(1, paint.G * lit.Y), MathF.Min(1, paint.B * lit.Z))));
        foreach (var tail in new[] { "Tail Lamp L", "Tail Lamp R" })
            Assert.Equal(RigLamps.TailOn, _rig.Trailer.GameObject.Find(ActiveTrailerLamp(tail))!.GetComponent<MeshRenderer>()!.Color);

        // Two beams from the headlamps, each reaching the road 15 m ahead of the bumper.
        Assert.Equal(2, light.Local.Count);
        var front = _rig.Truck.Transform.Position + _rig.Truck.Transform.Forward * 20f;
        foreach (var beam in light.Local)
        {
            var toRoad = front - beam.Position;
            Assert.True(toRoad.Length() < beam.Range, "the road ahead is within the beam's reach");
            Assert.True(Vector3.Dot(Vector3.Normalize(toRoad), beam.Direction) > beam.CosOuter, "the road ahead is inside the beam's cone");
        }

        SwitchLights();
        (lamps, light) = Drawn();
        Assert.Equal(RigLamps.HeadOff, Assert.Single(lamps).Color);
        Assert.Empty(light.Local);
    }

    [Fact]
    public void Braking_lights_the_tail_lamps_of_truck_and_trailer_brighter_even_with_the_low_beams_off()
    {
        int BrakeLamps(bool halo)
        {
            Drawn();
            var lit = halo ? RigLamps.BrakeOn with { A = 0.45f } : RigLamps.BrakeOn;
            return _list.Batches.Where(b => b.Key.Mesh.Shape == MeshShape.Box && b.Key.Unlit && b.Key.Color == lit).Sum(b => b.Value.Transforms.Count);
        }
        Assert.Equal((0, 0), (BrakeLamps(halo: false), BrakeLamps(halo: true)));

        _game.Host.Input.SetKey(Key.S, true);
        _game.Step(3);
        Assert.False(_rig.Truck.Lights.LowBeams);
        Assert.True(_rig.Truck.BrakeInput > 0.5f);
        // Two on the truck's rear, two on the trailer's, each with its halo.
        Assert.Equal((4, 4), (BrakeLamps(halo: false), BrakeLamps(halo: true)));
        Assert.True(Luminance(RigLamps.BrakeOn) > Luminance(RigLamps.TailOn) * 1.3f, "braking shows brighter than the tail lamps alone");

        _game.Host.Input.SetKey(Key.S, false);
        _game.Step(2);
        Assert.Equal((0, 0), (BrakeLamps(halo: false), BrakeLamps(halo: true)));
        foreach (var tail in new[] { "Tail Lamp L", "Tail Lamp R" })
        {
            var lamp = _rig.Trailer.GameObject.Find(ActiveTrailerLamp(tail))!.GetComponent<MeshRenderer>()!;
            Assert.Equal((RigLamps.TailOff, false), (lamp.Color, lamp.Unlit));
        }

        // With the low beams on, releasing the brake leaves the tail lamps at their own glow.
        SwitchLights();
        _game.Host.Input.SetKey(Key.S, true);
        _game.Step(3);
        Assert.Equal(4, BrakeLamps(halo: false));
        _game.Host.Input.SetKey(Key.S, false);
        _game.Step(2);
        Assert.Equal(0, BrakeLamps(halo: false));
        Assert.Equal(RigLamps.TailOn, _rig.Trailer.GameObject.Find(ActiveTrailerLamp("Tail Lamp L"))!.GetComponent<MeshRenderer>()!.Color);
    }

    private string ActiveTrailerLamp(string name)
    {
        var model = _rig.Trailer.GameObject.Children.First(c => c.ActiveSelf && c.Find(name) != null);
        return model.Name + "/" + name;
    }
}
