/*
 * Checks when a ScreenshotMoments watch reports its moment. Each test builds a Rig around a
 * RunRig, puts it into a situation, and steps it with FramesUntil, which runs a host frame and
 * then lets the watch observe the world. A watch keeps state between frames, such as whether it is
 * settling and which blasts are new, so each test case makes its own and the number of frames run
 * before a situation matters.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// When an autoplayed run's moments come, as the windowed host asks about them after each frame. The rig's
/// camera looks down the depth axis from z = 10: the origin is mid-screen, well inside the open view.
/// </summary>
public class ScreenshotMomentsTests
{
    private sealed class Rig
    {
        public Rig()
        {
            // Both panels are made while the run is being built and start hidden, so the offer and
            // the result stay closed until a situation opens them.
            Run = new RunRig(build: r =>
            {
                r.Display.endav = Panel(r.World, "offer");
                r.Display.endui = Panel(r.World, "result");
            });
        }

        public RunRig Run { get; }
        public World World => Run.World;

        private static GameObject Panel(World world, string name)
        {
            var go = world.Create(name);
            go.SetActive(false);
            return go;
        }

        /// <summary>Frames until the watch says its moment has come; null when it has not within the frames given.</summary>
        public int? FramesUntil(IMomentWatch watch, int frames, Action<int>? each = null)
        {
            // The callback runs before the frame, so it sees the watch as the previous observation
            // left it. The returned count starts at 1, and stepping ends on the frame whose
            // observation succeeds.
            for (int i = 1; i <= frames; i++)
            {
                each?.Invoke(i);
                Run.Host.Frame();
                if (watch.Observe(World)) return i;
            }
            return null;
        }

        public GameObject Blast(Vector3 at)
        {
            var go = World.Create("a blast", at);
            go.AddComponent<ShakeOnAppear>();
            return go;
        }

        /// <summary>
        /// Returns the component and not its object, so a situation can alter the fuse further, as
        /// the fired one does.
        /// </summary>
        public explodedetect LitFuse(Vector3 at)
        {
            var fuse = World.Create("fuse", at).AddComponent<explodedetect>();
            fuse.enter = true;
            fuse.time = 100f;
            return fuse;
        }
    }

    private static readonly Vector3 InView = Vector3.Zero;
    // Behind the camera: appears, but nowhere a player sees it.
    private static readonly Vector3 OutOfView = new(0, 0, 20);

    /// <summary>
    /// Attribute arguments must be constants, so the test rows name a situation and this table
    /// supplies the action. The names are only keys; the values set are those in the actions, and
    /// two of them follow the StartDepth and ComboBreaks constants.
    /// </summary>
    private static readonly Dictionary<string, Action<Rig>> Situations = new()
    {
        ["nothing"] = _ => { },
        ["12 m drilled"] = r => r.Run.AtDepth(ScreenshotMoments.StartDepth + 1f),
        ["12 m drilled, paused"] = r => { r.Run.AtDepth(20f); r.Run.Controller.paused = true; },
        ["12 m drilled, run over"] = r => { r.Run.AtDepth(20f); r.Run.Controller.game = false; },
        ["5 m drilled"] = r => r.Run.AtDepth(5f),
        ["combo of 3"] = r => r.Run.Combo.combo = ScreenshotMoments.ComboBreaks,
        ["combo of 2"] = r => r.Run.Combo.combo = 2,
        ["combo of 3 under the offer"] = r => { r.Run.Combo.combo = 3; r.Run.Display.endav!.SetActive(true); },
        ["offer open"] = r => r.Run.Display.endav!.SetActive(true),
        ["result open"] = r => r.Run.Display.endui!.SetActive(true),
        ["blast in view"] = r => r.Blast(InView),
        ["blast out of view"] = r => r.Blast(OutOfView),
        ["lit fuse in view"] = r => r.LitFuse(InView),
        ["lit fuse out of view"] = r => r.LitFuse(OutOfView),
        ["fired fuse in view"] = r => r.LitFuse(InView).b = true,
        ["lit fuse in view under the result"] = r => { r.LitFuse(InView); r.Run.Display.endui!.SetActive(true); },
        ["blast in view under the result"] = r => { r.Blast(InView); r.Run.Display.endui!.SetActive(true); },
    };

    /// <summary>
    /// The rows set each moment's own situation against near misses. Trap accepts a blast or a lit
    /// fuse but not under the result panel, whereas Blast needs an actual blast and still comes
    /// under that panel.
    /// </summary>
    [Theory]
    [InlineData(ScreenshotMoment.Start, "nothing", false)]
    [InlineData(ScreenshotMoment.Start, "5 m drilled", false)]
    [InlineData(ScreenshotMoment.Start, "12 m drilled", true)]
    [InlineData(ScreenshotMoment.Start, "12 m drilled, paused", false)]
    [InlineData(ScreenshotMoment.Start, "12 m drilled, run over", false)]
    [InlineData(ScreenshotMoment.Combo, "combo of 2", false)]
    [InlineData(ScreenshotMoment.Combo, "combo of 3", true)]
    [InlineData(ScreenshotMoment.Combo, "combo of 3 under the offer", false)]
    [InlineData(ScreenshotMoment.Continue, "nothing", false)]
    [InlineData(ScreenshotMoment.Continue, "offer open", true)]
    [InlineData(ScreenshotMoment.Continue, "result open", false)]
    [InlineData(ScreenshotMoment.Result, "result open", true)]
    [InlineData(ScreenshotMoment.Result, "offer open", false)]
    [InlineData(ScreenshotMoment.Trap, "blast in view", true)]
    [InlineData(ScreenshotMoment.Trap, "blast out of view", false)]
    [InlineData(ScreenshotMoment.Trap, "lit fuse in view", true)]
    [InlineData(ScreenshotMoment.Trap, "lit fuse out of view", false)]
    [InlineData(ScreenshotMoment.Trap, "fired fuse in view", false)]
    [InlineData(ScreenshotMoment.Trap, "lit fuse in view under the result", false)]
    [InlineData(ScreenshotMoment.Blast, "blast in view", true)]
    [InlineData(ScreenshotMoment.Blast, "blast out of view", false)]
    [InlineData(ScreenshotMoment.Blast, "lit fuse in view", false)]
    [InlineData(ScreenshotMoment.Blast, "blast in view under the result", true)]
    public void A_moment_comes_only_in_its_own_situation(ScreenshotMoment moment, string situation, bool comes)
    {
        var rig = new Rig();
        var watch = new ScreenshotMoments(moment);
        // One observed frame before the situation gives the watch an ordinary scene to start from,
        // so what follows is a change and not the opening state.
        rig.FramesUntil(watch, 1);
        Situations[situation](rig);

        // The limit has to be longer than the settling time, or a row expecting false would pass
        // merely because the watch had not finished waiting.
        var frames = rig.FramesUntil(watch, 90);

        Assert.Equal(comes, frames is not null);
    }

    [Theory]
    [InlineData(ScreenshotMoment.Continue, "offer open")]
    [InlineData(ScreenshotMoment.Result, "result open")]
    [InlineData(ScreenshotMoment.Combo, "combo of 3")]
    [InlineData(ScreenshotMoment.Blast, "blast in view")]
    public void A_moment_is_captured_once_it_has_settled_and_the_autopilot_keeps_its_hands_off_a_settling_panel(ScreenshotMoment moment, string situation)
    {
        var rig = new Rig();
        var watch = new ScreenshotMoments(moment);
        Situations[situation](rig);
        // heldWhileSettling starts true and can only turn false, so a moment without a panel must
        // be seen settling at least once with input free. heldBefore is read after the situation
        // is set but before the watch has observed it.
        bool heldWhileSettling = true, heldBefore = watch.HoldsInput;

        var frames = rig.FramesUntil(watch, 120, _ => { if (watch.Settling) heldWhileSettling &= watch.HoldsInput; });

        float settle = ScreenshotMoments.SettleSeconds(moment);
        // Converts seconds to frames at 60 per second and allows two frames of slack: a settling
        // time of 0.5 s, for example, would accept 30 to 32.
        Assert.InRange(frames!.Value, (int)(settle * 60f), (int)(settle * 60f) + 2);
        bool panel = moment is ScreenshotMoment.Continue or ScreenshotMoment.Result;
        Assert.False(heldBefore);
        Assert.Equal(panel, heldWhileSettling);
    }

    [Fact]
    public void A_combo_that_breaks_while_settling_waits_for_the_next_one()
    {
        var rig = new Rig();
        var watch = new ScreenshotMoments(ScreenshotMoment.Combo);
        rig.Run.Combo.combo = 3;
        // Ten frames are too few to settle, so the combo breaks while the capture is still
        // pending. The 60 empty frames that follow show that the pending capture was dropped and
        // not just delayed.
        Assert.Null(rig.FramesUntil(watch, 10));
        rig.Run.Combo.combo = 0;
        Assert.Null(rig.FramesUntil(watch, 60));

        rig.Run.Combo.combo = 4;
        Assert.NotNull(rig.FramesUntil(watch, 30));
    }

    [Fact]
    public void A_blast_counts_once_when_it_appears_however_long_it_stays()
    {
        var rig = new Rig();
        // Waiting for the result screen, which never opens here, the watch goes on counting blasts frame after frame.
        var watch = new ScreenshotMoments(ScreenshotMoment.Result);
        rig.FramesUntil(watch, 1);
        var first = rig.Blast(InView);
        var seen = new List<int>();

        // Adds up the count left by each observation. A blast counted on every frame it stays
        // would bring the sum to about 39 instead of 2.
        rig.FramesUntil(watch, 20, _ => seen.Add(watch.NewBlastsInView));
        rig.World.Destroy(first);
        // The new blast replaces the old one between two observations, so the number present stays
        // at one; the watch has to notice that it is a different object.
        rig.Blast(InView);
        rig.FramesUntil(watch, 20, _ => seen.Add(watch.NewBlastsInView));

        Assert.Equal(2, seen.Sum());
    }
}
