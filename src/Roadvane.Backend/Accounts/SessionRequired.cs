namespace Roadvane.Backend.Accounts;

/// <summary>Endpoint metadata: the route needs a valid session ticket (checked by <see cref="SessionGate"/>).</summary>
public sealed class SessionRequired
{
    public static readonly SessionRequired Metadata = new();

    SessionRequired() { }
}
