/*
 * Plays short runs of input frames on one small screen and checks which control holds the keyboard
 * focus and which presses reach the call log. A test builds its own Scene, runs frames with at
 * most a few inputs in them, then reads Focused, the controls' focused flags or Target.Calls.
 * Where a test hides or shows something, it runs a frame before it reads the focus again. The
 * positions matter as much as the order of creation: Tab follows the order, the arrows follow the
 * places.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Keyboard focus: scopes follow the topmost panel, keys move and press, the pointer's controls are left alone.</summary>
public sealed class KeyboardFocusTests
{
    /// <summary>
    /// Y grows upwards, so play at 300 stands above quit at 170, and Up or Down between them
    /// follows from those numbers. Moving a button can change the result of an arrow test without
    /// any change to the focus code.
    /// </summary>
    private sealed class Scene : KeyScreen
    {
        public readonly Button Play, Quit, Pause;
        public readonly GameObject Dialog;
        public readonly Button Again, Advert;

        /// <summary>
        /// Play is made before quit, which makes it the first stop of the Tab order and the control
        /// focused on the bare screen.
        /// </summary>
        public Scene()
        {
            Play = Button("play", new Vector2(360, 300));
            Quit = Button("quit", new Vector2(360, 170));
            Pause = Button("pause", new Vector2(60, 1220));
            Pause.focusable = false;
            Dialog = Rig.Object("dialog", new Vector3(360, 640, 0));
            // The panel reaches down to y 340 (640 less half of 600), so play's centre at 300 lies
            // below it. Tab still skips play while the dialog is open: the topmost panel sets the
            // scope, not the overlap of rectangles.
            Dialog.AddComponent<Panel>().size = new Vector2(500, 600);
            Advert = Button("advert", new Vector2(360, 700), Dialog.transform);
            Again = Button("again", new Vector2(360, 580), Dialog.transform);
            // Advert is made first and would lead by order, so the focus on again when the dialog
            // opens can come from this flag alone.
            Again.preferFocus = true;
            Dialog.SetActive(false);
        }
    }

    [Fact]
    public void TheBareScreenFocusesItsFirstFocusableControlAndTabWrapsBothWays()
    {
        var s = new Scene();
        s.Frame();
        Assert.Same(s.Play, s.Focused);
        Assert.True(s.Play.focused);

        s.Frame(i => i.StepFocus(1));
        Assert.Same(s.Quit, s.Focused);
        Assert.False(s.Play.focused);
        s.Frame(i => i.StepFocus(1));
        Assert.Same(s.Play, s.Focused); // wraps, and skips the pause control that opted out
        s.Frame(i => i.StepFocus(-1));
        Assert.Same(s.Quit, s.Focused);
    }

    [Fact]
    public void ArrowsMoveToTheNearestControlInTheirDirectionAndStopAtTheEdge()
    {
        var s = new Scene();
        s.Frame();
        s.Frame(i => i.Navigate(new Vector2(0, -1)));
        Assert.Same(s.Quit, s.Focused);
        // Nothing lies below quit, so the arrow leaves the focus there, where Tab would wrap round
        // to play.
        s.Frame(i => i.Navigate(new Vector2(0, -1)));
        Assert.Same(s.Quit, s.Focused);
        s.Frame(i => i.Navigate(new Vector2(0, 1)));
        Assert.Same(s.Play, s.Focused);
    }

    [Fact]
    public void EnterOrSpacePressesTheFocusedControlOnce()
    {
        var s = new Scene();
        s.Frame();
        s.Frame(i => i.StepFocus(1));
        s.Frame(i => i.Activate());
        // A frame without input follows the press, so a press that repeated itself would show as a
        // second "quit" in the log.
        s.Frame();
        Assert.Equal(new[] { "quit" }, s.Target.Calls);
    }

    [Fact]
    public void AnOpenPanelTakesTheFocusToItsPreferredControlAndGivesItBackWhenItCloses()
    {
        var s = new Scene();
        s.Frame();
        s.Dialog.SetActive(true);
        s.Frame();
        Assert.Same(s.Again, s.Focused);
        // Tab stays inside the dialog: the controls under it are covered.
        s.Frame(i => i.StepFocus(1));
        Assert.Same(s.Advert, s.Focused);
        // Advert is first and again last in the dialog, so the step before this one wrapped round
        // and this one goes forward.
        s.Frame(i => i.StepFocus(1));
        Assert.Same(s.Again, s.Focused);
        s.Frame(i => i.Activate());
        Assert.Equal(new[] { "again" }, s.Target.Calls);

        s.Dialog.SetActive(false);
        s.Frame();
        Assert.Same(s.Play, s.Focused);
        Assert.False(s.Again.focused);
    }

    [Fact]
    public void APointerPressMovesTheFocusToWhatItPressedSoTheKeysGoOnFromThere()
    {
        var s = new Scene();
        s.Frame();
        s.Frame(i => i.StepFocus(1));
        Assert.Same(s.Quit, s.Focused);

        // The focus has to move in the frame of the press, before the release. The Tab further
        // down then starts from play and lands on quit.
        s.Frame(i => i.Press(new Vector2(360, 300)));
        Assert.Same(s.Play, s.Focused);
        Assert.False(s.Quit.focused);
        s.Frame(i => i.Release());
        Assert.Equal(new[] { "play" }, s.Target.Calls);
        s.Frame(i => i.StepFocus(1));
        Assert.Same(s.Quit, s.Focused);

        // A control left out of the keys' order keeps them where they were when pressed.
        s.Frame(i => i.Press(new Vector2(60, 1220)));
        s.Frame(i => i.Release());
        Assert.Same(s.Quit, s.Focused);
        Assert.False(s.Pause.focused);
        // So does a press on nothing.
        s.Frame(i => i.Press(new Vector2(650, 650)));
        s.Frame(i => i.Release());
        Assert.Same(s.Quit, s.Focused);
    }

    [Fact]
    public void WithNothingFocusableTheKeysAreLeftToTheGame()
    {
        // Play is hidden, quit can't be used, pause opted out and the dialog is closed, which
        // leaves no candidate. Tab and the press key must then do nothing, even on the very first
        // frame.
        var s = new Scene();
        s.Play.gameObject.SetActive(false);
        s.Quit.interactable = false;
        s.Frame(i => { i.StepFocus(1); i.Activate(); });
        Assert.Null(s.Focused);
        Assert.Empty(s.Target.Calls);
        Assert.False(s.Rig.World.Ui.Keyboard.InPanel);
    }

    [Fact]
    public void AHiddenFocusedControlPassesTheFocusOn()
    {
        var s = new Scene();
        s.Frame();
        s.Play.gameObject.SetActive(false);
        s.Frame();
        Assert.Same(s.Quit, s.Focused);
        Assert.False(s.Play.focused);
    }

    [Fact]
    public void AControlHiddenInItsOwnPanelHandsTheFocusToTheNearestOneNotThePreferredOne()
    {
        // Top is at 790, advert at 700 and again at 580. When advert goes, top is 90 away and
        // again 120, so the nearest control differs from the preferred one and the two rules can
        // be told apart.
        var s = new Scene();
        var top = s.Rig.Object("top", new Vector3(360, 790, 0), s.Dialog.transform).AddComponent<Button>();
        top.size = new Vector2(200, 60);
        s.Dialog.SetActive(true);
        s.Frame();
        Assert.Same(s.Again, s.Focused);
        s.Frame(k => k.Navigate(new Vector2(0, 1)));
        Assert.Same(s.Advert, s.Focused);

        // The advert control goes (as a paid claim does); the player stays where they were in the panel.
        s.Advert.gameObject.SetActive(false);
        s.Frame();
        Assert.Same(top, s.Focused);
    }

    [Fact]
    public void TogglesAndSlidersJoinTheFocusOrderAndDisplaysAndDisabledOnesDoNot()
    {
        var s = new Scene();
        s.Play.gameObject.SetActive(false);
        s.Quit.gameObject.SetActive(false);
        var music = s.Rig.Object("music", new Vector3(360, 900, 0)).AddComponent<Toggle>();
        // Fuel keeps the slider's default mode and so stays out of the candidates, while volume
        // joins them through SliderMode.Control. Locked has that mode too but drops out because it
        // is not interactable.
        var fuel = s.Rig.Object("fuel", new Vector3(360, 800, 0)).AddComponent<Slider>();
        var volume = s.Rig.Object("volume", new Vector3(360, 700, 0)).AddComponent<Slider>();
        volume.mode = SliderMode.Control;
        var locked = s.Rig.Object("locked", new Vector3(360, 600, 0)).AddComponent<Slider>();
        locked.mode = SliderMode.Control;
        locked.interactable = false;
        var done = s.Rig.Object("done", new Vector3(360, 500, 0)).AddComponent<Button>();

        s.Frame();
        Assert.Equal(new Control[] { music, volume, done }, s.Rig.World.Ui.Keyboard.Candidates);
        Assert.False(fuel.focused);
        s.Frame(i => i.Activate());
        Assert.True(music.isOn);
    }

    [Fact]
    public void LeftAndRightMoveAFocusedSliderWhileUpAndDownMoveTheFocus()
    {
        var s = new Scene();
        var volume = s.Rig.Object("volume", new Vector3(360, 420, 0)).AddComponent<Slider>();
        volume.mode = SliderMode.Control;
        volume.value = 0.5f;
        // Mute stands level with volume on its right, so Right would have a control to move to if
        // the slider did not take the key for itself.
        var mute = s.Rig.Object("mute", new Vector3(600, 420, 0)).AddComponent<Toggle>();
        s.Frame();
        s.Frame(i => i.Navigate(new Vector2(0, 1)));
        Assert.Same(volume, s.Focused);

        s.Frame(i => i.Navigate(new Vector2(1, 0)));
        Assert.Same(volume, s.Focused);
        Assert.Equal(0.6f, volume.value, 4);
        s.Frame(i => i.Navigate(new Vector2(-1, 0)));
        // One key press moves the value by 0.1: from 0.5 up to 0.6, then twice down to 0.4.
        s.Frame(i => i.Navigate(new Vector2(-1, 0)));
        Assert.Equal(0.4f, volume.value, 4);
        Assert.False(mute.focused);

        s.Frame(i => i.Navigate(new Vector2(0, -1)));
        Assert.Same(s.Play, s.Focused);
        // On a toggle the same keys move the focus, as on a button.
        s.Frame(i => i.StepFocus(-1));
        // The order is play, quit, volume, mute. The first step back from play wraps to mute and
        // this one reaches volume.
        s.Frame(i => i.StepFocus(-1));
        Assert.Same(volume, s.Focused);
        s.Frame(i => i.StepFocus(1));
        Assert.Same(mute, s.Focused);
        s.Frame(i => i.Navigate(new Vector2(-1, 0)));
        Assert.Same(volume, s.Focused);
    }
}
