/*
 * Checks the services an engine offers towards the system: opening web addresses and asking to
 * quit. OpenUrl is tested through its return value, its list of opened addresses and the log,
 * while the desktop command is inspected without being started.
 */
namespace Countersteer.Engine.Tests.Core;

public class SystemServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://Example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool accepted)
    {
        using var runner = new HeadlessRunner();
        var services = runner.Engine.Services;
        Assert.Equal(accepted, services.OpenUrl(url));
        // A fresh runner for each row makes the list start empty, so a refused address must leave
        // it at zero.
        Assert.Equal(accepted ? 1 : 0, services.OpenedUrls.Count);
        // The conditional covers the whole rest of the expression: an accepted address needs an
        // information line, a refused one a warning that starts with "Refused".
        Assert.Contains(runner.Lines, l => accepted ? l.Level == LogLevel.Information : l.Level == LogLevel.Warning && l.Message.StartsWith("Refused"));
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        Assert.True(SystemServices.IsWebAddress("https://example.org/a b;c", out var uri));
        var info = SystemServices.DesktopOpener(uri);
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        // The space is escaped to %20 but the semicolon stays. It would end a command in a shell,
        // while here it remains part of the single argument.
        Assert.Equal(new[] { "https://example.org/a%20b;c" }, info.ArgumentList);
    }

    [Fact]
    public void Quit_asks_the_engine_to_close()
    {
        using var runner = new HeadlessRunner();
        runner.Engine.Services.Quit();
        Assert.True(runner.Engine.QuitRequested);
    }
}
