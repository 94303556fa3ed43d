using System.Reflection;
using Xunit.Sdk;

namespace Roadvane.Backend.Tests;

/// <summary>Runs a theory on the SQLite store.</summary>
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Store.Sqlite]];
}
