namespace Roadvane.Backend.Errors;

/// <summary>Puts <see cref="ErrorRecordMiddleware"/> in front of everything, host filtering included.</summary>
public sealed class ErrorRecordStartupFilter : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.UseMiddleware<ErrorRecordMiddleware>();
        next(app);
    };
}
