using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Roadvane.Engine;

/// <summary>
/// The engine log. Each area of the game logs through its own logger, named after its type like an
/// <c>ILogger&lt;T&gt;</c>: <c>static readonly ILogger s_log = Log.For(typeof(Preferences));</c>, then
/// <c>s_log.LogWarning("Preferences file '{Path}' was unreadable", path)</c> with the values as fields of
/// the message template. The front end points <see cref="Factory"/> at its logger factory, tests at a
/// capturing one; a logger from <see cref="For"/> follows the factory when it is replaced.
/// </summary>
public static class Log
{
    private static ILoggerFactory s_factory = NullLoggerFactory.Instance;

    public static ILoggerFactory Factory
    {
        get => s_factory;
        set => s_factory = value ?? NullLoggerFactory.Instance;
    }

    /// <summary>The logger of the area <paramref name="area"/> (category: the type's full name).</summary>
    public static ILogger For(Type area)
    {
        ArgumentNullException.ThrowIfNull(area);
        var name = area.FullName ?? area.Name;
        int generic = name.IndexOf('`', StringComparison.Ordinal);
        return new AreaLogger((generic < 0 ? name : name[..generic]).Replace('+', '.'));
    }

    /// <summary>
    /// A provider that writes into the game's log (whatever <see cref="Factory"/> is then): for a
    /// component with a logging set-up of its own, such as the backend the desktop runs in-process.
    /// </summary>
    public static ILoggerProvider AsProvider() => new Provider();

    private sealed class Provider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new AreaLogger(categoryName);

        public void Dispose() { }
    }

    /// <summary>Writes to the logger of its category in whatever factory is current, so a static field can hold it.</summary>
    private sealed class AreaLogger(string category) : ILogger
    {
        private sealed record Bound(ILoggerFactory Factory, ILogger Logger);

        private Bound? _bound;

        private ILogger Current
        {
            get
            {
                var factory = s_factory;
                var bound = _bound;
                if (bound == null || !ReferenceEquals(bound.Factory, factory))
                {
                    bound = new Bound(factory, factory.CreateLogger(category));
                    _bound = bound;
                }
                return bound.Logger;
            }
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Current.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => Current.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Current.Log(logLevel, eventId, state, exception, formatter);
    }
}
