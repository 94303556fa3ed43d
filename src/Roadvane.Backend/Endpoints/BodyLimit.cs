namespace Roadvane.Backend.Endpoints;

/// <summary>Endpoint metadata: the largest body a route reads, in bytes (<see cref="Default"/> when a route names none).</summary>
public sealed record BodyLimit(int Bytes)
{
    /// <summary>Every request of the game fits in well under this.</summary>
    public const int Default = 4096;
}
