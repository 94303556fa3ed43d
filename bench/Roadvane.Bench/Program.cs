/*
 * Finds the benchmarks in this assembly by reflection, picks the one named by the first argument
 * and awaits it with the remaining arguments. Without a name it prints the list; an unknown name
 * or a bad option ends with exit code 2. Stats serves benchmarks that collect their own samples.
 */
using System.Reflection;

namespace Roadvane.Bench;

/// <summary>One benchmark that prints its own figures. Each lives in its own file and is found by name.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    Task RunAsync(string[] args);
}

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Creates one of each concrete type, even just to list them, so a benchmark needs a public
        // parameterless constructor and should do no work in it.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Usage(Console.Out, all);
            return 0;
        }
        var chosen = all.FirstOrDefault(b => b.Name == args[0]);
        if (chosen == null)
        {
            Console.Error.WriteLine($"error: there is no benchmark named '{args[0]}'");
            Usage(Console.Error, all);
            return 2;
        }
        // Only these two exception types count as bad options; others leave Main unhandled.
        try
        {
            await chosen.RunAsync(args.Skip(1).ToArray());
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // Load benchmarks read numbers in a fixed order, the others hand their options to BenchmarkDotNet.
            Console.Error.WriteLine($"error: {chosen.Name}: bad option in '{string.Join(' ', args.Skip(1))}': {e.Message}");
            return 2;
        }
        return 0;
    }

    private static void Usage(TextWriter to, IEnumerable<IBenchmark> all)
    {
        to.WriteLine("usage: dotnet run -c Release --project bench/Roadvane.Bench -- <name> [options]");
        to.WriteLine("benchmarks (those marked BenchmarkDotNet take its options, e.g. --job short):");
        foreach (var b in all) to.WriteLine($"  {b.Name,-20} {b.Description}");
    }
}

/// <summary>Median and percentiles of a list of samples.</summary>
public static class Stats
{
    /// <summary>
    /// Nearest rank on a sorted copy, so the result is a real sample: p = 50 of 5 samples gives
    /// ceil(2.5) - 1 = 2, the third smallest. The clamp turns the -1 of p = 0 into the smallest; an
    /// empty list gives NaN.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.OrderBy(x => x).ToArray();
        var idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }
}
