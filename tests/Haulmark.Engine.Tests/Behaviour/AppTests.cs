/*
 * Checks the process-wide App settings: development flags, data directory, quit request, file name
 * checks and link opening. The constructor swaps the link opener for one that records the start
 * information, so no browser opens, and Dispose puts the shared state back after each case.
 * Because that state is static, the class belongs to a collection for tests that touch
 * process-wide state. Link tests also attach a log sink, since a refusal is reported as a warning
 * and a false result.
 */
using System.Diagnostics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Behaviour;

// App is process-wide; every test here restores what it changes.
[Collection(ProcessWideStateCollection.Name)]
public class AppTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own directory and an
    /// empty list.
    /// </summary>
    private readonly TempDirectory dir = new();
    private readonly List<ProcessStartInfo> started = new();

    public AppTests()
    {
        App.LinkOpener = start =>
        {
            started.Add(start);
            // True tells OpenLink that the start succeeded.
            return true;
        };
    }

    public void Dispose()
    {
        App.LinkOpener = null!;
        App.Configure(dev: false, dataDirectory: null);
        App.ClearQuitRequest();
        // Disposed last, once Configure has taken App off this directory.
        dir.Dispose();
    }

    [Fact]
    public void ConfigureSetsBothDevelopmentFlagsAndTheDataDirectory()
    {
        App.Configure(dev: true, dataDirectory: dir.Path);
        Assert.True(App.IsDevelopment);
        Assert.True(App.IsDevelopmentBuild);
        Assert.Equal(dir.Path, App.DataDirectory);

        // A null directory selects the "data" folder beside the program.
        App.Configure(dev: false, dataDirectory: null);
        Assert.False(App.IsDevelopment);
        Assert.False(App.IsDevelopmentBuild);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "data"), App.DataDirectory);
        Assert.Equal("desktop", App.Platform);
    }

    [Fact]
    public void QuitIsARequestTheHostPolls()
    {
        // The flag stays set until it is cleared, so a request left from elsewhere would spoil the
        // first check.
        App.ClearQuitRequest();
        Assert.False(App.QuitRequested);

        App.Quit();

        Assert.True(App.QuitRequested);
    }

    /// <summary>
    /// Spaces, a leading dot and letters outside ASCII are all allowed in a plain name.
    /// </summary>
    [Theory]
    [InlineData("torque-curve.txt")]
    [InlineData("Truck 01.curve")]
    [InlineData(".hidden")]
    [InlineData("kurva-ø.txt")]
    public void PlainFileNamesResolveInsideTheDataDirectory(string name)
    {
        App.Configure(dev: false, dataDirectory: dir.Path);

        Assert.True(App.ResolveDataFile(name, out string path));
        Assert.Equal(Path.Combine(dir.Path, name), path);
    }

    /// <summary>
    /// Both separators and drive paths are refused whatever the platform. Any ".." is refused as
    /// well, even in "a..b" where it names no parent, and so are blank names and control
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../settings.json")]
    [InlineData("..\\settings.json")]
    [InlineData("a..b")]
    [InlineData("sub/file.txt")]
    [InlineData("sub\\file.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("bad\u0000name")]
    [InlineData("line\nbreak")]
    [InlineData("tab\tname")]
    public void NamesThatCouldLeaveTheDataDirectoryAreRefused(string name)
    {
        App.Configure(dev: false, dataDirectory: dir.Path);

        Assert.False(App.ResolveDataFile(name, out string path));
        // On refusal the path is empty, not null and not a partly built path.
        Assert.Equal("", path);
    }

    /// <summary>
    /// The opener gets the normalised URL: scheme and host turn to lower case, while path, query
    /// and fragment stay as written.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/", "https://example.org/")]
    [InlineData("https://example.org/trucks?id=3&x=y#top", "https://example.org/trucks?id=3&x=y#top")]
    [InlineData("HTTPS://Example.org/a", "https://example.org/a")]
    [InlineData("https://example.org/a;rm%20-rf", "https://example.org/a;rm%20-rf")]
    public void HttpsLinksStartThePlatformOpenerWithTheUrlAsOneArgument(string url, string expectedArgument)
    {
        using var log = MemoryLogSink.Attach();

        Assert.True(App.OpenLink(url));

        ProcessStartInfo start = Assert.Single(started);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // The URL goes in ArgumentList with no shell involved, so characters such as ; and & are
        // not interpreted and it stays one argument. Arguments must stay empty, because a process
        // start accepts one form or the other.
        Assert.Equal(new[] { expectedArgument }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.Equal(0, log.Count);
    }

    /// <summary>
    /// Covers other schemes, relative forms, a missing host, and spaces or control characters. The
    /// leading space shows that input is refused, not trimmed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("http://example.org/")]
    [InlineData("ftp://example.org/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("example.org")]
    [InlineData("//example.org/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https:example.org")]
    [InlineData("https://")]
    [InlineData("https://example.org/a b")]
    [InlineData(" https://example.org/")]
    [InlineData("https://example.org/\n--new-window")]
    [InlineData("https://example.org/\u0007")]
    public void OtherLinksAreRefusedWithAWarningAndNothingStarts(string url)
    {
        using var log = MemoryLogSink.Attach();

        Assert.False(App.OpenLink(url));

        Assert.Empty(started);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.EndsWith(": only absolute https:// links are opened.", entry.Text);
        // Matters for the case with a line break: the refused text must not split the log entry
        // into two lines.
        Assert.DoesNotContain('\n', entry.Text);
    }

    [Fact]
    public void OpenerThatFailsToStartIsAWarningNotAnException()
    {
        // This is the exception Process.Start throws when the program is not found, as on a system
        // without xdg-open.
        App.LinkOpener = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        using var log = MemoryLogSink.Attach();

        Assert.False(App.OpenLink("https://example.org/"));

        Assert.True(log.Contains(LogLevel.Warning, "Could not open link https://example.org/: No such file or directory"));
    }
}
