using System.Reflection;
using Xunit.Sdk;

namespace Roadvane.Backend.Tests;

/// <summary>Runs a theory on PostgreSQL from ROADVANE_TEST_POSTGRES; skipped with the reason when it is not set (./test.sh sets it).</summary>
public sealed class OnPostgresAttribute : DataAttribute
{
    public const string Variable = "ROADVANE_TEST_POSTGRES";

    public OnPostgresAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"{Variable} is not set: no PostgreSQL to test against (./test.sh starts one).";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Store.Postgres]];
}
