/*
 * Names the database that a test's backend runs on.
 */
namespace Roadvane.Backend.Tests;

public enum Store
{
    Sqlite,
    Postgres,
}
