/*
 * Exercises the engine's widgets: sliders as plain objects, buttons and input fields through whole
 * frames. Slider tests set bounds and value directly and read back at once, with no frame run. The
 * button and field tests instead queue input on the rig's scripted input and call Host.Frame, and
 * only then read click counts, focus or text, because queued input acts when a frame runs. Screen
 * and FieldScreen build a new rig for each test, so no clicks or typing carry over between tests.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Sliders keep their value in range whatever happens to the range.</summary>
public sealed class SliderTests
{
    /// <summary>
    /// Public because the public test method takes it as a parameter, which C# refuses for a less
    /// visible type.
    /// </summary>
    public enum Op { Value, Min, Max }

    /// <summary>
    /// Each row holds the steps, then the expected minimum, maximum and value, starting from a
    /// range of 0 to 1. A bound moved past the other drags it along: Min 5 against the starting
    /// maximum of 1 gives 5, 5, and the value 0.5 rises to 5. In the last row the value -4 still
    /// fits the range -5 to 0, so it stays as it is.
    /// </summary>
    public static TheoryData<(Op, float)[], float, float, float> Steps => new()
    {
        { new[] { (Op.Value, 0.5f) }, 0f, 1f, 0.5f },
        { new[] { (Op.Value, 7f) }, 0f, 1f, 1f },
        { new[] { (Op.Value, -2f) }, 0f, 1f, 0f },
        { new[] { (Op.Max, 100f), (Op.Value, 80f), (Op.Max, 50f) }, 0f, 50f, 50f },
        { new[] { (Op.Max, 100f), (Op.Value, 20f), (Op.Min, 30f) }, 30f, 100f, 30f },
        { new[] { (Op.Value, 0.5f), (Op.Min, 5f) }, 5f, 5f, 5f },
        { new[] { (Op.Max, 10f), (Op.Value, 5f), (Op.Max, -3f) }, -3f, -3f, -3f },
        { new[] { (Op.Min, -10f), (Op.Value, -4f), (Op.Max, 0f), (Op.Min, -5f) }, -5f, 0f, -4f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheValueStaysWithinTheBoundsAsTheyMove((Op, float)[] steps, float min, float max, float value)
    {
        var slider = new Rig().Object("bar").AddComponent<Slider>();
        foreach (var (what, to) in steps)
        {
            switch (what)
            {
                case Op.Value: slider.value = to; break;
                case Op.Min: slider.minValue = to; break;
                case Op.Max: slider.maxValue = to; break;
            }
            // Checked after each step and not just at the end, so a value left outside for one
            // step fails too. It also fails if the bounds ever cross, as no number then lies
            // between them.
            Assert.InRange(slider.value, slider.minValue, slider.maxValue);
        }
        Assert.Equal((min, max, value), (slider.minValue, slider.maxValue, slider.value));
    }

    /// <summary>
    /// The last row has a range of zero width, where dividing by the width would give no number;
    /// the expected fraction there is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(-1f, 1f, 0f, 0.5f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void NormalizedValueIsTheFractionOfTheRange(float min, float max, float value, float fraction)
    {
        var slider = new Rig().Object("bar").AddComponent<Slider>();
        slider.maxValue = max;
        slider.minValue = min;
        // The value goes last because it is clamped when set: 2.5 given before the maximum became
        // 10 would be cut to 1.
        slider.value = value;
        Assert.Equal(fraction, slider.normalizedValue, 5);
    }
}

/// <summary>Pointer handling of buttons and input fields through the world's frame.</summary>
public sealed class UiTests
{
    /// <summary>
    /// Elsewhere lies 260 left of and 540 below Centre, outside every button and field the tests
    /// place around it.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);
    private static readonly Vector2 Elsewhere = new(100, 100);

    /// <summary>
    /// A menu with one button, "play", at Centre, bound to the Press operation of the probe
    /// "owner".
    /// </summary>
    private sealed class Screen
    {
        public Screen()
        {
            // Must be set before LoadScene, because the scene callback and the Input property both
            // go through it.
            Rig = new Rig();
            Rig.LoadScene("menu", w =>
            {
                Owner = Rig.Probe("owner");
                Button = w.Create("play", new Vector3(Centre, 0)).AddComponent<Button>();
                Button.Bind(Owner, nameof(Probe.Press));
            });
            // One frame lets the scene start; the journal is then emptied so that tests see only
            // what their own input causes.
            Rig.Host.Frame();
            Rig.Journal.Clear();
        }

        public Rig Rig { get; }
        /// <summary>
        /// Owner and Button are assigned inside the scene callback, which the compiler cannot
        /// follow, hence the null! initialisers.
        /// </summary>
        public Probe Owner = null!;
        public Button Button = null!;
        public ScriptedInput Input => Rig.Input;

        /// <summary>
        /// A button added here comes after "play", and where the two overlap it takes the press.
        /// </summary>
        public Button AddButton(string name, Probe target, Vector2 at)
        {
            var b = Rig.Object(name, new Vector3(at, 0)).AddComponent<Button>();
            b.Bind(target, nameof(Probe.Press));
            return b;
        }
    }

    [Fact]
    public void AButtonClicksWhenReleasedOverIt()
    {
        var s = new Screen();
        s.Input.Press(Centre);
        // Holding for three frames shows that neither the press nor the passing of time counts as
        // a click.
        s.Rig.Host.Frames(3);
        Assert.Equal(0, s.Owner.Clicks);
        Assert.True(s.Button.pressed);

        s.Input.Release();
        s.Rig.Host.Frame();
        Assert.Equal(1, s.Owner.Clicks);
        Assert.Equal(1, s.Button.clickCount);
        Assert.False(s.Button.pressed);

        // Further frames without input must not repeat the click.
        s.Rig.Host.Frames(3);
        Assert.Equal(1, s.Owner.Clicks);
    }

    [Fact]
    public void ATapIsAClick()
    {
        var s = new Screen();
        // The point is off centre yet inside the button, and a single frame handles both press and
        // release.
        s.Input.Tap(Centre + new Vector2(100, 30));
        s.Rig.Host.Frame();
        Assert.Equal(1, s.Owner.Clicks);
    }

    [Fact]
    public void TheClickRunsBeforeTheFrameMomentOfThatFrame()
    {
        var s = new Screen();
        s.Input.Tap(Centre);
        s.Rig.Host.Frame();
        // The journal is filtered to the two entries that matter, so the comparison is purely
        // about their order.
        Assert.Equal(new[] { "pressed", "frame" }, s.Rig.Journal.Of("owner").Where(m => m is "pressed" or "frame"));
    }

    /// <summary>
    /// In the first row the pointer leaves before the release; in the second it arrives only after
    /// the press. Each step has its own frame so that the UI sees the pointer at both places.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void NoClickUnlessPressAndReleaseAreBothOnTheButton(bool pressOn, bool releaseOn)
    {
        var s = new Screen();
        s.Input.Press(pressOn ? Centre : Elsewhere);
        s.Rig.Host.Frame();
        s.Input.MoveTo(releaseOn ? Centre : Elsewhere);
        s.Rig.Host.Frame();
        s.Input.Release();
        s.Rig.Host.Frame();
        Assert.Equal(0, s.Owner.Clicks);
    }

    [Fact]
    public void DraggingOffAndBackOnStillClicks()
    {
        var s = new Screen();
        s.Input.Press(Centre);
        s.Rig.Host.Frame();
        s.Input.MoveTo(Elsewhere);
        s.Rig.Host.Frame();
        s.Input.MoveTo(Centre);
        s.Rig.Host.Frame();
        s.Input.Release();
        s.Rig.Host.Frame();
        Assert.Equal(1, s.Owner.Clicks);
    }

    [Fact]
    public void TheTopmostWidgetTakesThePress()
    {
        var s = new Screen();
        var other = s.Rig.Probe("other");
        // The cover is centred 50 to the right. A tap at +40 lies on both buttons and goes to the
        // cover, while one at -110 is 160 from the cover's centre and reaches only "play".
        s.AddButton("cover", other, Centre + new Vector2(50, 0));

        s.Input.Tap(Centre + new Vector2(40, 0));
        s.Rig.Host.Frame();
        Assert.Equal((0, 1), (s.Owner.Clicks, other.Clicks));

        // Where only the lower button lies, it gets the press.
        s.Input.Tap(Centre - new Vector2(110, 0));
        s.Rig.Host.Frame();
        Assert.Equal((1, 1), (s.Owner.Clicks, other.Clicks));
    }

    [Fact]
    public void APanelOnTopBlocksAndALabelOnTopDoesNot()
    {
        var s = new Screen();
        // Created after the button at the same spot, so it lies on top, yet the tap still reaches
        // the button.
        var label = s.Rig.Object("label", new Vector3(Centre, 0)).AddComponent<Text>();
        s.Input.Tap(Centre);
        s.Rig.Host.Frame();
        Assert.Equal(1, s.Owner.Clicks);

        var panel = s.Rig.Object("dialog", new Vector3(Centre, 0)).AddComponent<Panel>();
        s.Input.Tap(Centre);
        s.Rig.Host.Frame();
        // Still 1 from the first tap: the panel took the second one itself, as PressedThisFrame
        // confirms.
        Assert.Equal(1, s.Owner.Clicks);
        Assert.Same(panel, s.Rig.World.Ui.PressedThisFrame);
        Assert.NotNull(label);
    }

    /// <summary>
    /// Hide.Object, Parent and Widget take the button off the screen; NotInteractable leaves it
    /// showing but inert.
    /// </summary>
    public enum Hide { Object, Parent, Widget, NotInteractable }

    [Theory]
    [InlineData(Hide.Object)]
    [InlineData(Hide.Parent)]
    [InlineData(Hide.Widget)]
    [InlineData(Hide.NotInteractable)]
    public void AHiddenOrDisabledButtonIsNotClicked(Hide how)
    {
        var s = new Screen();
        var holder = s.Rig.Object("holder");
        var other = s.Rig.Probe("other");
        var top = s.AddButton("top", other, Centre);
        // With a parent in place, Hide.Parent can switch off the holder while the button's own
        // object stays active.
        top.transform.SetParent(holder.transform, true);
        switch (how)
        {
            case Hide.Object: top.gameObject.SetActive(false); break;
            case Hide.Parent: holder.SetActive(false); break;
            case Hide.Widget: top.enabled = false; break;
            case Hide.NotInteractable: top.interactable = false; break;
        }

        s.Input.Tap(Centre);
        s.Rig.Host.Frame();

        Assert.Equal(0, other.Clicks);
        // A hidden button lets the press through to what lies beneath; a shown but inert one does not.
        Assert.Equal(how == Hide.NotInteractable ? 0 : 1, s.Owner.Clicks);
    }

    /// <summary>
    /// The pointer never leaves Centre, so the missing click can only come from the button having
    /// gone. The frame before the change makes sure that the button is already held.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AButtonHiddenOrDestroyedWhileHeldDoesNotClick(bool destroy)
    {
        var s = new Screen();
        s.Input.Press(Centre);
        s.Rig.Host.Frame();
        if (destroy) s.Rig.World.Destroy(s.Button.gameObject);
        else s.Button.gameObject.SetActive(false);
        s.Rig.Host.Frame();
        s.Input.Release();
        s.Rig.Host.Frame();
        Assert.Equal(0, s.Owner.Clicks);
    }

    [Fact]
    public void APressOverAWidgetIsReported()
    {
        var s = new Screen();
        // Moving without pressing is enough to set PointerOverWidget.
        s.Input.MoveTo(Centre);
        s.Rig.Host.Frame();
        Assert.True(s.Rig.World.Ui.PointerOverWidget);
        s.Input.Tap(Centre);
        s.Rig.Host.Frame();
        Assert.Same(s.Button, s.Rig.World.Ui.PressedThisFrame);
        // A press on empty space sets PressedThisFrame back to null instead of keeping the last
        // button.
        s.Input.Tap(Elsewhere);
        s.Rig.Host.Frame();
        Assert.Null(s.Rig.World.Ui.PressedThisFrame);
        Assert.False(s.Rig.World.Ui.PointerOverWidget);
    }

    [Fact]
    public void AButtonScaledWithItsObjectCoversTheScaledArea()
    {
        var s = new Screen();
        s.Button.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        // At half scale 100 to the right misses, though the same offset hits a full-size button in
        // ATapIsAClick. 55 still hits, being the scaled counterpart of 110.
        s.Input.Tap(Centre + new Vector2(100, 0));
        s.Rig.Host.Frame();
        Assert.Equal(0, s.Owner.Clicks);
        s.Input.Tap(Centre + new Vector2(55, 0));
        s.Rig.Host.Frame();
        Assert.Equal(1, s.Owner.Clicks);
    }

    [Fact]
    public void AButtonPassesItsArgumentConvertedToTheParameterType()
    {
        var s = new Screen();
        // The string "12" and the long 3 both arrive as the ints 12 and 3. Click is called
        // directly, so neither pointer nor frame is involved, and the second Bind replaces the
        // first.
        s.Button.Bind(s.Owner, nameof(Probe.PressWith), "12");
        s.Button.Click();
        s.Button.Bind(s.Owner, nameof(Probe.PressWith), 3L);
        s.Button.Click();
        Assert.Equal(new object?[] { 12, 3 }, s.Owner.ClickArguments);
        Assert.Empty(s.Rig.Log.Errors);
    }

    public enum Broken { MissingMethod, WrongArgumentCount, TargetGone, Throws }

    /// <summary>
    /// PressWith exists but needs an argument; bound without one, it is reported in the same words
    /// as a missing name.
    /// </summary>
    [Theory]
    [InlineData(Broken.MissingMethod, "has no operation Fly")]
    [InlineData(Broken.WrongArgumentCount, "has no operation PressWith")]
    [InlineData(Broken.TargetGone, "is gone")]
    [InlineData(Broken.Throws, "boom")]
    public void ABrokenBindingIsLoggedNeverThrown(Broken how, string expected)
    {
        var s = new Screen();
        switch (how)
        {
            case Broken.MissingMethod: s.Button.Bind(s.Owner, "Fly"); break;
            case Broken.WrongArgumentCount: s.Button.Bind(s.Owner, nameof(Probe.PressWith)); break;
            // The binding made by Screen stays in place, and only its target is destroyed before
            // the tap.
            case Broken.TargetGone: s.Rig.World.Destroy(s.Owner.gameObject); break;
            case Broken.Throws: s.Button.Bind(s.Owner, nameof(Probe.Throw)); break;
        }
        s.Input.Tap(Centre);
        s.Rig.Host.Frame();

        // Exactly one error, which must name the button's object "play" so that the faulty binding
        // can be found.
        var error = Assert.Single(s.Rig.Log.Errors);
        Assert.Contains("play", error);
        Assert.Contains(expected, error);
        Assert.Equal(0, s.Owner.Clicks);
    }

    [Fact]
    public void AButtonWithoutABindingOnlyCounts()
    {
        var s = new Screen();
        // A null target is treated as no binding and logs nothing, unlike a target that was
        // destroyed.
        s.Button.target = null;
        s.Input.Tap(Centre);
        s.Rig.Host.Frame();
        Assert.Equal(1, s.Button.clickCount);
        Assert.Empty(s.Rig.Log.Errors);
    }

    /// <summary>
    /// Runs no frame itself, so a test's first Frame call is the field's first. The default limit
    /// of 64 is longer than anything the other tests type.
    /// </summary>
    private static (Rig Rig, InputField Field) FieldScreen(int limit = 64, bool masked = false)
    {
        var rig = new Rig();
        var field = rig.Object("name", new Vector3(Centre, 0)).AddComponent<InputField>();
        field.characterLimit = limit;
        field.masked = masked;
        return (rig, field);
    }

    [Fact]
    public void AFieldTakesTypingOnlyWhileFocused()
    {
        var (rig, field) = FieldScreen();
        // Typing without focus is dropped, not kept for later: "lost" does not turn up once the
        // field is focused.
        rig.Input.Type("lost");
        rig.Host.Frame();
        Assert.Equal("", field.text);

        rig.Input.Tap(Centre);
        rig.Host.Frame();
        Assert.True(field.focused);
        Assert.Same(field, rig.World.Ui.Focused);
        rig.Input.Type("digger");
        rig.Host.Frame();
        rig.Input.Type("42");
        rig.Host.Frame();
        Assert.Equal("digger42", field.text);

        rig.Input.Tap(Elsewhere);
        rig.Host.Frame();
        Assert.False(field.focused);
        rig.Input.Type("x");
        rig.Host.Frame();
        Assert.Equal("digger42", field.text);
    }

    [Theory]
    [InlineData("abc", 1, "ab")]
    [InlineData("abc", 3, "")]
    [InlineData("abc", 5, "")]
    [InlineData("", 2, "")]
    public void BackspaceRemovesTheLastCharacters(string typed, int backspaces, string left)
    {
        var (rig, field) = FieldScreen();
        rig.Input.Tap(Centre);
        // Tap and typing share one frame, so focus has to be given before the text is handed out.
        rig.Input.Type(typed);
        rig.Host.Frame();
        rig.Input.Backspace(backspaces);
        rig.Host.Frame();
        Assert.Equal(left, field.text);
    }

    /// <summary>
    /// Text that only partly fits is cut, not refused: with a limit of 5, "abc" and then "def"
    /// leave "abcde".
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "abcdefgh" }, "abcde")]
    [InlineData(5, new[] { "abc", "def" }, "abcde")]
    [InlineData(3, new[] { "abc", "d" }, "abc")]
    [InlineData(8, new[] { "abc" }, "abc")]
    public void TypingStopsAtTheCharacterLimit(int limit, string[] typing, string text)
    {
        var (rig, field) = FieldScreen(limit);
        rig.Input.Tap(Centre);
        rig.Host.Frame();
        foreach (var t in typing)
        {
            rig.Input.Type(t);
            rig.Host.Frame();
        }
        Assert.Equal(text, field.text);
    }

    /// <summary>
    /// One dot stands for each character, so the seven of "secret1" give seven dots.
    /// </summary>
    [Theory]
    [InlineData(false, "secret1", "secret1")]
    [InlineData(true, "secret1", "•••••••")]
    [InlineData(true, "", "")]
    public void AMaskedFieldShowsDots(bool masked, string text, string shown)
    {
        var (_, field) = FieldScreen(masked: masked);
        field.text = text;
        Assert.Equal(shown, field.displayText);
    }

    /// <summary>
    /// Focus does not come back when the field is shown again: "y" is dropped just like the "x"
    /// typed while it was hidden.
    /// </summary>
    [Fact]
    public void AHiddenFieldLosesFocus()
    {
        var (rig, field) = FieldScreen();
        rig.Input.Tap(Centre);
        rig.Host.Frame();
        field.gameObject.SetActive(false);
        rig.Input.Type("x");
        rig.Host.Frame();
        field.gameObject.SetActive(true);
        rig.Input.Type("y");
        rig.Host.Frame();
        Assert.Equal("", field.text);
        Assert.False(field.focused);
    }
}
