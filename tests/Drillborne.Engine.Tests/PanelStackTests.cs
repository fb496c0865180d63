/*
 * Drives a stack of UI panels through whole engine frames and checks the results from outside:
 * active flags, widget order, the focused widget's name, recorded button calls and logged errors.
 * Each test builds its own Scene, so no state passes between tests. Pushes, pops and closes are
 * asserted at once on Front, Count and activeSelf, whereas input and focus are read only after
 * Scene.Frame has scripted the input and run a frame. Buttons report presses by their own names
 * through one shared CallLog, so a test can tell which of several overlapping buttons was hit.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>The panel stack: which panel is in front, what shows, draw order, focus, pointer and the back key.</summary>
public sealed class PanelStackTests
{
    private sealed class Scene
    {
        public readonly Rig Rig = new();
        public readonly CallLog Target;
        public readonly Button Play;
        public readonly PanelStack Stack;
        public readonly GameObject Settings, Confirm, Page;
        /// <summary>
        /// Gets one "root" for each call of the hook, so its length counts the back presses that
        /// reached the root.
        /// </summary>
        public readonly List<string> BackAtRoot = new();
        /// <summary>
        /// Holds what a separate probe object read from backPressed in its frame callback, which
        /// shows whether a press was still visible outside the stack.
        /// </summary>
        public readonly List<bool> BackSeenByGame = new();

        public Scene()
        {
            Target = Rig.Object("target").AddComponent<CallLog>();
            // The panels are made before the screen they cover, and one of them under another root.
            Settings = Dialog("settings", null, new Vector2(360, 640), "volume", "back");
            var menu = Rig.Object("menu");
            Page = Dialog("page", menu.transform, new Vector2(360, 640), "next");
            Play = Make(null, "play", new Vector2(360, 200));
            Confirm = Dialog("confirm", null, new Vector2(360, 700), "yes", "no");
            Stack = Rig.Object("stack").AddComponent<PanelStack>();
            Stack.onBackAtRoot = () => BackAtRoot.Add("root");
            Rig.Probe("game").onFrame = p => BackSeenByGame.Add(p.World.Input.backPressed);
        }

        /// <summary>
        /// Builds a hidden panel with its buttons in a column 100 apart: the first sits 100 above
        /// the panel's position and the second on it. For a panel at (360, 640) that gives 740 and
        /// 640. Button positions are passed with the panel's position already added, so tests can
        /// tap at those same numbers.
        /// </summary>
        private GameObject Dialog(string name, Transform? parent, Vector2 at, params string[] buttons)
        {
            var go = Rig.Object(name, new Vector3(at, 0), parent);
            go.AddComponent<Panel>().size = new Vector2(500, 400);
            for (int i = 0; i < buttons.Length; i++) Make(go.transform, name + "." + buttons[i], at + new Vector2(0, 100 - i * 100));
            go.SetActive(false);
            return go;
        }

        private Button Make(Transform? parent, string name, Vector2 at)
        {
            var b = Rig.Object(name, new Vector3(at, 0), parent).AddComponent<Button>();
            b.size = new Vector2(200, 80);
            // The button's name is the argument of the bound call, which is why the tests compare
            // Target.Calls with widget names.
            b.Bind(Target, nameof(CallLog.Hit), name);
            return b;
        }

        /// <summary>
        /// Null when nothing has the focus.
        /// </summary>
        public string? Focused => Rig.World.Ui.Keyboard.Focused?.name;

        /// <summary>
        /// The input is scripted before the frame runs, so that same frame sees it.
        /// </summary>
        public void Frame(Action<ScriptedInput>? input = null)
        {
            input?.Invoke(Rig.Input);
            Rig.Host.Frame();
        }

        public List<string> Drawn()
        {
            var order = new List<Widget>();
            Rig.World.Ui.CollectVisible(order);
            return order.Select(w => w.name).ToList();
        }
    }

    [Fact]
    public void PushShowsAPanelInFrontAndPopHidesItAgain()
    {
        var s = new Scene();
        Assert.Null(s.Stack.Front);
        s.Stack.Push(s.Settings);
        s.Stack.Push(s.Confirm);
        Assert.Equal((2, s.Confirm), (s.Stack.Count, s.Stack.Front));
        Assert.True(s.Stack.Contains(s.Settings));
        // A modal push leaves the panel below it showing.
        Assert.True(s.Settings.activeSelf && s.Confirm.activeSelf);

        Assert.Same(s.Confirm, s.Stack.Pop());
        Assert.False(s.Confirm.activeSelf);
        Assert.False(s.Stack.Contains(s.Confirm));
        Assert.Same(s.Settings, s.Stack.Front);
        Assert.Same(s.Settings, s.Stack.Pop());
        // Popping an empty stack returns null and does not throw.
        Assert.Null(s.Stack.Pop());
        Assert.False(s.Settings.activeSelf);
    }

    [Fact]
    public void AReplacingPanelHidesThoseUnderItUntilItLeaves()
    {
        var s = new Scene();
        s.Stack.Push(s.Settings);
        s.Stack.Push(s.Confirm, PanelMode.Modal);
        s.Stack.Push(s.Page, PanelMode.Replace);
        Assert.Equal((false, false, true), (s.Settings.activeSelf, s.Confirm.activeSelf, s.Page.activeSelf));
        s.Frame();
        // Hidden by the stack is not closed: both are still on it.
        Assert.Equal(3, s.Stack.Count);

        s.Stack.Pop();
        Assert.Equal((true, true), (s.Settings.activeSelf, s.Confirm.activeSelf));
        // Close takes out a panel that is not in front; Confirm stays shown and becomes the only
        // entry.
        s.Stack.Close(s.Settings);
        Assert.Equal((false, true, 1), (s.Settings.activeSelf, s.Confirm.activeSelf, s.Stack.Count));
    }

    [Fact]
    public void TheFrontPanelDrawsAndTakesPressesAboveEverythingElseWhereverItWasMade()
    {
        var s = new Scene();
        s.Stack.Push(s.Confirm);
        s.Stack.Push(s.Page);
        s.Stack.Push(s.Settings);
        var drawn = s.Drawn();
        // Settings was made first yet draws last, because push order decides and not creation
        // order or parent. Each panel is followed by its own buttons, and the uncovered screen
        // comes first.
        Assert.Equal(new[] { "play", "confirm", "confirm.yes", "confirm.no", "page", "page.next", "settings", "settings.volume", "settings.back" }, drawn);

        // Pushing a panel that is on the stack brings it to the front.
        s.Stack.Push(s.Page);
        Assert.Equal("page.next", s.Drawn()[^1]);
        // Page's next button and Settings' volume button are both centred on (360, 740), so only
        // the stack order can decide which one gets the tap.
        s.Frame(i => i.Tap(new Vector2(360, 740)));
        Assert.Equal(new[] { "page.next" }, s.Target.Calls);
        s.Stack.Clear();
        Assert.Equal(new[] { "play" }, s.Drawn());
    }

    [Fact]
    public void NothingDrawnBelowTheFrontPanelTakesAPress()
    {
        var s = new Scene();
        s.Stack.Push(s.Settings);
        // Play is centred here, 440 below the middle of Settings, whose height is 400. The tap
        // therefore misses the panel itself and must still not reach Play.
        s.Frame(i => i.Tap(new Vector2(360, 200)));
        Assert.Empty(s.Target.Calls);
        // The pointer counts as over a widget even though no button was called.
        Assert.True(s.Rig.World.Ui.PointerOverWidget);

        s.Stack.Pop();
        s.Frame(i => i.Tap(new Vector2(360, 200)));
        Assert.Equal(new[] { "play" }, s.Target.Calls);
    }

    [Fact]
    public void TheKeyboardFocusStaysInTheFrontPanelAndComesBackWhenItGoes()
    {
        var s = new Scene();
        s.Frame();
        Assert.Equal("play", s.Focused);
        s.Stack.Push(s.Settings);
        s.Frame();
        Assert.Equal("settings.volume", s.Focused);
        s.Stack.Push(s.Confirm);
        s.Frame();
        Assert.Equal("confirm.yes", s.Focused);
        // Two steps in a panel of two buttons go round to the first again; focus that could leave
        // the panel would end elsewhere.
        s.Frame(i => i.StepFocus(1));
        s.Frame(i => i.StepFocus(1));
        Assert.Equal("confirm.yes", s.Focused);
        Assert.True(s.Rig.World.Ui.Keyboard.InPanel);

        s.Stack.Pop();
        s.Frame();
        Assert.Equal("settings.volume", s.Focused);
        s.Stack.Pop();
        s.Frame();
        Assert.Equal("play", s.Focused);
        Assert.False(s.Rig.World.Ui.Keyboard.InPanel);
    }

    [Fact]
    public void TheBackKeyPopsTheFrontPanelAndAtTheRootCallsTheScenesHook()
    {
        var s = new Scene();
        s.Stack.Push(s.Settings);
        s.Stack.Push(s.Confirm);
        s.Frame(i => i.Back());
        Assert.Same(s.Settings, s.Stack.Front);
        s.Frame(i => i.Back());
        Assert.Equal(0, s.Stack.Count);
        // The press that pops the last panel does not also call the root hook; that takes a
        // further press.
        Assert.Empty(s.BackAtRoot);
        s.Frame(i => i.Back());
        Assert.Equal(new[] { "root" }, s.BackAtRoot);
        // The stack used every press up: the game's own frame moment never saw one.
        Assert.DoesNotContain(true, s.BackSeenByGame);
    }

    [Fact]
    public void APanelsOnBackCanRefuseThePopAndDoSomethingElse()
    {
        var s = new Scene();
        var asked = 0;
        s.Stack.Push(s.Settings);
        s.Stack.Push(s.Confirm, onBack: () => { asked++; return false; });
        s.Frame(i => i.Back());
        // Returning false keeps the panel in front, and the count of 1 shows the callback ran once
        // for the press.
        Assert.Equal((1, s.Confirm), (asked, s.Stack.Front));

        // A pause panel's back resumes the run: it closes itself and says so.
        s.Stack.Push(s.Page, onBack: () => { s.Stack.Close(s.Page); s.Stack.Push(s.Page); return true; });
        // The callback has already closed Page and pushed it again when it returns true. The count
        // must stay 3: a pop applied to the new entry would leave 2, with Confirm in front.
        s.Frame(i => i.Back());
        Assert.Same(s.Page, s.Stack.Front);
        Assert.Equal(3, s.Stack.Count);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndRefuses()
    {
        var s = new Scene();
        s.Stack.Push(s.Settings, onBack: () => throw new InvalidOperationException("boom"));
        s.Frame(i => i.Back());
        Assert.Same(s.Settings, s.Stack.Front);
        s.Stack.Pop();
        s.Stack.onBackAtRoot = () => throw new InvalidOperationException("bang");
        s.Frame(i => i.Back());
        // Assert.Collection wants exactly one error per inspector, in this order, so each failure
        // is logged once and neither exception escapes the frame.
        Assert.Collection(s.Rig.Log.Errors,
            e => Assert.Contains("back on settings failed: InvalidOperationException: boom", e),
            e => Assert.Contains("back at root failed: InvalidOperationException: bang", e));
    }

    /// <summary>
    /// The first case has a panel up but handling switched off; the second has handling on but
    /// nothing to pop and no hook. In both, the probe must see the press and the stack must stay as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AStackThatLeavesTheBackKeyAloneLetsTheGameSeeIt(bool handles, bool panelUp)
    {
        var s = new Scene();
        s.Stack.handlesBack = handles;
        // Without a hook and with no panel up, the stack has nothing to do with the key.
        s.Stack.onBackAtRoot = null;
        if (panelUp) s.Stack.Push(s.Settings);
        s.Frame(i => i.Back());
        Assert.Equal(panelUp ? s.Settings : null, s.Stack.Front);
        Assert.Contains(true, s.BackSeenByGame);
    }

    public enum Gone { Hidden, Destroyed }

    [Theory]
    [InlineData(Gone.Hidden)]
    [InlineData(Gone.Destroyed)]
    public void APanelHiddenOrDestroyedByItsOwnCodeLeavesTheStack(Gone how)
    {
        var s = new Scene();
        s.Stack.Push(s.Settings);
        s.Stack.Push(s.Confirm, PanelMode.Replace);
        s.Frame();
        // Both cases go round the stack's own methods, so it has to notice the loss during the
        // frames that follow.
        if (how == Gone.Hidden) s.Confirm.SetActive(false);
        else s.Rig.World.Destroy(s.Confirm);
        s.Frame();
        s.Frame();
        Assert.Equal((1, s.Settings), (s.Stack.Count, s.Stack.Front));
        // Settings was hidden by the replacing panel, so losing that panel must show it again just
        // as a pop would.
        Assert.True(s.Settings.activeSelf);
        Assert.Equal("settings.volume", s.Focused);
        // Asked only of the hidden panel, since the destroyed one is gone; its layer order must
        // have returned to 0.
        if (how == Gone.Hidden) Assert.Equal(0, s.Confirm.GetComponent<UiLayer>()!.effectiveOrder);
    }
}
