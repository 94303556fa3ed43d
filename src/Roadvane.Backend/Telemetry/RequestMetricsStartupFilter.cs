namespace Roadvane.Backend.Telemetry;

/// <summary>Puts <see cref="RequestMetrics"/> in front of everything, so every answer is counted with its final status.</summary>
public sealed class RequestMetricsStartupFilter : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.UseMiddleware<RequestMetrics>();
        next(app);
    };
}
