/*
 * Checks which addresses may be handed to the desktop's opener. StartInfo only describes the
 * process, so nothing is launched here, and it returns null for a refused scheme.
 */
using System.Diagnostics;
using Squishbox.Desktop.Services;

namespace Squishbox.Desktop.Tests.Services;

public class SystemBrowserTests
{
    [Theory]
    [InlineData("https://example.org/privacy?a=1&b=2;rm -rf")]
    [InlineData("http://example.org/")]
    public void Web_addresses_go_to_the_opener_as_one_argument_without_a_shell(string address)
    {
        ProcessStartInfo info = SystemBrowser.StartInfo(new Uri(address))!;
        Assert.False(info.UseShellExecute);
        // The semicolon and the space, escaped as %20, stay inside a single argument instead of
        // splitting it.
        Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer" });
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    public void Other_schemes_are_not_opened(string address) => Assert.Null(SystemBrowser.StartInfo(new Uri(address)));
}
