using System.Diagnostics;
using Roadvane.Services.Sound;

namespace Roadvane.Bench;

/// <summary>
/// What making the game's sounds costs: each clip is rendered and encoded on the frame that first plays it,
/// so its time is a one-off hitch on that frame.
/// </summary>
public sealed class SoundRenderBenchmark : IBenchmark
{
    public string Name => "sound-render";
    public string Description => "the game's made sounds: ms to render and encode each clip (median of runs), seconds and bytes";

    public Task RunAsync(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var v) ? v : 15;
        double total = 0;
        foreach (var id in GameSounds.Ids)
        {
            var times = new List<double>();
            SoundClip clip = null!;
            int bytes = 0;
            for (int i = 0; i < runs + 2; i++)
            {
                var sw = Stopwatch.StartNew();
                clip = GameSounds.Render(id)!;
                bytes = WavFile.Encode(clip).Length;
                sw.Stop();
                if (i >= 2) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            double median = Stats.Percentile(times, 50);
            total += median;
            Console.WriteLine($"{id,-14} {median,7:F2} ms  {clip.Seconds,5:F2} s  {bytes / 1024.0,7:F0} KiB{(clip.Loops ? "  loops" : "")}");
        }
        Console.WriteLine($"{"all",-14} {total,7:F2} ms");
        return Task.CompletedTask;
    }
}
