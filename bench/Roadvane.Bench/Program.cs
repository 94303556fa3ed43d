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
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        var chosen = args.Length > 0 ? all.FirstOrDefault(b => b.Name == args[0]) : null;
        if (chosen == null)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Roadvane.Bench -- <name> [options]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-20} {b.Description}");
            return args.Length == 0 ? 0 : 2;
        }
        await chosen.RunAsync(args.Skip(1).ToArray());
        return 0;
    }
}

/// <summary>Median and percentiles of a list of samples.</summary>
public static class Stats
{
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.OrderBy(x => x).ToArray();
        var idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }
}
