/*
 * Checks when components get their notifications and what becomes of game objects as scenes load,
 * change and fail. Most tests attach a Recorder while a scene is being built, step the game and
 * compare the recorded calls with the expected order. LoadScene already runs the first frame, so
 * the calls of that frame are in the list before a test takes its own step. The remaining tests
 * cover lookup by path, unknown scenes, a throwing component and copying a hierarchy.
 */
using Roadvane.TestKit;

namespace Roadvane.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Writes down each notification as it arrives, so the list shows order and repeats as well as
    /// presence. With the default empty label the entries are the bare names.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        public string Label { get; set; } = "";
        private void Add(string what) => Calls.Add(Label + what);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("Fixed");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("Late");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Notifications_run_in_the_documented_order()
    {
        using var game = new TestGame();
        Recorder? rec = null;
        game.LoadScene("S", s => rec = s.CreateRoot("A").AddComponent<Recorder>());
        // The load frame: Awake/OnEnable at activation, Start before the first step, then one fixed step (0.02 s) and the frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late" }, rec!.Calls);

        // Drops the load frame's calls so that the next comparison covers only what follows.
        rec.Calls.Clear();
        rec.GameObject.SetActive(false);
        rec.GameObject.SetActive(true);
        // Destruction waits for the end of the step: the object still gets Fixed, Update and Late
        // before OnDisable and OnDestroy. Switching it off and on again, by contrast, is heard at
        // once and repeats neither Awake nor Start.
        rec.GameObject.Destroy();
        game.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Fixed", "Update", "Late", "OnDisable", "OnDestroy" }, rec.Calls);
        Assert.True(rec.GameObject.IsDestroyed);
    }

    [Fact]
    public void Objects_of_a_scene_being_built_wait_for_activation()
    {
        using var game = new TestGame();
        Recorder? rec = null;
        game.AddScene("S", s => rec = s.CreateRoot("A").AddComponent<Recorder>());
        var op = game.Host.Scenes.LoadAsync("S")!;
        // Has to be set before the first step, or the load could activate the scene before the
        // test looks at it.
        op.AllowSceneActivation = false;
        game.Step(3);
        // A load that is held back stops at 0.9 however many steps pass; the last tenth comes with
        // activation.
        Assert.Equal(0.9f, op.Progress, 3);
        // The recorder exists, so the scene has been built, yet it has heard nothing, not even
        // Awake.
        Assert.Empty(rec!.Calls);
        op.AllowSceneActivation = true;
        game.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("Start", rec.Calls);
    }

    [Fact]
    public void Inactive_parent_keeps_children_asleep_and_waking_it_wakes_them()
    {
        using var game = new TestGame();
        Recorder? child = null;
        GameObject? parent = null;
        game.LoadScene("S", s =>
        {
            parent = s.CreateRoot("P");
            // The parent is switched off before the child is added, so the child is never awake,
            // not even for a moment.
            parent.SetActive(false);
            child = parent.AddChild("C").AddComponent<Recorder>();
        });
        Assert.Empty(child!.Calls);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The child's own switch stays on; it is only the parent that holds it back. That is why
        // waking the parent is enough.
        Assert.True(child.GameObject.ActiveSelf);
        parent!.SetActive(true);
        game.Step();
        // Awake was put off, not lost: the child gets the full first-frame sequence on waking.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late" }, child.Calls);
    }

    [Fact]
    public void Scene_change_destroys_old_objects_but_keeps_persistent_ones()
    {
        using var game = new TestGame();
        Recorder? keep = null, drop = null;
        game.LoadScene("A", s =>
        {
            keep = s.CreateRoot("Keep").AddComponent<Recorder>();
            drop = s.CreateRoot("Drop").AddComponent<Recorder>();
        });
        // Must come before the next load, which destroys what still belongs to scene A.
        game.Host.Scenes.DontDestroyOnLoad(keep!.GameObject);
        game.LoadScene("B", s => s.CreateRoot("New"));
        Assert.True(drop!.GameObject.IsDestroyed);
        Assert.Contains("OnDestroy", drop.Calls);
        Assert.False(keep.GameObject.IsDestroyed);
        Assert.Equal("B", game.Scene.Name);
        Assert.NotNull(game.Scene.Find("New"));
    }

    [Fact]
    public void Unknown_scene_is_logged_not_thrown()
    {
        using var game = new TestGame();
        game.ExpectLogged("Scene 'Nowhere' is not known");
        // An unknown name gives null, so callers that may pass one have to check the result before
        // using the operation.
        Assert.Null(game.Host.Scenes.LoadAsync("Nowhere"));
        Assert.True(game.LogLines.Contains("Scene 'Nowhere' is not known"));
    }

    [Fact]
    public void Find_follows_a_path_of_names_including_inactive_objects()
    {
        using var game = new TestGame();
        var root = game.Scene.CreateRoot("Canvas");
        var timer = root.AddChild("Dashboard").AddChild("Img Timer");
        // Switched off in the middle of the path, so the search has to pass through an inactive
        // object to reach the text.
        timer.SetActive(false);
        var text = timer.AddChild("Tx Timer");
        // A path given to an object starts at its children, while one given to the scene starts
        // with the root's own name, which is also the form GetPath returns.
        Assert.Same(text, root.Find("Dashboard/Img Timer/Tx Timer"));
        Assert.Same(text, game.Scene.Find("Canvas/Dashboard/Img Timer/Tx Timer"));
        Assert.Null(root.Find("Dashboard/Missing/Tx Timer"));
        Assert.Equal("Canvas/Dashboard/Img Timer/Tx Timer", text.GetPath());
    }

    [Fact]
    public void A_failing_notification_is_logged_and_the_others_still_run()
    {
        using var game = new TestGame();
        game.ExpectLogged("Throwing.Update on 'Bad' failed");
        Recorder? after = null;
        game.LoadScene("S", s =>
        {
            // Created ahead of the recorder, so its exception comes from an object that precedes
            // the one that must still run.
            s.CreateRoot("Bad").AddComponent<Throwing>();
            after = s.CreateRoot("Good").AddComponent<Recorder>();
        });
        game.Step();
        Assert.Contains("Update", after!.Calls);
        Assert.True(game.LogLines.Contains("Throwing.Update"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_components()
    {
        using var game = new TestGame();
        var template = game.Scene.CreateRoot("Car");
        template.AddChild("Wheel").AddComponent(new MeshRenderer { Shape = MeshShape.Cylinder, Color = Color.Red });
        template.SetActive(false);
        // The copy takes over the template's inactive state, so a caller has to switch it on.
        var copy = template.Instantiate(null);
        Assert.False(copy.ActiveSelf);
        var renderer = copy.Find("Wheel")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Red, renderer.Color);
        // The values are copied but the component is a new one, so changing the copy's renderer
        // leaves the template's alone.
        Assert.NotSame(template.Find("Wheel")!.GetComponent<MeshRenderer>(), renderer);
    }
}
