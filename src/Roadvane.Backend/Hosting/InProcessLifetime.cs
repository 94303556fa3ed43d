namespace Roadvane.Backend.Hosting;

/// <summary>
/// The lifetime of a backend started inside another program: it listens to no console signal, so
/// Ctrl+C and SIGTERM reach the program, which stops the backend when it quits.
/// </summary>
internal sealed class InProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
