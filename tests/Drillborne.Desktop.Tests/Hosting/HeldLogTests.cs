using Drillborne.Desktop.Hosting;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Hosting;

/// <summary>
/// The lines raylib writes while the window opens beside the session come from several threads (the font
/// atlases are rasterised on others): none may be lost or cut across the hand-over to the session's log.
/// </summary>
public class HeldLogTests
{
    [Fact]
    public void LinesFromManyThreadsAroundTheHandOverAllReachTheLogOnceAndInEachThreadsOrder()
    {
        const int threads = 6, lines = 2000;
        var held = new HeldLog();
        var target = new CaptureLog();
        using var go = new Barrier(threads + 1);
        var writers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < lines; i++)
            {
                if (i % 3 == 0) held.Error($"{t} {i}");
                else held.Info($"{t} {i}");
            }
        })).ToArray();
        go.SignalAndWait();
        Thread.Sleep(1);
        held.HandTo(target);
        Task.WaitAll(writers);

        Assert.Equal(threads * lines, target.Lines.Count);
        for (int t = 0; t < threads; t++)
        {
            var own = target.Lines.Where(l => l.Text.StartsWith($"{t} ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, lines).Select(i => $"{t} {i}"), own.Select(l => l.Text));
            Assert.All(own, l => Assert.Equal(int.Parse(l.Text.Split(' ')[1]) % 3 == 0, l.Error));
        }
    }
}
