using System.Diagnostics;
using System.Globalization;
using Roadvane.Engine;

namespace Roadvane.Bench;

/// <summary>
/// What saving the preferences costs the frame that changed a value: before, the frame wrote and synced
/// the file itself; now it hands a copy to the writer thread. Both run the same frames (one change each,
/// a store of the game's size, a pause between frames like a 4 ms frame) on a real file.
/// </summary>
public sealed class PreferencesSaveBenchmark : IBenchmark
{
    public string Name => "prefs-save";
    public string Description => "main-thread cost of a frame's preferences save: written on the frame (before) vs handed to the writer (now)";

    public Task RunAsync(string[] args)
    {
        int frames = args.Length == 0 ? 1000
            : int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n
            : throw new ArgumentException($"prefs-save takes a number of frames (1000 when not given), not '{args[0]}'");
        var folder = Directory.CreateTempSubdirectory("roadvane-prefs-bench-").FullName;
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            var before = Run(frames, new Preferences(path), prefs =>
                AtomicFile.Write(path, stream => stream.Write(PreferencesFile.Contents(Values(prefs)))));
            var prefsNow = new Preferences(path);
            var now = Run(frames, prefsNow, prefs => prefs.Save());
            prefsNow.Flush();
            Print("written on the frame (before)", before, frames);
            Print("handed to the writer (now)", now, prefsNow.WritesFinished);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return Task.CompletedTask;
    }

    private static List<double> Run(int frames, Preferences prefs, Action<Preferences> save)
    {
        for (int k = 0; k < 30; k++) prefs.SetString("#key" + k, new string('x', 40)); // the game's store is about this size
        var samples = new List<double>(frames);
        var frame = new Stopwatch();
        const int warmUp = 20; // first calls (code compiled, the pool's thread started) are not a frame's cost
        for (int i = -warmUp; i < frames; i++)
        {
            prefs.SetInt("#music_volume", (i + warmUp) % 100);
            frame.Restart();
            save(prefs);
            if (i >= 0) samples.Add(frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(4);
        }
        return samples;
    }

    private static KeyValuePair<string, object>[] Values(Preferences prefs) =>
        Enumerable.Range(0, 30).Select(k => new KeyValuePair<string, object>("#key" + k, prefs.GetString("#key" + k)))
            .Append(new KeyValuePair<string, object>("#music_volume", prefs.GetInt("#music_volume"))).ToArray();

    private static void Print(string what, List<double> ms, int writes) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-32} median {Stats.Percentile(ms, 50),7:F3} ms  p99 {Stats.Percentile(ms, 99),7:F3} ms  max {ms.Max(),7:F3} ms  ({ms.Count} frames, {writes} file writes)"));
}
