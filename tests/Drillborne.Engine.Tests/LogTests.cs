/*
 * Checks that EngineLog masks secrets and goes on working when its file does not. Scrub is first
 * tried on plain strings; the later tests build logs over a StringWriter, a file in a temporary
 * folder or a stream that fills up, write through Info and Error, and compare what arrived. Tests
 * that read the file back do so after the log's using scope has ended, since disposal closes the
 * file.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Secrets never leave the process through a log line.</summary>
public sealed class LogTests
{
    /// <summary>
    /// A value is masked by the name in front of it, and the name stays as written; KEY and Auth
    /// count like key and auth. In a query the value ends at an ampersand or a space, so
    /// "auth=tok3n value" becomes "auth=*** value". In JSON it ends at the closing quote, and an
    /// escaped quote does not end it: the password with "quotes" inside is masked whole while next
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("GET https://id.example/v1/accounts?key=AIzaSyA-123_x&lang=en", "GET https://id.example/v1/accounts?key=***&lang=en")]
    [InlineData("PUT https://db.example/scores.json?auth=eyJ.abc.def", "PUT https://db.example/scores.json?auth=***")]
    [InlineData("https://db.example/a.json?print=silent&auth=tok3n value", "https://db.example/a.json?print=silent&auth=*** value")]
    [InlineData("https://x.example/?KEY=Loud&Auth=Mixed", "https://x.example/?KEY=***&Auth=***")]
    [InlineData("?token=t1&idToken=t2&access_token=t3&password=p4", "?token=***&idToken=***&access_token=***&password=***")]
    [InlineData("""{"email":"a@b.c","password":"hunter22","returnSecureToken":true}""", """{"email":"a@b.c","password":"***","returnSecureToken":true}""")]
    [InlineData("""{"idToken": "eyJhbGciOi.payload.sig", "expiresIn":"3600"}""", """{"idToken": "***", "expiresIn":"3600"}""")]
    [InlineData("""{"refreshToken":"r-1","token":"t-2","key":"k-3"}""", """{"refreshToken":"***","token":"***","key":"***"}""")]
    [InlineData("""{"password":"with \"quotes\" inside","next":"kept"}""", """{"password":"***","next":"kept"}""")]
    [InlineData("""{"Password" : "Spaced"}""", """{"Password" : "***"}""")]
    public void ScrubMasksKeysTokensAndPasswords(string line, string scrubbed)
    {
        Assert.Equal(scrubbed, EngineLog.Scrub(line));
    }

    /// <summary>
    /// A name must match as a whole: monkey ends in key, keyboard begins with key and author begins
    /// with auth, yet their values stay.
    /// </summary>
    [Theory]
    [InlineData("monkey=banana&keyboard=qwerty")]
    [InlineData("?keyboard=1&author=me")]
    [InlineData("""{"email":"a@b.c","displayName":"Digger"}""")]
    [InlineData("score 1200 saved")]
    public void ScrubLeavesOrdinaryTextAlone(string line)
    {
        Assert.Equal(line, EngineLog.Scrub(line));
    }

    [Fact]
    public void RegisteredSecretsAreMaskedWhereverTheyAppear()
    {
        // No telling name stands before the value, so only the list in the second argument can get
        // it masked, here at both places.
        Assert.Equal("sent *** and *** again", EngineLog.Scrub("sent K3y-Value and K3y-Value again", new[] { "K3y-Value" }));
    }

    [Fact]
    public void TheLogWritesScrubbedLinesToTheConsoleAndItsFile()
    {
        using var folder = new TempFolder();
        // The test makes no data folder itself, so the log has to open a file whose folder may not
        // exist yet.
        var path = Path.Combine(folder.Path, "data", "drillborne.log");
        var console = new StringWriter();
        using (var log = new EngineLog(console, path))
        {
            log.AddSecret("AIzaVerySecret");
            log.Info("scene UI loaded");
            log.Error("request https://id.example/x?key=AIzaVerySecret failed");
            // One line needs both rules: the password goes by its name, the raw value only because
            // AddSecret registered it earlier.
            log.Info("""body {"password":"hunter22"} and raw AIzaVerySecret""");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] scene UI loaded", lines[0]);
        Assert.EndsWith("[error] request https://id.example/x?key=*** failed", lines[1]);
        Assert.EndsWith("""[info] body {"password":"***"} and raw ***""", lines[2]);
        // The time differs on each run, so the checks above compare line endings and this one the
        // shape: UTC with three digits of milliseconds.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[", l));

        var shown = console.ToString();
        Assert.Contains("[info] scene UI loaded", shown);
        Assert.DoesNotContain("AIzaVerySecret", shown);
        Assert.DoesNotContain("hunter22", shown);
        Assert.DoesNotContain("AIzaVerySecret", File.ReadAllText(path));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedIsReportedAndTheConsoleGoesOn()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();
        // The parent of this path is a plain file, so opening must fail; the constructor has to
        // report that on the console instead of throwing.
        using var log = new EngineLog(console, Path.Combine(blocker, "drillborne.log"));
        log.Info("still here");
        Assert.Contains("cannot open log file", console.ToString());
        Assert.Contains("[info] still here", console.ToString());
    }

    [Fact]
    public void EachStartKeepsThePreviousSessionsLogOneGenerationDeep()
    {
        using var folder = new TempFolder();
        var path = folder.File("drillborne.log");
        // The second start moves the first log to drillborne.previous.log; the third moves the
        // second there, replacing the first. Two files remain, one line in each.
        foreach (var session in new[] { "first", "second", "third" })
        {
            using var log = new EngineLog(null, path);
            log.Info($"{session} session");
        }

        Assert.EndsWith("[info] third session", Assert.Single(File.ReadAllLines(path)));
        Assert.EndsWith("[info] second session", Assert.Single(File.ReadAllLines(folder.File("drillborne.previous.log"))));
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
    }

    /// <summary>A copy of the game that was refused the data folder adds its line to the running copy's log.</summary>
    [Fact]
    public void ALineAddedByAnotherWriterIsNeitherLostNorOverwritten()
    {
        using var folder = new TempFolder();
        var path = folder.File("drillborne.log");
        using (var running = new EngineLog(null, path))
        {
            running.Info("running copy starts");
            // Opened while the running log still has the file open, so both must share it. Append
            // also leaves the existing file where it is.
            using (var refused = new EngineLog(null, path, LogFileStart.Append))
                refused.Error("a second copy was refused");
            // This line has to go to the file's present end; written at the position where the
            // running log last stopped, it would overwrite the refused copy's line.
            running.Info("running copy goes on");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] running copy starts", lines[0]);
        Assert.EndsWith("[error] a second copy was refused", lines[1]);
        Assert.EndsWith("[info] running copy goes on", lines[2]);
        Assert.False(File.Exists(folder.File("drillborne.previous.log")));
    }

    [Fact]
    public void ALogFileThatFailsMidSessionIsReportedOnceAndTheConsoleGoesOn()
    {
        var console = new StringWriter();
        // A line takes at least 38 characters, 24 of them the time, so 100 bytes hold two lines at
        // most and the other writes fail.
        var disk = new FillingStream(room: 100);
        using (var log = new EngineLog(console, disk, "/data/drillborne.log"))
        {
            for (var i = 0; i < 50; i++)
                log.Info($"line {i}");
        }

        var shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The match is on the whole line, so the console's lines carry no time. Trimming drops the
        // carriage return that a Windows line ending leaves after the split.
        Assert.Contains("[info] line 49", shown.Select(l => l.TrimEnd('\r')));
        var failure = Assert.Single(shown, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("/data/drillborne.log", failure);
        Assert.Contains("No space left on device", failure);
        Assert.True(disk.Closed);
    }

    /// <summary>A stream that takes a few bytes and then fails every write as a full disk does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public bool Closed { get; private set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that would pass the limit is refused whole, so Length counts only accepted
            // bytes.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Goes through the array overload so that the limit holds whichever overload the writer
        /// calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void TheTestLogScrubsToo()
    {
        var log = new CaptureLog();
        log.Error("?auth=abc");
        log.Info("""{"idToken":"xyz"}""");
        Assert.Equal(new[] { "?auth=***" }, log.Errors);
        Assert.Equal(new[] { """{"idToken":"***"}""" }, log.Infos);
    }
}
