/*
 * Covers both halves of WindowMemory. Decide picks the starting size and mode from the command
 * line, the stored values or the fallback, and reports stored values it cannot use. An instance is
 * then told the current size, mode and time through Follow, and writes them to the store once they
 * settle, or at once on Save. The tests pass in the clock and the monitor's size as plain numbers,
 * so no window is opened and no time is spent waiting.
 */
using Drillborne.Desktop.Hosting;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>What size and mode the window starts in, and how it is remembered for the next start.</summary>
public class WindowMemoryTests
{
    /// <summary>
    /// The largest stored size that is accepted, itself included: 1920 by 1080 is used, while a
    /// width of 4000 is refused.
    /// </summary>
    private static readonly (int, int) Monitor = (1920, 1080);
    private static readonly (int, int) Fallback = (1280, 720);

    /// <summary>Stored values written as a test names them: "i:900" an int, "f:900" a float, "s:big" a string.</summary>
    private static MemoryPreferenceStore Store(string? width, string? height, string? full)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in new[] { (WindowMemory.WidthKey, width), (WindowMemory.HeightKey, height), (WindowMemory.FullscreenKey, full) })
        {
            // A null leaves the key out of the store, which is not the same as a stored zero: a
            // missing size is no fault, a height of 0 is.
            if (value is null) continue;
            var v = value[2..];
            switch (value[0])
            {
                case 'i': store.SetInt(key, int.Parse(v)); break;
                // Read with the invariant culture, so that 900.5 means the same where the decimal
                // sign is a comma.
                case 'f': store.SetFloat(key, float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: store.SetString(key, v); break;
            }
        }
        return store;
    }

    /// <summary>
    /// The stored window is taken whole or not at all. A height of 0 also drops a valid fullscreen
    /// flag, a width without a height is unusable, and a flag of 7 spoils a good size. Fullscreen
    /// without any size is fine and goes with the default size.
    /// </summary>
    [Theory]
    // Nothing stored: the default, windowed.
    [InlineData(null, null, null, 1280, 720, false, "default", false)]
    // Stored and usable.
    [InlineData("i:900", "i:600", null, 900, 600, false, "remembered", false)]
    [InlineData("i:900", "i:600", "i:1", 900, 600, true, "remembered", false)]
    [InlineData(null, null, "i:1", 1280, 720, true, "default", false)]
    [InlineData("i:1920", "i:1080", "i:0", 1920, 1080, false, "remembered", false)]
    // Unusable: each falls back to the default, windowed, with one line.
    [InlineData("i:100", "i:600", null, 1280, 720, false, "default", true)]
    [InlineData("i:900", "i:0", "i:1", 1280, 720, false, "default", true)]
    [InlineData("i:4000", "i:600", null, 1280, 720, false, "default", true)]
    [InlineData("i:900", "i:-600", null, 1280, 720, false, "default", true)]
    [InlineData("s:wide", "i:600", null, 1280, 720, false, "default", true)]
    [InlineData("f:900.5", "i:600", null, 1280, 720, false, "default", true)]
    [InlineData("i:900", null, null, 1280, 720, false, "default", true)]
    [InlineData("i:900", "i:600", "i:7", 1280, 720, false, "default", true)]
    [InlineData(null, null, "s:yes", 1280, 720, false, "default", true)]
    public void TheStoredWindowIsUsedWhenItCanBe(string? width, string? height, string? full, int w, int h, bool fullscreen, string from, bool complains)
    {
        var log = new CaptureLog();
        var start = WindowMemory.Decide(Store(width, height, full), null, Monitor, Fallback, log);
        Assert.Equal(new WindowStart(w, h, fullscreen, from), start);
        Assert.Equal(complains ? 1 : 0, log.Errors.Count());
        // However many values are bad, there is one line for the window as a whole.
        if (complains) Assert.StartsWith("window: the stored window cannot be used", log.Errors.Single());
    }

    [Fact]
    public void TheCommandLineWinsOverWhatIsStoredAndStartsWindowed()
    {
        var log = new CaptureLog();
        // The stored 1 asks for fullscreen, but a size given on the command line drops that too,
        // not only the stored size.
        var start = WindowMemory.Decide(Store("i:900", "i:600", "i:1"), (1000, 640), Monitor, Fallback, log);
        Assert.Equal(new WindowStart(1000, 640, false, "command line"), start);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnUnknownMonitorDoesNotRefuseAStoredSize()
    {
        // A monitor of 0 by 0 means its size is not known, so there is no upper limit to check:
        // 2500 by 1400 passes here, though it would not fit the monitor used in the other tests.
        var start = WindowMemory.Decide(Store("i:2500", "i:1400", null), null, (0, 0), Fallback, new CaptureLog());
        Assert.Equal((2500, 1400), (start.Width, start.Height));
    }

    [Fact]
    public void ASizeIsWrittenOnceItSettlesAndTheFullscreenSizeIsNeverTheOneRemembered()
    {
        var store = new MemoryPreferenceStore();
        var memory = new WindowMemory(store, new WindowStart(1280, 720, false, "default"));
        // The size equals the one the window started with, so there is nothing to write and a
        // default start leaves the store empty.
        memory.Follow(1280, 720, false, 0.0);
        Assert.Empty(store.Entries());

        // A drag of the window's edge: many sizes in quick succession, written once it stops.
        double t = 1.0;
        // Eleven widths, 0.02 s apart from 1.0 to about 1.2 s. Each change starts the wait afresh,
        // so nothing may be stored by the end of the loop.
        for (int w = 1000; w <= 1100; w += 10, t += 0.02) memory.Follow(w, 700, false, t);
        Assert.False(store.HasKey(WindowMemory.WidthKey));
        // By now t is one step past the last change, so the wait is over with 0.02 s to spare and
        // rounding in the summed times cannot matter.
        memory.Follow(1100, 700, false, t + WindowMemory.SettleSeconds);
        Assert.Equal((1100, 700, 0), (store.GetInt(WindowMemory.WidthKey), store.GetInt(WindowMemory.HeightKey), store.GetInt(WindowMemory.FullscreenKey)));

        // Fullscreen: the mode is remembered, the windowed size stays.
        memory.Follow(1920, 1080, true, 10.0);
        // The same state a second later lets the change of mode settle. Only the flag may change
        // in the store; 1920 by 1080 must not replace 1100 by 700, or leaving fullscreen would
        // give a window as large as the monitor.
        memory.Follow(1920, 1080, true, 11.0);
        Assert.Equal((1100, 700, 1), (store.GetInt(WindowMemory.WidthKey), store.GetInt(WindowMemory.HeightKey), store.GetInt(WindowMemory.FullscreenKey)));

        // Back to the window, then the program ends before the size settles: the exit writes it.
        memory.Follow(1100, 700, false, 12.0);
        memory.Follow(900, 650, false, 12.1);
        // No later Follow comes to settle 900 by 650, so Save has to write the last size it was
        // told without waiting.
        memory.Save();
        Assert.Equal((900, 650, 0), (store.GetInt(WindowMemory.WidthKey), store.GetInt(WindowMemory.HeightKey), store.GetInt(WindowMemory.FullscreenKey)));
        Assert.All(store.Entries(), e => Assert.StartsWith("Window.", e.Key));
    }

    [Fact]
    public void TheWindowsKeysAreNoneOfTheGames()
    {
        // Reads the public string constants of PrefKeys by reflection, so a key added to the game
        // later is checked without a change here.
        var gameKeys = typeof(Drillborne.Game.PrefKeys).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // With an empty list the checks below would pass without comparing anything.
        Assert.NotEmpty(gameKeys);
        foreach (var key in new[] { WindowMemory.WidthKey, WindowMemory.HeightKey, WindowMemory.FullscreenKey })
            Assert.DoesNotContain(gameKeys, k => k.StartsWith("Window.", StringComparison.Ordinal) || k == key);
    }
}
