namespace Roadvane.Engine;

public sealed class GameHostOptions
{
    /// <summary>File of the preferences store; null keeps preferences in memory.</summary>
    public string? PreferencesPath { get; init; }
    /// <summary>Size of the UI's reference canvas and of the window until the front end reports one.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>
/// The engine: owns the clocks, the scenes and their objects, the physics world, routines, tweens,
/// UI, input, audio state and preferences, and advances them all in <see cref="Tick"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Time = new GameTime();
        Lifecycle = new Lifecycle();
        Routines = new RoutineRunner(Time);
        Queue = new MainThreadQueue();
        Input = new InputState();
        Preferences = options.PreferencesPath != null ? new Preferences(options.PreferencesPath) : new Preferences();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Scenes = new SceneManager(this);
        Current = this;
    }

    /// <summary>The host most recently created; for services that live outside any one object.</summary>
    public static GameHost? Current { get; private set; }

    public GameTime Time { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public MainThreadQueue Queue { get; }
    public InputState Input { get; }
    public Preferences Preferences { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    /// <summary>The mesh renderers, cameras and lights that draw (see <see cref="RendererRegistry"/>).</summary>
    public RendererRegistry Renderers { get; } = new();
    /// <summary>Frame rate and vertical sync the front end should use.</summary>
    public DisplaySettings Display { get; } = new();
    /// <summary>The machine's processor, memory and graphics device, as far as the front end found them.</summary>
    public DeviceInfo Device { get; } = new();

    /// <summary>Window size in pixels, kept up to date by the front end.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public bool QuitRequested { get; private set; }
    public event Action? Quitting;
    /// <summary>Raised on the front end's focus and pause changes (true: paused / lost focus).</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>
    /// One frame:
    /// 1. move the playing sounds on by the real time that passed (clips that ran out end);
    /// 2. run what other threads posted to the main-thread queue;
    /// 3. take this frame's input and let the UI handle the pointer;
    /// 4. advance scene loading;
    /// 5. fixed steps (game time only): Start for new components, each component's FixedUpdate,
    ///    one physics step, trigger and contact notifications, routines waiting for a physics step;
    /// 6. Start for new components, Update, routines, LateUpdate, tweens;
    /// 7. destructions asked for during the frame, then changed preferences go to their writer (the disk is
    ///    written on another thread; the frame does not wait for it).
    /// The front end then draws the frame and plays its sounds from <see cref="AudioSystem.CollectMix"/>.
    /// </summary>
    public void Tick(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Audio.Advance(Time.UnscaledDeltaTime);
        Queue.Drain();
        Input.BeginFrame();
        Ui.ProcessInput();
        Scenes.Advance();

        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (Time.Accumulator >= fixedDt - 1e-7 && Time.TimeScale > 0)
        {
            if (steps == Time.MaxStepsPerFrame) { Time.Accumulator = 0; break; }
            Time.Accumulator -= fixedDt;
            steps++;
            Time.InFixedStep = true;
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdate();
            Physics.Step(fixedDt);
            Physics.DeliverNotifications();
            Routines.ResumePhysics();
            Time.AdvanceFixed();
            Time.InFixedStep = false;
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.ResumeFrame();
        Lifecycle.RunLateUpdate();
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);

        Lifecycle.FlushDestroyed();
        Input.EndFrame();
        Preferences.Save();
    }

    /// <summary>Asks the front end to close; the quit notification runs and preferences are written (waiting for the disk).</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Events.InvokeEach(Quitting, nameof(Quitting));
        Preferences.Flush();
    }

    public void NotifyApplicationPause(bool paused)
    {
        Events.InvokeEach(ApplicationPaused, paused, nameof(ApplicationPaused));
        if (paused) Preferences.Save();
    }

    public void Dispose()
    {
        Scenes.Active.Unload();
        Scenes.Persistent.Unload();
        // The scenes' bodies are out of the world now, so its unmanaged buffers can go.
        Physics.Dispose();
        Preferences.Flush();
        if (Current == this) Current = null;
    }
}
