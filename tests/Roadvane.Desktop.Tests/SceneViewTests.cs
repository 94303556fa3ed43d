/*
 * Tests the maths between a scene and the 3D view: the lighting gathered from Light components,
 * frustum culling, and the orientation of the view matrix. The lighting and orientation tests load
 * a small scene into a TestGame and read its components back. The culling tests need no scene,
 * only a fixed camera at the origin looking along +Z. The view matrix comes from
 * WorldRenderer.ViewMatrix throughout, so a change to its handedness shows up here.
 */
using System.Numerics;
using Roadvane.Desktop.Rendering;
using Roadvane.Engine;
using Roadvane.TestKit;

namespace Roadvane.Desktop.Tests;

/// <summary>What the 3D view takes from the scene without a window: its light and what the camera sees.</summary>
public class SceneViewTests
{
    [Fact]
    public void Without_lights_the_world_is_still_lit()
    {
        Assert.Equal(SceneLighting.Default, SceneLighting.From([]));
    }

    [Fact]
    public void Brightest_sun_shines_along_its_forward_and_ambient_lights_add_up()
    {
        using var game = new TestGame();
        // Filled in by the scene callback, so they can be used only after LoadScene has run it.
        Light dim = null!, bright = null!, fill1 = null!, fill2 = null!;
        game.LoadScene("Lights", s =>
        {
            dim = s.CreateRoot("Dim").AddComponent<Light>();
            dim.Intensity = 0.3f;
            bright = s.CreateRoot("Bright").Rotated(new Vector3(90, 0, 0)).AddComponent<Light>();
            bright.Color = new Roadvane.Engine.Color(1, 0.5f, 0);
            bright.Intensity = 2f;
            fill1 = s.CreateRoot("Fill 1").AddComponent<Light>();
            fill1.Kind = LightKind.Ambient;
            fill1.Intensity = 0.2f;
            fill2 = s.CreateRoot("Fill 2").AddComponent<Light>();
            fill2.Kind = LightKind.Ambient;
            fill2.Color = Roadvane.Engine.Color.Blue;
            fill2.Intensity = 0.5f;
        });

        var light = SceneLighting.From(game.Scene.FindAll<Light>());

        // Pitching forward by 90 degrees points +Z straight down.
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-5f, $"{light.Direction}");
        // Colour times intensity: (1, 0.5, 0) × 2. The dim light adds nothing, since only the
        // brightest one counts as the sun.
        Assert.Equal(new Vector3(2, 1, 0), light.Color);
        // Ambient lights are summed instead: white × 0.2 plus blue × 0.5 gives (0.2, 0.2, 0.7).
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.2f, 0.7f), light.Ambient) < 1e-5f, $"{light.Ambient}");

        // With the bright light disabled the dim one takes over as the sun, at its white × 0.3.
        bright.Enabled = false;
        Assert.Equal(new Vector3(0.3f), SceneLighting.From(game.Scene.FindAll<Light>()).Color);
    }

    [Theory]
    [InlineData(0, 0, 50, 1, true)]      // straight ahead
    [InlineData(0, 0, -50, 1, false)]    // behind the camera
    [InlineData(0, 0, 0.05f, 0.5f, true)] // a sphere around the eye
    [InlineData(200, 0, 50, 5, false)]   // far off to the side
    [InlineData(0, 0, 150, 1, false)]    // beyond the far plane
    [InlineData(0, 0, 102, 5, true)]     // reaching back over the far plane
    public void Frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool visible)
    {
        var view = WorldRenderer.ViewMatrix(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        // The view is 60 degrees high and 16:9, so at z = 50 it reaches about 51 to each side and
        // a sphere at x = 200 is well outside. The far plane is at 100: a sphere at 102 with
        // radius 5 starts at 97 and is kept.
        var frustum = Frustum.From(view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 100f));

        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// The second three numbers are half sizes. A box at z = -50 with half depth 40 ends at -10,
    /// behind the eye, while 60 takes it to +10. At x = 80, a half width of 10 starts at 70,
    /// outside the view's edge near 51, and 60 starts at 20, inside it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 1, 1, 1, true, true)]
    [InlineData(0, 0, -50, 1, 1, 40, false, false)]  // behind the camera, short of the eye
    [InlineData(0, 0, -50, 1, 1, 60, true, false)]   // behind, but long enough to reach in front
    [InlineData(80, 0, 50, 10, 1, 1, false, false)]  // off to the side
    [InlineData(80, 0, 50, 60, 1, 1, true, false)]   // wide enough to reach into the view
    [InlineData(0, 0, 150, 1, 1, 49, false, false)]  // beyond the far plane
    [InlineData(0, 0, 95, 1, 1, 10, true, false)]    // reaching over the far plane
    public void Frustum_keeps_the_boxes_the_camera_can_see(float x, float y, float z, float ex, float ey, float ez, bool visible, bool whole)
    {
        var view = WorldRenderer.ViewMatrix(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var frustum = Frustum.From(view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 100f));

        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), new Vector3(ex, ey, ez)));
        // Contains is stricter than Intersects: the box at z = 95 reaches from 85 to 105, so it is
        // visible but not whole.
        Assert.Equal(whole, frustum.Contains(new Vector3(x, y, z), new Vector3(ex, ey, ez)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 0)]
    [InlineData(-20, 45, 15)]
    public void What_lies_to_a_cameras_right_and_above_it_shows_right_and_up_on_screen(float pitch, float yaw, float roll)
    {
        using var game = new TestGame();
        Transform t = null!;
        game.LoadScene("View", s => t = s.CreateRoot("Camera").At(new Vector3(3, 4, 5)).Rotated(new Vector3(pitch, yaw, roll)).Transform);
        var view = WorldRenderer.ViewMatrix(t.Position, t.Forward, t.Up);
        var clip = view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 100f);

        Vector2 Screen(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), clip);
            // Dividing by W gives screen coordinates from -1 to 1, with the centre at 0, X to the
            // right and Y upwards.
            return new Vector2(c.X / c.W, c.Y / c.W);
        }

        var ahead = t.Position + t.Forward * 10;
        // A point 2 to the right at a distance of 10 lands near X = 0.19, so 0.1 leaves room for
        // rounding yet fails on a mirrored view.
        Assert.True(Screen(ahead + t.Right * 2).X > 0.1f, "the camera's right shows on the left");
        Assert.True(Screen(ahead - t.Right * 2).X < -0.1f);
        Assert.True(Screen(ahead + t.Up * 2).Y > 0.1f, "the camera's up shows downwards");
        Assert.Equal(Vector2.Zero, Screen(ahead), new Vector2EqualityWithin(1e-4f));
    }

    /// <summary>
    /// Lets Assert.Equal accept rounding error in both coordinates together, by distance.
    /// </summary>
    private sealed class Vector2EqualityWithin(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
