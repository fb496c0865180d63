/*
 * Follows an address from the game's Screen, where OpenUrl leaves it, to UrlOpener.Follow, which
 * checks it, logs one line and starts a program for it. Most tests pass a delegate in place of the
 * process start, so the start info can be inspected and no browser appears. xUnit makes a new
 * instance of the class for each case, so the log, the list and the screen start out empty.
 */
using System.Diagnostics;
using Drillborne.Desktop.Hosting;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>Store links the game asks to open: which are opened, how the opener is started, and what a failure does.</summary>
public class UrlOpenerTests
{
    private readonly CaptureLog _log = new();
    private readonly List<ProcessStartInfo> _asked = new();
    private readonly Screen _screen = new();

    /// <summary>
    /// The delegate runs inside Follow, in place of the real start. Its return value tells the
    /// opener whether the program was started.
    /// </summary>
    private UrlOpener Opener(bool starts = true) => new(_log, info =>
    {
        _asked.Add(info);
        return starts;
    });

    [Theory]
    [InlineData("https://example.org/store/drillborne", true)]
    [InlineData("http://example.org/maker?id=7&lang=en", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org/store", false)]
    [InlineData("/store/drillborne", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("--help", false)]
    public void OnlyWholeHttpAndHttpsAddressesAreOpened(string url, bool opened)
    {
        _screen.OpenUrl(url);
        Opener().Follow(_screen);
        Assert.Equal(opened ? 1 : 0, _asked.Count);
        Assert.Single(_log.Lines);
        Assert.Equal(!opened, _log.Lines[0].Error);
        // A refused address is logged as well, and a line break inside it must not split the log
        // line in two.
        Assert.DoesNotContain('\n', _log.Lines[0].Text);
    }

    [Fact]
    public void TheOpenerIsStartedWithoutAShellAndGetsTheAddressAsItsOnlyArgument()
    {
        _screen.OpenUrl("https://example.org/store?x=1;echo&y=$(id)");
        Opener().Follow(_screen);
        var info = Assert.Single(_asked);
        Assert.False(info.UseShellExecute);
        // Only Linux pins the program's name; elsewhere the value is compared with itself and
        // passes.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : info.FileName, info.FileName);
        // ArgumentList hands over the address as one argument. With no shell in between, the
        // characters ; & and $( ) stay plain text.
        Assert.Equal(["https://example.org/store?x=1;echo&y=$(id)"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Equal("browser: opening https://example.org/store?x=1;echo&y=$(id)", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void EachAddressTheGameAddsIsOpenedOnce()
    {
        var opener = Opener();
        _screen.OpenUrl("https://example.org/a");
        opener.Follow(_screen);
        // Nothing was added since the last call, so this one must open nothing. Requests are what
        // counts, not distinct addresses: /a is opened again when the game asks for it again after
        // /b.
        opener.Follow(_screen);
        _screen.OpenUrl("https://example.org/b");
        _screen.OpenUrl("https://example.org/a");
        opener.Follow(_screen);
        Assert.Equal(["https://example.org/a", "https://example.org/b", "https://example.org/a"], _asked.Select(i => i.ArgumentList[0]));
    }

    [Fact]
    public void AnOpenerThatCannotBeStartedIsOneLineAndTheGameGoesOn()
    {
        var opener = new UrlOpener(_log, info =>
        {
            // The info is changed in place before the real start code gets it, so the log line
            // names the program that was actually tried.
            info.FileName = "/nonexistent/opener-for-the-test";
            return StartForReal(info);
        });
        _screen.OpenUrl("https://example.org/store");
        opener.Follow(_screen);
        // Both openers write to the same log, so a single line also shows that the failure is not
        // reported twice.
        var line = Assert.Single(_log.Lines);
        Assert.True(line.Error);
        Assert.StartsWith("browser: could not start /nonexistent/opener-for-the-test", line.Text);

        // The next link is tried again.
        _screen.OpenUrl("https://example.org/maker");
        opener.Follow(_screen);
        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>The opener's own starting code, with a start info that names a program that is not there.</summary>
    private bool StartForReal(ProcessStartInfo info) => new UrlOpener(_log).StartProcess(info);

    [Fact]
    public void ALogOnlyOpenerSaysWhatItWouldOpen()
    {
        _screen.OpenUrl("https://example.org/store");
        UrlOpener.LogOnly(_log).Follow(_screen);
        Assert.Equal("browser: would open https://example.org/store (no browser is started)", Assert.Single(_log.Lines).Text);
    }
}
