/*
 * Checks how the shown version is derived: text from the first plus sign on is dropped, outer
 * spaces are trimmed, and 0.0.0 stands in when nothing is left.
 */
using System.Text.RegularExpressions;
using UtilityScript;
using Xunit;

namespace Roadvane.Tests;

public class VersioningTests
{
    [Theory]
    [InlineData("1.4.2", "1.4.2")]
    [InlineData("1.4.2+3f2a9c1d", "1.4.2")]
    [InlineData("0.1.0-alpha.0.57+82016e78ce9769199c2367424520236d53971e3c", "0.1.0-alpha.0.57")]
    [InlineData(" 2.0.0-rc.1 ", "2.0.0-rc.1")]
    [InlineData("+3f2a9c1d", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void The_shown_version_is_the_informational_version_without_its_build_metadata(string? informational, string shown)
    {
        Assert.Equal(shown, Versioning.FromInformational(informational));
    }

    [Fact]
    public void The_built_game_carries_a_version_from_its_tags_not_the_sdk_default()
    {
        // The SDK's own default is 1.0.0; the tag-based version is a semantic version such as 0.1.0-alpha.0.N.
        Assert.NotEqual("1.0.0", Versioning.AppVersion);
        // The pattern has no plus sign, so leftover build metadata fails here, while a pre-release
        // part such as -alpha.0.57 passes.
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$"), Versioning.AppVersion);
    }
}
