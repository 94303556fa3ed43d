namespace Roadvane.Backend.Tests;

/// <summary>The stores a MemberData table runs on: SQLite always, PostgreSQL when ROADVANE_TEST_POSTGRES is set.</summary>
public static class Stores
{
    public static Store[] Available =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(OnPostgresAttribute.Variable)) ? [Store.Sqlite] : [Store.Sqlite, Store.Postgres];
}
