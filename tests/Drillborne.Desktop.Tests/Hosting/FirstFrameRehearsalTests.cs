using Drillborne.Desktop.Cli;
using Drillborne.Desktop.Hosting;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>
/// The first frame's rehearsal runs the start scene's first frame through on a copy, for a fresh store and
/// for one with progress, and leaves the session as it found it: the same stored entries, no frame run,
/// nothing added to its log.
/// </summary>
public sealed class FirstFrameRehearsalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rehearsal_runs_its_frame_and_leaves_the_session_as_it_was(bool progress)
    {
        using var folder = new TempFolder();
        if (progress)
        {
            using var store = new SqlitePreferenceStore(folder.File(GameSession.StoreFileName), new CaptureLog());
            store.SetString("Lang", "de");
            store.SetInt("firstPlayThrough", 1);
            store.SetInt("Gold", 1024);
            store.SetInt("MeterReach", 1221);
            store.SetInt("DrilledDepth", 1221);
            store.Flush();
        }
        var options = OptionParser.Parse(["--data-dir", folder.Path, "--seed", "5"]);
        using var session = GameSession.Open(options, TextWriter.Null);
        var entries = session.Store.Entries().ToList();
        long frames = session.World.Time.frameCount;
        string LogText()
        {
            using var stream = new FileStream(folder.File(GameSession.LogFileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        var log = LogText();

        var rehearsal = FirstFrameRehearsal.Start(session, StartTrace.Off);
        Assert.True(rehearsal.Wait(TimeSpan.FromMinutes(2)), "the rehearsal ends");
        Assert.True(rehearsal.Result, "the copy's first frame ran through");

        Assert.Equal(entries, session.Store.Entries());
        Assert.Equal(frames, session.World.Time.frameCount);
        Assert.Equal(log, LogText());
    }
}
