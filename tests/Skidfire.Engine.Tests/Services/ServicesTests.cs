/*
 * Covers the static helpers DataFolder, UrlOpener and ScreenCapture, which act on the TestHost
 * created at the start of each test. Input they refuse, and operations that fail, come back as
 * null or false with a warning in the host's log instead of an exception. Launchers are swapped in
 * through SetService before the helper is called, so no real browser is needed.
 */
using Skidfire.Engine.Services;

namespace Skidfire.Engine.Tests.Services;

public class ServicesTests
{
    [Fact]
    public void DataPathsStayInsideTheDataFolderAndFoldersAreMadeWhenMissing()
    {
        using var t = new TestHost();
        Assert.False(Directory.Exists(t.DataDir));
        // The leading slash is how the game writes its folder names; it must not mean the disk's root.
        string? shots = DataFolder.Ensure("/Screenshot/");
        Assert.Equal(Path.Combine(t.DataDir, "Screenshot"), shots);
        Assert.True(Directory.Exists(shots));
        Assert.Equal(Path.Combine(t.DataDir, "Screenshot", "a.png"), DataFolder.Combine("/Screenshot/", "a.png"));
        Assert.Equal(Path.GetFullPath(t.DataDir), DataFolder.Combine());

        Assert.Null(DataFolder.Combine("..", "elsewhere"));
        // Enters sub, climbs back to the data folder and then out of it, so checking only the
        // start of the path would miss it. The assertion on the parent folder below confirms
        // nothing was created there.
        Assert.Null(DataFolder.Ensure("sub/../../escape"));
        Assert.Null(DataFolder.Combine("bad\0name"));
        Assert.Equal(3, t.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Refused the data path")));
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(t.DataDir)!, "escape")));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeGivesAWarningNotAnException()
    {
        using var t = new TestHost();
        // The data folder doesn't exist until it is asked for, and WriteAllText doesn't create
        // folders, so this must come first.
        DataFolder.Ensure();
        File.WriteAllText(Path.Combine(t.DataDir, "blocker"), "a file where a folder should go");
        Assert.Null(DataFolder.Ensure("blocker/inner"));
        Assert.Contains(t.Log.Messages(LogLevel.Warning), m => m.StartsWith("Could not create the folder"));
    }

    /// <summary>
    /// Surrounding spaces and an upper-case scheme are accepted. Other schemes, bare paths, a host
    /// without a scheme, a line break inside the address, empty text and null are all refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  HTTPS://Example.com/a?b=c  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("https://exa\nmple.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyHttpAndHttpsLinksAreOpened(string? url, bool opens)
    {
        using var t = new TestHost();
        var launcher = new RecordingUrlLauncher();
        t.Host.SetService<IUrlLauncher>(launcher);
        Assert.Equal(opens, UrlOpener.Open(url));
        Assert.Equal(opens ? 1 : 0, launcher.Opened.Count);
        // Uri reports its scheme in lower case, so this also holds for the HTTPS case, and the
        // prefix covers both permitted schemes.
        if (opens) Assert.StartsWith("http", launcher.Opened[0].Scheme);
        else Assert.Contains(t.Log.Messages(LogLevel.Warning), m => m.StartsWith("Refused to open"));
    }

    private sealed class FailingLauncher : IUrlLauncher
    {
        public void Launch(Uri url) => throw new InvalidOperationException("no browser installed");
    }

    [Fact]
    public void ALauncherThatFailsIsAWarning()
    {
        using var t = new TestHost();
        t.Host.SetService<IUrlLauncher>(new FailingLauncher());
        // The launcher's exception is caught by Open, and its message ends up in the warning after
        // the address.
        Assert.False(UrlOpener.Open("https://example.com/"));
        Assert.Contains("Could not open https://example.com/: no browser installed", t.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void HeadlessScreenCaptureWritesNothingAndSaysSo()
    {
        using var t = new TestHost();
        string path = DataFolder.Combine("/Screenshot/", "Screenshot_x.png")!;
        Assert.False(ScreenCapture.CaptureScreenshot(path));
        Assert.False(File.Exists(path));
        Assert.Contains($"No window to capture; {path} was not written", t.Log.Messages(LogLevel.Warning));
        // If the host had some other capture service, the expression would give null and the
        // comparison would fail, so this checks the service's type as well as its recorded
        // request.
        Assert.Equal(new[] { path }, t.Host.GetService<IScreenCapture>() is HeadlessScreenCapture h ? h.Requests : null);
        Assert.False(ScreenCapture.CaptureScreenshot(" "));
    }
}
