/*
 * Checks which trigger callbacks fire, in what order and at which step, by running small scenes
 * and reading the lines that probes write to the rig's journal. Crossing builds the scene that
 * many of the tests share, a ball passing through a gate; tests that need another hierarchy build
 * their own Rig and use AddVolume for the shapes. In each case the scene is loaded first, then
 * changed if the test wants it, then stepped, and only then is the journal read. Contacts last
 * from one step to the next, so a test that ends a contact first runs steps to make it.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Trigger enter and leave between moving bodies and other volumes.</summary>
public sealed class TriggerTests
{
    public enum Shape { Sphere, Box }

    /// <summary>
    /// A static trigger "gate" at the origin and a "ball" that starts at x = -5 and moves 0.1 along x in
    /// every physics step. Both carry probes; the ball records where it was when it met the gate.
    /// </summary>
    private sealed class Crossing
    {
        /// <summary>
        /// The defaults give the ball a body and make both volumes triggers. After n steps the ball
        /// is at x = -5 + 0.1n, so with a reach of 1.25 it first touches at step 38 (x = -1.2),
        /// last touches at step 62 (x = 1.2) and is apart at step 63 (x = 1.3). The usual 120 steps
        /// end near x = 7, well past the gate.
        /// </summary>
        public Crossing(Shape ballShape, Shape gateShape, bool ballHasBody = true, bool gateIsTrigger = true, bool ballIsTrigger = true, bool gateFirst = true)
        {
            Rig = new Rig(frameTime: 0.02f);
            Rig.LoadScene("s", w =>
            {
                // Only the creation order depends on this flag, so a test can tell whether the
                // order of callbacks follows it.
                if (gateFirst) MakeGate();
                Ball = Rig.Probe("ball");
                Ball.transform.position = new Vector3(-5, 0, 0);
                if (ballHasBody) Ball.gameObject.AddComponent<Rigidbody>();
                BallVolume = AddVolume(Ball.gameObject, ballShape, 0.25f);
                BallVolume.isTrigger = ballIsTrigger;
                Ball.onStep = p => p.transform.position += new Vector3(0.1f, 0, 0);
                // The ball moves only in its step callback, so the x noted here is where that
                // step's move left it.
                Ball.onEnter = (p, _) => Where.Add(("enter", p.transform.position.X));
                Ball.onLeave = (p, _) => Where.Add(("leave", p.transform.position.X));
                if (!gateFirst) MakeGate();
            });

            // The gate gets no Rigidbody, so whether a pair is reported at all hangs on the ball
            // having one.
            void MakeGate()
            {
                Gate = Rig.Probe("gate");
                GateVolume = AddVolume(Gate.gameObject, gateShape, 1f);
                GateVolume.isTrigger = gateIsTrigger;
            }
        }

        public Rig Rig { get; }
        public Probe Gate = null!, Ball = null!;
        public Collider GateVolume = null!, BallVolume = null!;
        public List<(string What, float X)> Where { get; } = new();

        /// <summary>
        /// Filtered anew from the whole journal at each read, so a second read after more steps
        /// also shows what those steps added. Step and destroy lines are left out.
        /// </summary>
        public List<string> Contacts => Rig.Journal.Lines.Where(l => l.Contains(".enter:") || l.Contains(".leave:")).ToList();
    }

    /// <summary>A sphere of the given radius or a cube with that half extent.</summary>
    private static Collider AddVolume(GameObject go, Shape shape, float half)
    {
        // Both shapes reach the same distance along the axes, so a test can swap them and keep its
        // expected x positions. isTrigger is left at its default, and tests that expect an enter
        // without setting it rest on that default being on.
        if (shape == Shape.Sphere)
        {
            var s = go.AddComponent<SphereCollider>();
            s.radius = half;
            return s;
        }
        var b = go.AddComponent<BoxCollider>();
        // The size is the full edge length: a half extent of 1 gives a 2 × 2 × 2 box.
        b.size = new Vector3(half * 2);
        return b;
    }

    [Theory]
    [InlineData(Shape.Sphere, Shape.Box)]
    [InlineData(Shape.Sphere, Shape.Sphere)]
    [InlineData(Shape.Box, Shape.Box)]
    [InlineData(Shape.Box, Shape.Sphere)]
    public void ABodyCrossingATriggerEntersOnceStaysSilentAndLeavesOnce(Shape ball, Shape gate)
    {
        var c = new Crossing(ball, gate);
        c.Rig.Host.PhysicsSteps(120);

        Assert.Equal(new[] { "ball.enter:gate", "gate.enter:ball", "ball.leave:gate", "gate.leave:ball" }, c.Contacts);
        // Reported in the step in which the volumes first touched and first came apart (reach 1.25 either side).
        Assert.Equal("enter", c.Where[0].What);
        // The range is one step wide. It takes in x = -1.2 with the rounding of 38 additions, but
        // neither the step before (-1.3) nor the one after (-1.1).
        Assert.InRange(c.Where[0].X, -1.25f, -1.15f);
        Assert.Equal("leave", c.Where[1].What);
        // Here only x = 1.3 fits, the first position beyond the reach on the far side.
        Assert.InRange(c.Where[1].X, 1.25f, 1.35f);
    }

    /// <summary>
    /// Both rows expect the same four lines, so the side with the body must come first even when
    /// the gate was created before it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBodyHearsFirstWhicheverWasMadeFirst(bool gateFirst)
    {
        var c = new Crossing(Shape.Sphere, Shape.Box, gateFirst: gateFirst);
        c.Rig.Host.PhysicsSteps(120);
        Assert.Equal(new[] { "ball.enter:gate", "gate.enter:ball", "ball.leave:gate", "gate.leave:ball" }, c.Contacts);
    }

    /// <summary>
    /// The two lines just before the first enter must be the step lines of both probes, the gate's
    /// first because it was made first. An enter reported between the two step callbacks, or before
    /// them, would break this.
    /// </summary>
    [Fact]
    public void TouchingIsReportedAfterTheStepThatCausedIt()
    {
        var c = new Crossing(Shape.Sphere, Shape.Box);
        c.Rig.Host.PhysicsSteps(120);
        var lines = c.Rig.Journal.Lines.ToList();
        int enter = lines.IndexOf("ball.enter:gate");
        Assert.Equal(new[] { "gate.step", "ball.step" }, lines.Skip(enter - 2).Take(2));
    }

    [Fact]
    public void AVolumeStillTouchingStaysSilent()
    {
        var c = new Crossing(Shape.Sphere, Shape.Box);
        // With its step callback gone the ball stays where it is put, so the volumes overlap from
        // the first step to the last.
        c.Ball.onStep = null;
        c.Ball.transform.position = Vector3.Zero;
        c.Rig.Host.PhysicsSteps(50);
        Assert.Equal(new[] { "ball.enter:gate", "gate.enter:ball" }, c.Contacts);
    }

    /// <summary>
    /// One trigger on either side is enough for the full set of four lines, an enter and a leave
    /// for each probe. With two plain volumes there must be none.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void AtLeastOneOfTheTwoVolumesMustBeATrigger(bool gateIsTrigger, bool ballIsTrigger, bool reported)
    {
        var c = new Crossing(Shape.Sphere, Shape.Box, gateIsTrigger: gateIsTrigger, ballIsTrigger: ballIsTrigger);
        c.Rig.Host.PhysicsSteps(120);
        Assert.Equal(reported ? 4 : 0, c.Contacts.Count);
    }

    [Fact]
    public void VolumesWithoutABodyOnEitherSideNeverReport()
    {
        var c = new Crossing(Shape.Sphere, Shape.Box, ballHasBody: false);
        c.Rig.Host.PhysicsSteps(120);
        // Shows that the ball really went through the gate, so the empty list below isn't owed to
        // a ball that never moved.
        Assert.True(c.Ball.transform.position.X > 5f);
        Assert.Empty(c.Contacts);
    }

    /// <summary>
    /// The body sits on an object with no volume and no probe, and the volume sits on its child.
    /// The contact must be reported to the child, which is where the volume and the probe are.
    /// </summary>
    [Fact]
    public void ABodyOnAnAncestorMakesAChildsVolumeMove()
    {
        var rig = new Rig(frameTime: 0.02f);
        Probe limb = null!;
        rig.LoadScene("s", w =>
        {
            var gate = rig.Probe("gate");
            AddVolume(gate.gameObject, Shape.Box, 1f);
            var body = w.Create("body", new Vector3(-5, 0, 0));
            body.AddComponent<Rigidbody>();
            limb = rig.Probe("limb", body.transform);
            AddVolume(limb.gameObject, Shape.Sphere, 0.25f);
        });
        var body = limb.transform.parent!;
        rig.Host.PhysicsSteps(1);
        // Only the parent is moved; the limb's volume has to follow through the hierarchy to reach
        // the gate.
        body.position = Vector3.Zero;
        rig.Host.PhysicsSteps(1);
        Assert.Equal(new[] { "limb.enter:gate", "gate.enter:limb" }, rig.Journal.Lines.Where(l => l.Contains("enter")));
    }

    /// <summary>
    /// Each side is a moving body here, so the same pair could be found twice, once from each. The
    /// radii add up to 1: the two are apart at distance 3, touch at 0.5 and are apart again at 3.
    /// </summary>
    [Fact]
    public void TwoBodiesMeetingReportOncePerSide()
    {
        var rig = new Rig(frameTime: 0.02f);
        Probe a = null!, b = null!;
        rig.LoadScene("s", _ =>
        {
            a = rig.Probe("a");
            a.gameObject.AddComponent<Rigidbody>();
            AddVolume(a.gameObject, Shape.Sphere, 0.5f);
            b = rig.Probe("b");
            b.transform.position = new Vector3(3, 0, 0);
            b.gameObject.AddComponent<Rigidbody>();
            AddVolume(b.gameObject, Shape.Sphere, 0.5f);
        });
        rig.Host.PhysicsSteps(2);
        b.transform.position = new Vector3(0.5f, 0, 0);
        rig.Host.PhysicsSteps(3);
        b.transform.position = new Vector3(3, 0, 0);
        rig.Host.PhysicsSteps(3);

        var contacts = rig.Journal.Lines.Where(l => l.Contains(':')).ToList();
        // The total rules out repeats and contacts with anything else, and the counts below then
        // name the four lines.
        Assert.Equal(4, contacts.Count);
        Assert.Equal(1, rig.Journal.Count("a.enter:b"));
        Assert.Equal(1, rig.Journal.Count("b.enter:a"));
        Assert.Equal(1, rig.Journal.Count("a.leave:b"));
        Assert.Equal(1, rig.Journal.Count("b.leave:a"));
    }

    /// <summary>
    /// The sphere and the child's box overlap at the same place in every step, but both belong to
    /// the body on the parent, so no enter may be reported.
    /// </summary>
    [Fact]
    public void VolumesOfOneBodyDoNotMeetEachOther()
    {
        var rig = new Rig(frameTime: 0.02f);
        rig.LoadScene("s", w =>
        {
            var body = rig.Probe("body");
            body.gameObject.AddComponent<Rigidbody>();
            AddVolume(body.gameObject, Shape.Sphere, 1f);
            var part = rig.Probe("part", body.transform);
            AddVolume(part.gameObject, Shape.Box, 1f);
        });
        rig.Host.PhysicsSteps(5);
        Assert.DoesNotContain(rig.Journal.Lines, l => l.Contains("enter"));
    }

    /// <summary>
    /// The ways to take a volume out: its object is destroyed, its object is deactivated, or only
    /// the collider is switched off while the object stays active.
    /// </summary>
    public enum Removal { Destroyed, Hidden, VolumeDisabled }

    [Theory]
    [InlineData(Removal.Destroyed)]
    [InlineData(Removal.Hidden)]
    [InlineData(Removal.VolumeDisabled)]
    public void ARemovedVolumeDropsItsContactsWithoutLeaving(Removal how)
    {
        var c = new Crossing(Shape.Sphere, Shape.Box);
        c.Ball.onStep = null;
        c.Ball.transform.position = Vector3.Zero;
        c.Rig.Host.PhysicsSteps(3);
        // The contact must exist before the removal, one enter on each side, or the check after it
        // would prove nothing.
        Assert.Equal(2, c.Contacts.Count);

        switch (how)
        {
            case Removal.Destroyed: c.Rig.World.Destroy(c.Ball.gameObject); break;
            case Removal.Hidden: c.Ball.gameObject.SetActive(false); break;
            case Removal.VolumeDisabled: c.BallVolume.enabled = false; break;
        }
        c.Rig.Host.PhysicsSteps(5);

        // Still two lines: neither the removed ball nor the gate that stays behind hears a leave.
        Assert.Equal(2, c.Contacts.Count);
        Assert.Empty(c.Rig.Log.Errors);
    }

    /// <summary>
    /// The ball hears first, so it destroys the gate before the gate's own enter is due. That call
    /// must then be skipped, and the ball gets no leave although it travels on past the place where
    /// the gate stood.
    /// </summary>
    [Fact]
    public void DestroyingTheOtherSideInsideEnterSkipsItsEnterAndLeave()
    {
        var c = new Crossing(Shape.Sphere, Shape.Box);
        c.Ball.onEnter = (p, other) => p.World.Destroy(other.gameObject);
        c.Rig.Host.PhysicsSteps(120);
        Assert.Equal(new[] { "ball.enter:gate" }, c.Contacts);
        Assert.Equal(1, c.Rig.Journal.Count("gate.destroyed"));
    }

    /// <summary>
    /// Only the gate's probe is switched off, before the first step. Its volume still counts, so
    /// the ball enters it, while the gate itself hears nothing.
    /// </summary>
    [Fact]
    public void ABehaviourNotYetStartedGetsNoTriggerCallbacks()
    {
        var c = new Crossing(Shape.Sphere, Shape.Box);
        c.Gate.enabled = false;
        c.Ball.onStep = null;
        c.Ball.transform.position = Vector3.Zero;
        c.Rig.Host.PhysicsSteps(2);
        Assert.Equal(new[] { "ball.enter:gate" }, c.Contacts);
    }

    /// <summary>
    /// The ball's radius is 0.1. Unturned, the face is at 1, so a centre at x = 1.3 is 0.3 away and
    /// misses; at 45° the same centre lies inside the corner that reaches 1.41. A turn of 90° maps
    /// the box onto itself, so that row must answer like the one at 0°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, 0.9f, true)]
    [InlineData(45f, 0.9f, 0.9f, false)]
    [InlineData(0f, 1.3f, 0f, false)]
    [InlineData(45f, 1.3f, 0f, true)]
    [InlineData(45f, 0f, 1.3f, true)]
    [InlineData(90f, 0.9f, 0.9f, true)]
    public void ASphereMeetsARotatedBoxByItsTrueShape(float turnDegrees, float x, float z, bool touches)
    {
        // A 2 × 2 × 2 box turned about y: at 45° its corners point along x and z (reaching 1.41) and its
        // faces along the diagonals (at 1.0), so the diagonal point (0.9, 0, 0.9), 1.27 out, lies outside.
        var rig = new Rig(frameTime: 0.02f);
        rig.LoadScene("s", w =>
        {
            var box = rig.Probe("box");
            box.transform.rotation = Rotations.Euler(0, turnDegrees, 0);
            AddVolume(box.gameObject, Shape.Box, 1f);
            var ball = rig.Probe("ball");
            ball.transform.position = new Vector3(x, 0, z);
            ball.gameObject.AddComponent<Rigidbody>();
            AddVolume(ball.gameObject, Shape.Sphere, 0.1f);
        });
        rig.Host.PhysicsSteps(1);
        Assert.Equal(touches, rig.Journal.Lines.Contains("ball.enter:box"));
    }

    /// <summary>
    /// The ball's radius is 0.05, so the reach along x is scale × 1 + 0.05. At scale 1 that is 1.05
    /// and 1.9 misses; at scale 2 it is 2.05, so 1.9 touches and 2.2 doesn't.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.9f, false)]
    [InlineData(2f, 1.9f, true)]
    [InlineData(2f, 2.2f, false)]
    public void ABoxVolumeScalesWithItsObject(float scale, float x, bool touches)
    {
        var rig = new Rig(frameTime: 0.02f);
        rig.LoadScene("s", w =>
        {
            var box = rig.Probe("box");
            box.transform.localScale = new Vector3(scale);
            AddVolume(box.gameObject, Shape.Box, 1f);
            var ball = rig.Probe("ball");
            ball.transform.position = new Vector3(x, 0, 0);
            ball.gameObject.AddComponent<Rigidbody>();
            AddVolume(ball.gameObject, Shape.Sphere, 0.05f);
        });
        rig.Host.PhysicsSteps(1);
        Assert.Equal(touches, rig.Journal.Lines.Contains("ball.enter:box"));
    }

    [Fact]
    public void ACopiedBodyMeetsTriggersOnItsOwn()
    {
        var c = new Crossing(Shape.Sphere, Shape.Box);
        c.Ball.onStep = null;
        c.Rig.Host.PhysicsSteps(1);
        var copy = c.Rig.World.Instantiate(c.Ball.gameObject, Vector3.Zero, Quaternion.Identity);
        // The new name is set before the next step, so the gate's line shows it.
        copy.name = "copy";
        c.Rig.Host.PhysicsSteps(1);
        // The first ball still stands at x = -5, so both lines come from the copy. Its probe goes
        // on writing under the label "ball", while the gate names the object it met by its present
        // name.
        Assert.Equal(new[] { "ball.enter:gate", "gate.enter:copy" }, c.Contacts);
    }

    /// <summary>
    /// The player overlaps two boxes. One of them is kept across the load with the player, and the
    /// other goes with its scene.
    /// </summary>
    [Fact]
    public void KeptObjectsStillTouchingAfterASceneLoadDoNotEnterAgain()
    {
        var rig = new Rig(frameTime: 0.02f);
        rig.World.Scenes.Register("next", _ => rig.Probe("newcomer"));
        rig.LoadScene("first", w =>
        {
            var player = rig.Probe("player");
            player.gameObject.AddComponent<Rigidbody>();
            AddVolume(player.gameObject, Shape.Sphere, 0.5f);
            var aura = rig.Probe("aura", player.transform);
            var field = rig.Probe("field");
            AddVolume(field.gameObject, Shape.Box, 2f);
            var local = rig.Probe("local");
            AddVolume(local.gameObject, Shape.Box, 2f);
            w.KeepAcrossLoads(player.gameObject);
            w.KeepAcrossLoads(field.gameObject);
        });
        rig.Host.PhysicsSteps(2);
        Assert.Equal(1, rig.Journal.Count("player.enter:field"));
        Assert.Equal(1, rig.Journal.Count("player.enter:local"));

        rig.World.Scenes.Load("next");
        rig.Host.PhysicsSteps(5);

        // Still one enter on each side after the load: the kept pair's contact has to survive the
        // change of scene, or the first step after it would report the pair as new.
        Assert.Equal(1, rig.Journal.Count("player.enter:field"));
        Assert.Equal(1, rig.Journal.Count("field.enter:player"));
        // The old scene's volume went with its scene: no leave for it either.
        Assert.Equal(0, rig.Journal.Count("player.leave:local"));
    }
}
