using System.Text.RegularExpressions;
using Squishbox.Engine.Hosting;

namespace Squishbox.Engine.Tests.Api;

/// <summary>The version the build got from git, as people see it.</summary>
public class GameVersionTests
{
    [Theory]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.1-alpha.0.5+3f2a9c1e0b7d4c11aa90f00dbeefcafe12345678", "1.2.1-alpha.0.5+3f2a9c1")]
    [InlineData("1.0.0+abc", "1.0.0+abc")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void ACommitIdIsShortenedAndAMissingVersionReadsZero(string? informational, string shown) =>
        Assert.Equal(shown, GameVersion.Shorten(informational));

    [Fact]
    public void TheBuiltVersionIsASemanticVersionFromGit()
    {
        // Without a tag in reach (a fresh clone in CI) git still gives 1.0.0-alpha.0.<commits>.
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?(\+[0-9a-f]{1,7})?$"), GameVersion.Text);
        Assert.DoesNotContain('+', GameVersion.Plain);
        Assert.NotEqual("0.0.0", GameVersion.Plain);
    }
}
