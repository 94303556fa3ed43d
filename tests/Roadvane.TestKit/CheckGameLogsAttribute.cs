using System.Reflection;
using Xunit.Sdk;

namespace Roadvane.TestKit;

/// <summary>
/// Put on a test assembly (<c>[assembly: CheckGameLogs]</c>) that uses <see cref="TestGame"/>: after each
/// test method it fails the test with the failed log checks of the games the method disposed and of
/// those still alive. See <see cref="LogChecks"/> for why the check waits until here.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class CheckGameLogsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LogChecks.TestMethodStarting();

    public override void After(MethodInfo methodUnderTest)
    {
        var reports = LogChecks.TestMethodFinished();
        if (reports.Count > 0) throw new UnexpectedLogException(string.Join(Environment.NewLine + Environment.NewLine, reports));
    }
}
