namespace Roadvane.Backend.Storage;

/// <summary>The two databases the backend runs on.</summary>
public enum StoreProvider
{
    Sqlite,
    Postgres,
}
