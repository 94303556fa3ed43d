/*
 * Checks which renderers, cameras and lights the host's registry lists as scenes load, switches
 * flip and objects are destroyed, and which camera is picked as the main one. Each test drives a
 * TestGame, changes components or their objects, and then reads the registry or asks Camera.Main.
 * Switching a component or its object on or off shows in the registry at once, while Destroy is
 * checked only after a further step.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

/// <summary>The host's list of what draws: renderers, cameras and lights join when enabled and leave when switched off or destroyed.</summary>
public sealed class RendererRegistryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no registry entry carries over
    /// from one test to another; Dispose ends the game afterwards.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private RendererRegistry Registry => _game.Host.Renderers;

    [Fact]
    public void Renderers_of_a_scene_join_when_it_starts_and_leave_when_it_is_unloaded()
    {
        // Filled inside the build callback, which has run by the time LoadScene returns, so the
        // asserts below can use it directly.
        MeshRenderer built = null!;
        Camera camera = null!;
        Light light = null!;
        _game.LoadScene("First", s =>
        {
            built = s.CreateRoot("Box").AddComponent<MeshRenderer>();
            camera = s.CreateRoot("Camera").AddComponent<Camera>();
            light = s.CreateRoot("Sun").AddComponent<Light>();
            // Built but not running yet: nothing draws.
            Assert.Empty(_game.Host.Renderers.Meshes);
        });
        Assert.Equal([built], Registry.Meshes);
        Assert.Equal([camera], Registry.Cameras);
        Assert.Equal([light], Registry.Lights);

        _game.LoadScene("Second", _ => { });

        Assert.Empty(Registry.Meshes);
        Assert.Empty(Registry.Cameras);
        Assert.Empty(Registry.Lights);
    }

    [Fact]
    public void A_renderer_follows_its_own_switch_its_objects_activity_and_destruction()
    {
        var scene = _game.LoadScene("View", _ => { });
        var parent = scene.CreateRoot("Parent");
        var a = parent.AddChild("A").AddComponent<MeshRenderer>();
        var b = parent.AddChild("B").AddComponent<MeshRenderer>();
        var c = scene.CreateRoot("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, Registry.Meshes.Count);

        a.Enabled = false;
        Assert.DoesNotContain(a, Registry.Meshes);
        a.Enabled = true;
        Assert.Contains(a, Registry.Meshes);

        // The renderers sit on children of the object switched off, so activity has to reach them
        // through the hierarchy: a and b leave, c stays.
        parent.SetActive(false);
        Assert.Equal([c], Registry.Meshes);
        parent.SetActive(true);
        Assert.Equal(3, Registry.Meshes.Count);

        // Leaving swaps the last renderer into the gap; every one is still there exactly once.
        b.GameObject.Destroy();
        _game.Step();
        Assert.Equal(2, Registry.Meshes.Count);
        // Compared as a set because the swap on removal may change the order; together with the
        // count of 2 above, this rules out a duplicate entry.
        Assert.Equal(new HashSet<MeshRenderer> { a, c }, Registry.Meshes.ToHashSet());

        c.Destroy();
        _game.Step();
        Assert.Equal([a], Registry.Meshes);

        // Enabled is already false when the component is attached, so this covers joining, not
        // leaving.
        var disabledFirst = scene.CreateRoot("Off").AddComponent(new MeshRenderer { Enabled = false });
        Assert.DoesNotContain(disabledFirst, Registry.Meshes);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_of_the_highest_depth()
    {
        var scene = _game.LoadScene("View", _ => { });
        var low = scene.CreateRoot("Low").AddComponent<Camera>();
        var high = scene.CreateRoot("High").AddComponent<Camera>();
        high.Depth = 5;
        // A camera in the persistent scene competes with those of the loaded scene. Its depth of 1
        // puts it between high at 5 and low, which keeps its default.
        var persistent = _game.Host.Scenes.Persistent.CreateRoot("Overlay").AddComponent<Camera>();
        persistent.Depth = 1;

        Assert.Same(high, Camera.Main(_game.Host));
        high.Enabled = false;
        Assert.Same(persistent, Camera.Main(_game.Host));
        persistent.GameObject.SetActive(false);
        Assert.Same(low, Camera.Main(_game.Host));
        // DestroyImmediate takes the camera out without a step, so the next line can expect null
        // straight away.
        low.GameObject.DestroyImmediate();
        Assert.Null(Camera.Main(_game.Host));
    }
}
