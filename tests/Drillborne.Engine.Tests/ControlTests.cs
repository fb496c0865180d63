/*
 * Drives sliders, toggles and buttons through scripted input and checks their values, their
 * pressed and hovered states, and what they report. The nested Screen owns a Rig and a Settings
 * component; its helpers create controls bound to that component, and Frame scripts input and then
 * runs one host frame. Settings records the calls it receives in lists, so a test can check both
 * the reported values and that nothing extra was reported. Controls created later lie on top of
 * earlier ones, which the overlap tests depend on.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Sliders as controls (pointer drag, key steps), toggles, and the states every control shows.</summary>
public sealed class ControlTests
{
    /// <summary>
    /// Receives the bound calls. The lists keep repeats and order, so an unwanted second report
    /// shows up as an extra entry.
    /// </summary>
    private sealed class Settings : Behaviour
    {
        public readonly List<float> Volumes = new();
        public readonly List<bool> Music = new();
        public readonly List<string> Clicks = new();
        public void SetVolume(float v) => Volumes.Add(v);
        public void SetMusic(bool on) => Music.Add(on);
        public void Press(string what) => Clicks.Add(what);
    }

    private sealed class Screen
    {
        public readonly Rig Rig = new();
        public readonly Settings Target;

        /// <summary>
        /// The Rig field initializer runs before this body, so the rig already exists when the
        /// settings object is made.
        /// </summary>
        public Screen() => Target = Rig.Object("settings").AddComponent<Settings>();

        /// <summary>A volume slider 400 × 40 at (360, 300): its knob runs from x 180 to x 540.</summary>
        public Slider Volume(float value = 0.5f)
        {
            var s = Rig.Object("volume", new Vector3(360, 300, 0)).AddComponent<Slider>();
            s.size = new Vector2(400, 40);
            // A new slider is a display bar that takes no input, so it has to be switched to a
            // control before it can be dragged or focused.
            s.mode = SliderMode.Control;
            s.value = value;
            s.Bind(Target, nameof(Settings.SetVolume));
            return s;
        }

        public Toggle Music(Vector2 at)
        {
            var t = Rig.Object("music", new Vector3(at, 0)).AddComponent<Toggle>();
            t.Bind(Target, nameof(Settings.SetMusic));
            return t;
        }

        public Button Button(string name, Vector2 at)
        {
            var b = Rig.Object(name, new Vector3(at, 0)).AddComponent<Button>();
            // The button passes its own name as the argument, so Clicks tells which button was
            // pressed.
            b.Bind(Target, nameof(Settings.Press), name);
            return b;
        }

        public void Frame(Action<ScriptedInput>? input = null)
        {
            // Input is scripted before the host frame runs, so that same frame handles it.
            input?.Invoke(Rig.Input);
            Rig.Host.Frame();
        }
    }

    [Theory]
    [InlineData(180f, 0f)]
    [InlineData(540f, 1f)]
    [InlineData(270f, 0.25f)]
    [InlineData(100f, 0f)]
    [InlineData(700f, 1f)]
    public void TheKnobRunsInsideTheBarSoItsEndsAreTheRangesEnds(float x, float value)
    {
        // The bar spans x 160 to 560, and the knob's centre stays 20 inside each end, leaving 360
        // of travel. For example x 270 gives (270 - 180) / 360 = 0.25, while 100 and 700 are held
        // to the range's ends.
        var s = new Screen().Volume();
        Assert.Equal(value, s.ValueAt(new Vector2(x, 300)), 4);
        s.value = value;
        // The way back from value to knob position holds only inside the travel: x 100 gives value
        // 0, whose knob stands at 180.
        if (x is >= 180f and <= 540f) Assert.Equal(x, s.knobCentre.X, 3);
    }

    [Fact]
    public void TheValueFollowsThePointerFromThePressUntilTheRelease()
    {
        var s = new Screen();
        var volume = s.Volume();
        s.Frame(i => i.Press(new Vector2(180, 310)));
        Assert.True(volume.pressed);
        // Once pressed, the slider follows x alone, even when y leaves the bar. The drag gives 0,
        // 0.5, 1, then 1 again, which is not reported, then 0 at x = -50. The move after the
        // release is ignored, which leaves four reports.
        s.Frame(i => i.MoveTo(new Vector2(360, 400)));
        s.Frame(i => i.MoveTo(new Vector2(900, 0)));
        s.Frame(i => i.MoveTo(new Vector2(900, 0)));
        s.Frame(i => i.MoveTo(new Vector2(-50, 300)));
        s.Frame(i => i.Release());
        s.Frame(i => i.MoveTo(new Vector2(500, 300)));

        Assert.Equal(new[] { 0f, 0.5f, 1f, 0f }, s.Target.Volumes);
        Assert.Equal(0f, volume.value);
        Assert.False(volume.pressed);
    }

    [Fact]
    public void ATapOnTheBarJumpsTheKnobThere()
    {
        var s = new Screen();
        var volume = s.Volume(0f);
        // Press and release fall in one frame, yet the value must still jump, to (450 - 180) / 360
        // = 0.75, and be reported just once.
        s.Frame(i => i.Tap(new Vector2(450, 300)));
        Assert.Equal(0.75f, volume.value, 4);
        Assert.Single(s.Target.Volumes);
        Assert.False(volume.pressed);
    }

    [Theory]
    [InlineData(0.1f, false, 0f, 1f, 0.5f, new[] { 1, 1, 1 }, 0.8f, 3)]
    [InlineData(0.1f, false, 0f, 1f, 0.5f, new[] { -1, -1, -1, -1, -1, -1, -1 }, 0f, 5)]
    [InlineData(0f, false, 0f, 200f, 100f, new[] { 1 }, 120f, 1)]
    [InlineData(0.4f, true, 0f, 10f, 3f, new[] { 1, 1 }, 5f, 2)]
    public void LeftAndRightStepAFocusedSlider(float step, bool whole, float min, float max, float start, int[] presses, float end, int calls)
    {
        // The rows cover a plain step, a lower limit and two derived steps. Seven left presses
        // from 0.5 by 0.1 reach 0 after five. A step of 0 moves by 20 in a range of 200, a tenth
        // of it. With whole numbers a step of 0.4 moves by 1, so 3 becomes 5 in two presses.
        var s = new Screen();
        var volume = s.Volume();
        // The range is widened before the start value is assigned, so that a start such as 100
        // already lies inside it. These assignments report nothing, as the count at the end shows.
        volume.maxValue = max;
        volume.minValue = min;
        volume.value = start;
        volume.keyStep = step;
        volume.wholeNumbers = whole;
        // An empty frame is enough for the keyboard focus to settle on the only control there is.
        s.Frame();
        Assert.Same(volume, s.Rig.World.Ui.Keyboard.Focused);
        foreach (int p in presses) s.Frame(i => i.Navigate(new Vector2(p, 0)));
        Assert.Equal(end, volume.value, 4);
        // Presses at a limit change nothing and call nothing.
        Assert.Equal(calls, s.Target.Volumes.Count);
    }

    public enum Inert { Display, Disabled, Hidden }

    [Theory]
    [InlineData(Inert.Display)]
    [InlineData(Inert.Disabled)]
    [InlineData(Inert.Hidden)]
    public void ASliderThatIsADisplayOrDisabledTakesNoPointerAndNoFocus(Inert how)
    {
        var s = new Screen();
        // The button is created first, so the slider lies over it at the same place. Whether the
        // button gets a click shows whether the slider let the pointer through; a hidden slider
        // must let it through just as a display bar does.
        var under = s.Button("under", new Vector2(360, 300));
        var volume = s.Volume();
        switch (how)
        {
            case Inert.Display: volume.mode = SliderMode.Display; break;
            case Inert.Disabled: volume.interactable = false; break;
            case Inert.Hidden: volume.gameObject.SetActive(false); break;
        }
        s.Frame(i => i.Press(new Vector2(300, 300)));
        s.Frame(i => i.MoveTo(new Vector2(450, 300)));
        s.Frame(i => i.Release());
        Assert.Equal(0.5f, volume.value);
        Assert.Empty(s.Target.Volumes);
        Assert.NotSame(volume, s.Rig.World.Ui.Keyboard.Focused);
        // A display bar lets the press through to the button beneath; a disabled control stops it.
        Assert.Equal(how == Inert.Disabled ? 0 : 1, s.Target.Clicks.Count);
    }

    [Fact]
    public void ANewSliderIsADisplayBarAsTheFuelGaugeIs()
    {
        var s = new Screen();
        var bar = s.Rig.Object("fuel").AddComponent<Slider>();
        Assert.Equal(SliderMode.Display, bar.mode);
        Assert.False(bar.raycastTarget);
        Assert.False(bar.takesInput);
    }

    [Fact]
    public void AToggleFlipsOnAClickOrEnterAndReportsItsNewState()
    {
        var s = new Screen();
        var music = s.Music(new Vector2(360, 600));
        s.Frame(i => i.Tap(new Vector2(380, 610)));
        Assert.True(music.isOn);
        // The key acts on the focused control, which is the toggle here as nothing else exists.
        s.Frame(i => i.Activate());
        Assert.False(music.isOn);
        s.Frame(i => i.Press(new Vector2(360, 600)));
        // Leaving the toggle before the release cancels the click, so this third press adds no
        // entry.
        s.Frame(i => i.MoveTo(new Vector2(100, 100)));
        s.Frame(i => i.Release());
        Assert.Equal(new[] { true, false }, s.Target.Music);

        // Showing a stored state calls nothing.
        music.Set(true);
        s.Frame();
        Assert.True(music.isOn);
        Assert.Equal(2, s.Target.Music.Count);
    }

    [Fact]
    public void ADisabledToggleStaysAsItIs()
    {
        var s = new Screen();
        var music = s.Music(new Vector2(360, 600));
        music.interactable = false;
        s.Frame(i => i.Tap(new Vector2(360, 600)));
        // The pointer and the key are both tried, since either could get past the disabled state
        // on its own.
        s.Frame(i => i.Activate());
        Assert.False(music.isOn);
        Assert.Empty(s.Target.Music);
    }

    [Fact]
    public void OnlyTheTopmostControlUnderThePointerIsHovered()
    {
        var s = new Screen();
        var low = s.Button("low", new Vector2(360, 640));
        var high = s.Button("high", new Vector2(400, 640));
        var volume = s.Volume();

        // The two buttons overlap at x 380, where the later one wins; x 250 is over the lower one
        // only.
        s.Frame(i => i.MoveTo(new Vector2(380, 640)));
        Assert.Equal((false, true), (low.hovered, high.hovered));
        s.Frame(i => i.MoveTo(new Vector2(250, 640)));
        Assert.Equal((true, false), (low.hovered, high.hovered));
        s.Frame(i => i.MoveTo(new Vector2(360, 300)));
        Assert.Equal((false, true), (low.hovered, volume.hovered));

        var cover = s.Rig.Object("dialog", new Vector3(360, 640, 0)).AddComponent<Panel>();
        cover.size = new Vector2(720, 1280);
        // The pointer has not moved since the slider was hovered, so hovering must be worked out
        // again in each frame and not only on a move.
        s.Frame();
        Assert.False(volume.hovered);

        // The dialog is hidden first, so that only the disabled state can explain why the button
        // is not hovered at a point where it was before.
        cover.gameObject.SetActive(false);
        low.interactable = false;
        s.Frame(i => i.MoveTo(new Vector2(250, 640)));
        Assert.False(low.hovered);
    }

    [Fact]
    public void APressedControlStaysPressedWhileHeldEvenOffIt()
    {
        var s = new Screen();
        var music = s.Music(new Vector2(360, 600));
        s.Frame(i => i.Press(new Vector2(360, 600)));
        Assert.True(music.pressed);
        s.Frame(i => i.MoveTo(new Vector2(10, 10)));
        // The two states part here: pressed belongs to the control that took the press until the
        // release, while hovered follows the pointer.
        Assert.True(music.pressed);
        Assert.False(music.hovered);
        s.Frame(i => i.Release());
        Assert.False(music.pressed);
    }

    [Theory]
    [InlineData("slider", "has no operation Fly")]
    [InlineData("toggle", "has no operation Fly")]
    public void ABrokenBindingOnAToggleOrSliderIsLoggedWithItsKind(string kind, string expected)
    {
        var s = new Screen();
        // The slider starts at 0 so that the tap at x 370 surely changes its value, which is what
        // makes it call its binding.
        Control c = kind == "slider" ? s.Volume(0f) : s.Music(new Vector2(360, 300));
        c.Bind(s.Target, "Fly");
        s.Frame(i => i.Tap(new Vector2(370, 300)));
        var error = Assert.Single(s.Rig.Log.Errors);
        Assert.StartsWith($"{kind} ", error);
        Assert.Contains(expected, error);
    }
}
