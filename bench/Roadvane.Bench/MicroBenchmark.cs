using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Running;

namespace Roadvane.Bench;

/// <summary>
/// A micro-benchmark measured by BenchmarkDotNet: the deriving class holds the [Benchmark] methods, and
/// the arguments after its name go to BenchmarkDotNet (e.g. <c>--job short</c>, <c>--filter *Landmarks*</c>).
/// It runs in this process, so the benchmark needs no second build, and reports time and bytes per operation.
/// </summary>
public abstract class MicroBenchmark : IBenchmark
{
    public abstract string Name { get; }
    public abstract string Description { get; }

    public Task RunAsync(string[] args)
    {
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumn(StatisticColumn.Median, StatisticColumn.P95)
            .WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
        // In this process unless told otherwise; BenchmarkDotNet's own default job unless a --job is given.
        if (!args.Contains("--inProcess") && !args.Contains("-i")) args = ["--inProcess", .. args];
        var summary = BenchmarkRunner.Run(GetType(), config, args);
        // BenchmarkDotNet prints its help for options it does not know and then runs nothing.
        if (summary == null || summary.Reports.IsEmpty)
            throw new ArgumentException($"BenchmarkDotNet ran no case of {Name} with '{string.Join(' ', args)}' (its help is above)");
        if (summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success))
            throw new InvalidOperationException($"{Name}: BenchmarkDotNet did not finish every case (see above)");
        return Task.CompletedTask;
    }
}
