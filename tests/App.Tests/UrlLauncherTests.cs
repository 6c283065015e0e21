/*
 * Checks that UrlLauncher hands an address to the system's opener as a single argument without a
 * shell, and that text which is not a web address raises ArgumentException.
 */
using Racing.Engine.Desktop;

namespace Racing.App.Tests;

public class UrlLauncherTests
{
    [Fact]
    public void The_address_is_one_argument_and_no_shell_reads_it()
    {
        // On Windows the test passes without checking anything, as the expected commands are those
        // of macOS and Linux.
        if (OperatingSystem.IsWindows()) return;
        const string url = "https://example.com/a?x=1&y=2;touch owned $(id) `id`";
        var psi = UrlLauncher.StartInfo(url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        Assert.Equal([url], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_opened(string url) =>
        Assert.Throws<ArgumentException>(() => UrlLauncher.Open(url));
}
