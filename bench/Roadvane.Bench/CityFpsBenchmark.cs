using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Roadvane.Desktop.Platform;
using Roadvane.Desktop.Rendering;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.World;
using Roadvane.Content;
using Roadvane.Startup;
using UtilityScript;

namespace Roadvane.Bench;

/// <summary>
/// Frames per second of the mission's city in the real window (run it under Xvfb for Mesa's software
/// renderer) at 8 fixed viewpoints: the rig's chase view on lanes along the streets, at a crossing,
/// by the river and on the bridge, and a camera high over the whole city. Every viewpoint is measured
/// on both drawing paths in the same run: the old one (<see cref="WorldRenderer.OldDrawing"/>: every
/// shape drawn on its own, found by walking the scenes every frame) and the new one (the static
/// scenery merged into meshes per block, read from the renderer registry). The rig is held still so that both paths see the same picture.
/// Options: [seconds per viewpoint and path] [--screenshots FOLDER] (the picture of every viewpoint on
/// each path, taken in the same frozen moment, and how many pixels differ) [--only TEXT] (the
/// viewpoints whose name holds TEXT) [--path old|new] (one path only, for profiling).
/// </summary>
public sealed class CityFpsBenchmark : IBenchmark
{
    public string Name => "city-fps";
    public string Description => "fps and drawing time at 8 viewpoints of the city, old and new drawing path (under Xvfb: [seconds] [--screenshots DIR])";

    private const int Width = 1280, Height = 720;
    private const double SettleSeconds = 1.5;
    private static readonly TimeSpan LoadLimit = TimeSpan.FromSeconds(120);

    /// <summary>A place to look from: the rig standing on a lane (chase view), or a free camera looking at a point.</summary>
    private sealed record Viewpoint(string Name, Vector3 Position, float Heading, Vector3? LookAt = null);

    // Lanes lie 3 m right of the road centre lines (roads every 80 m, the bridge road on z = 0).
    private static readonly Viewpoint[] Viewpoints =
    [
        new("street north through the centre", new Vector3(3, 0.2f, -200), 0),
        new("crossing at the city centre", new Vector3(3, 0.2f, -14), 0),
        // The slowest of some 150 chase views tried on lanes all over the city.
        new("street east from the centre", new Vector3(-40, 0.2f, -3), 90),
        new("river bank road north", new Vector3(243, 0.2f, -150), 0),
        new("bridge looking back west", new Vector3(328, 2.7f, 3), 270),
        new("east district looking west", new Vector3(540, 0.2f, 3), 270),
        new("west side looking east", new Vector3(-200, 0.2f, -83), 90),
        new("whole-city overview", new Vector3(160, 380, -480), 0, new Vector3(160, 0, 20)),
    ];

    private enum DrawingPath { Old, New }

    private readonly record struct Figures(double Fps, double DrawMs, double TickMs, double PresentMs, int Drawn, long Triangles, int DrawCalls);

    /// <summary>Milliseconds of one frame: the game's tick, issuing the drawing, and presenting it (the rasteriser finishing).</summary>
    private readonly record struct FrameTime(double Tick, double Draw, double Present);

    private GameHost _host = null!;
    private WorldRenderer _world = null!;
    private UiRenderer _ui = null!;
    private List<BlockMeshMerger> _mergers = new();
    private (Vector3 Position, Quaternion Rotation)? _trailerRest;

    public Task RunAsync(string[] args)
    {
        float seconds = 4f;
        string? shots = null, only = null;
        DrawingPath? onePath = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshots" && i + 1 < args.Length) shots = Path.GetFullPath(args[++i]);
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--path" && i + 1 < args.Length) onePath = args[++i] == "old" ? DrawingPath.Old : DrawingPath.New;
            else if (float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
        }
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.WriteLine("city-fps opens the game's window: " + problem);
            return Task.CompletedTask;
        }
        if (shots != null) Directory.CreateDirectory(shots);

        var data = Directory.CreateTempSubdirectory("roadvane-city-fps-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Roadvane city-fps");
        Raylib.SetTargetFPS(0);
        var textures = new TextureLibrary();
        var content = GameContent.Shipped();
        var fonts = new FontLibrary(content.Languages);
        _world = new WorldRenderer(textures);
        _ui = new UiRenderer(fonts, textures);
        try
        {
            using var host = _host = new GameHost(new GameHostOptions { ScreenWidth = Width, ScreenHeight = Height });
            var start = GameApp.Configure(host, new GameAppOptions { StartScene = "ShipmentState", DataFolder = data, Content = content });
            var loading = Stopwatch.StartNew();
            while (!start.IsDone && start.Error == null && loading.Elapsed < LoadLimit) Frame(1 / 60f);
            if (!start.IsDone)
            {
                Console.WriteLine("city-fps: the city scene did not load");
                return Task.CompletedTask;
            }
            _mergers = host.Scenes.Active.FindAll<BlockMeshMerger>();

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"city-fps: window {Width}x{Height}, {seconds} s per viewpoint and path, {Environment.ProcessorCount} processors, load average {LoadAverage()}"));
            Console.WriteLine("old: every shape on its own, found by walking the scenes, instanced, frame flushed whole; new: static scenery merged per block, from the renderer registry, flushed in parts");
            var paths = onePath is { } p ? new[] { p } : new[] { DrawingPath.Old, DrawingPath.New };
            var rows = new List<(string View, Dictionary<DrawingPath, Figures> Figures)>();
            foreach (var view in Viewpoints.Where(v => only == null || v.Name.Contains(only, StringComparison.OrdinalIgnoreCase)))
            {
                Place(view);
                Settle();
                if (shots != null) Console.WriteLine($"{view.Name}: {Pictures(Path.Combine(shots, Slug(view.Name)))}");
                var figures = new Dictionary<DrawingPath, Figures>();
                foreach (var path in paths)
                {
                    Use(path);
                    figures[path] = Measure(seconds);
                }
                rows.Add((view.Name, figures));
                Console.WriteLine($"{view.Name,-32} " + string.Join("   ", paths.Select(path => $"{path.ToString().ToLowerInvariant()} {Describe(figures[path])}")));
            }
            if (rows.Count > 0)
            {
                // The worst viewpoint is the slowest on the last path measured (the new one).
                var worst = rows.MinBy(r => r.Figures[paths[^1]].Fps);
                Console.WriteLine($"worst viewpoint: {worst.View}: " +
                    string.Join(", ", paths.Select(path => $"{path.ToString().ToLowerInvariant()} path {Fixed(worst.Figures[path].Fps)} fps")));
            }
        }
        finally
        {
            fonts.Dispose();
            _world.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(data, recursive: true);
        }
        return Task.CompletedTask;
    }

    private void Use(DrawingPath path)
    {
        _world.OldDrawing = path == DrawingPath.Old;
        foreach (var m in _mergers) m.Show(merged: path == DrawingPath.New);
    }

    private void Settle()
    {
        // The chase view closes in behind the rig, the traffic moves on.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < SettleSeconds) Frame(Raylib.GetFrameTime());
    }

    private Figures Measure(float seconds)
    {
        // One frame on the path first, so that what it uploads once is not counted.
        Frame(Raylib.GetFrameTime());
        int frames = 0;
        double tick = 0, draw = 0, present = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var f = Frame(Raylib.GetFrameTime());
            tick += f.Tick;
            draw += f.Draw;
            present += f.Present;
            frames++;
        }
        return new Figures(frames / clock.Elapsed.TotalSeconds, draw / frames, tick / frames, present / frames, _world.Drawn, _world.Triangles, _world.DrawCalls);
    }

    /// <summary>One frame as the game's window runs it.</summary>
    private FrameTime Frame(float delta, Action? beforePresent = null)
    {
        var watch = Stopwatch.StartNew();
        _host.Tick(Math.Min(delta, 0.1f));
        double tick = watch.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        watch.Restart();
        _world.Draw(_host, Width, Height);
        _ui.Draw(_host);
        double draw = watch.Elapsed.TotalMilliseconds;
        beforePresent?.Invoke();
        watch.Restart();
        Raylib.EndDrawing();
        return new FrameTime(tick, draw, watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>The viewpoint on both paths with the game's clock stopped, saved, and how far the two pictures differ.</summary>
    private string Pictures(string stem)
    {
        var scale = _host.Time.TimeScale;
        _host.Time.TimeScale = 0;
        var pixels = new Dictionary<DrawingPath, Raylib_cs.Color[]>();
        try
        {
            foreach (var path in new[] { DrawingPath.Old, DrawingPath.New })
            {
                Use(path);
                Frame(0f);
                Frame(0f, () =>
                {
                    ScreenCapture.SavePng($"{stem}-{path.ToString().ToLowerInvariant()}.png");
                    pixels[path] = ScreenPixels();
                });
            }
        }
        finally
        {
            _host.Time.TimeScale = scale;
        }
        var (old, now) = (pixels[DrawingPath.Old], pixels[DrawingPath.New]);
        int differ = 0, far = 0;
        for (int i = 0; i < Math.Min(old.Length, now.Length); i++)
        {
            int d = Math.Max(Math.Abs(old[i].R - now[i].R), Math.Max(Math.Abs(old[i].G - now[i].G), Math.Abs(old[i].B - now[i].B)));
            if (d > 8) differ++;
            if (d > 48) far++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"pictures {stem}-old.png and -new.png: {differ} pixels differ by more than 8 of 255 ({100.0 * differ / Math.Max(1, old.Length):F2} %), {far} by more than 48");
    }

    private static unsafe Raylib_cs.Color[] ScreenPixels()
    {
        var image = Raylib.LoadImageFromScreen();
        var colors = Raylib.LoadImageColors(image);
        var copy = new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return copy;
    }

    private void Place(Viewpoint view)
    {
        var scene = _host.Scenes.Active;
        var overview = scene.Find("Bench Overview Camera") ?? scene.CreateRoot("Bench Overview Camera");
        var camera = overview.GetComponent<Roadvane.Engine.Camera>() ?? overview.AddComponent<Roadvane.Engine.Camera>();
        camera.Depth = 100;
        camera.Far = 1200;
        // Far away and high: a nearer near plane would make the flat road layers flicker.
        camera.Near = 2f;
        camera.Enabled = view.LookAt != null;
        if (view.LookAt is { } target)
        {
            overview.Transform.Position = view.Position;
            overview.Transform.LookAt(target);
            return;
        }

        var manager = VehicleSceneManager.Instance ?? throw new InvalidOperationException("the city scene has no vehicle kit");
        var truck = manager.ActivePlayerVehicle ?? throw new InvalidOperationException("the city scene has no player vehicle");
        var trailer = truck.Trailer;
        var t = truck.Transform;
        if (trailer != null && _trailerRest == null)
        {
            // As built: the trailer straight behind the truck.
            var inverse = Quaternion.Inverse(t.Rotation);
            _trailerRest = (Vector3.Transform(trailer.Transform.Position - t.Position, inverse), inverse * trailer.Transform.Rotation);
        }
        // Put there as dynamic bodies (a teleport), then held still, so that traffic running into the
        // rig cannot push it about and both paths see the same picture.
        truck.Body.IsKinematic = false;
        if (trailer != null) trailer.Body.IsKinematic = false;
        var rotation = CityAxes.Rotation(view.Heading);
        truck.Place(view.Position, rotation);
        if (trailer != null && _trailerRest is var (relativePosition, relativeRotation))
        {
            trailer.Transform.SetPositionAndRotation(view.Position + Vector3.Transform(relativePosition, rotation), rotation * relativeRotation);
            trailer.Body.MovePosition(trailer.Transform.Position);
            trailer.Body.MoveRotation(trailer.Transform.Rotation);
            trailer.Body.IsKinematic = true;
        }
        truck.Body.IsKinematic = true;
        truck.Health = truck.MaxHealth;
        manager.ActivePlayerCamera?.ResetToDefaultView();
        manager.ActivePlayerCamera?.SnapToTarget();
    }

    private static string Describe(Figures f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.Fps,5:F1} fps, drawing {f.DrawMs,5:F1} ms (tick {f.TickMs,4:F1}, present {f.PresentMs,4:F1}), {f.Drawn,5} drawn, {f.Triangles / 1000.0,5:F0}k triangles, {f.DrawCalls,3} calls");

    private static string Fixed(double value) => value.ToString("F1", CultureInfo.InvariantCulture);

    private static string Slug(string name) => string.Join('-', name.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
