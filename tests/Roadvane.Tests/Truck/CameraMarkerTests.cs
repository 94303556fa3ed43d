/*
 * Camera mounts settle by switching a rigid body's interpolation off for one physics step and then
 * restoring it, work done by a routine that FixShake starts. The tests read the body after each
 * frame, on bare mounts and on a complete truck, and also check that a mount without a body starts
 * no routine.
 */
using Roadvane.Engine;
using Roadvane.TestKit;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

public class CameraMarkerTests
{
    [Fact]
    public void Settling_without_a_rigid_body_does_nothing_and_does_not_wait()
    {
        using var game = new TestGame();
        HoodCamera hood = null!;
        WheelCamera wheel = null!;
        game.LoadScene("Cams", s =>
        {
            hood = s.CreateRoot("Hood").AddComponent<HoodCamera>();
            wheel = s.CreateRoot("Wheel").AddComponent<WheelCamera>();
        });

        // The count is taken after the scene has loaded, so only routines started by the calls
        // below can change it.
        int before = game.Host.Routines.Count;

        hood.FixShake();
        wheel.FixShake();

        Assert.Null(ShakeFix.Start(hood));
        Assert.Equal(before, game.Host.Routines.Count);
    }

    [Fact]
    public void Settling_turns_interpolation_off_for_one_physics_step_and_on_again_even_when_asked_twice()
    {
        using var game = new TestGame();
        Rigidbody body = null!;
        HoodCamera hood = null!;
        game.LoadScene("Cams", s =>
        {
            var go = s.CreateRoot("Mount");
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            hood = go.AddComponent<HoodCamera>();
        });

        hood.FixShake();
        // The second request comes while the first is pending; it must not leave the body at None
        // or start another off period later, which the three extra steps at the end would show.
        hood.FixShake();
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
        game.Step(); // one physics step per 0.02 s frame
        Assert.Equal(RigidbodyInterpolation.None, body.Interpolation);
        game.Step();
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
        game.Step(3);
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
    }

    [Fact]
    public void A_mount_below_the_body_settles_the_body()
    {
        using var f = new RigFixture();
        var body = f.Truck.Body;
        body.Interpolation = RigidbodyInterpolation.Interpolate;

        // The body belongs to the truck and not to the mount, so settling has to find it further
        // up the hierarchy.
        f.Rig.Camera.SwitchView(); // enters the driver's seat mount, which asks it to settle
        Assert.Same(f.Rig.Addon.GetChassis.hoodCameras[0], f.Rig.Camera.CurrentHoodCamera);
        f.Game.Step();
        Assert.Equal(RigidbodyInterpolation.None, body.Interpolation);
        f.Game.Step();
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
    }

    [Fact]
    public void The_hood_cameras_defaults_are_a_fifty_degree_outside_view()
    {
        var hood = new HoodCamera();
        Assert.False(hood.bInterior);
        Assert.Equal(50f, hood.fov);
        Assert.Null(hood.color);
    }
}
