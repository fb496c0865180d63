/*
 * Checks scroll views by building a small scene, feeding scripted input one frame at a time and
 * reading back scroll offsets, positions, clips and clicks. The nested List class supplies the
 * scene for nearly all tests; the one on nested viewports builds its own. Y grows upwards, and a
 * positive scroll lifts the content, so a row's centre is at 740 - 100 × row + scroll. Changes to
 * the scroll or the rows are followed by a frame before the layout is checked.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>A scroll view clips its content, keeps its scroll within the content, and scrolls by wheel, drag and focus.</summary>
public sealed class ScrollViewTests
{
    /// <summary>A 400 × 300 viewport at the screen's centre (x 160–560, y 490–790) over ten 400 × 100 rows.</summary>
    private sealed class List
    {
        public readonly Rig Rig = new();
        public readonly ScrollView View;
        public readonly VerticalStack Content;
        public readonly Button[] Rows;
        public readonly CallLog Target;

        /// <summary>
        /// The start scroll is set before the first frame, while the content still has its initial
        /// height of 0. That lets a test check that the request survives until the rows have been
        /// measured.
        /// </summary>
        public List(int rows = 10, float startScroll = 0f)
        {
            Target = Rig.Object("target").AddComponent<CallLog>();
            View = Rig.Object("view", new Vector3(360, 640, 0)).AddComponent<ScrollView>();
            View.size = new Vector2(400, 300);
            Content = Rig.Object("content", default, View.transform).AddComponent<VerticalStack>();
            Content.size = new Vector2(400, 0);
            Content.fitToContent = true;
            View.content = Content;
            Rows = Enumerable.Range(0, rows).Select(i =>
            {
                var b = Rig.Object("row" + i, default, Content.transform).AddComponent<Button>();
                b.size = new Vector2(400, 100);
                // Each row passes its own index to the shared log, so a recorded call tells which
                // row was clicked.
                b.Bind(Target, nameof(CallLog.Hit), i);
                return b;
            }).ToArray();
            View.scroll = new Vector2(0, startScroll);
            Rig.Host.Frame();
        }

        public float Y(int row) => Rows[row].transform.position.Y;

        /// <summary>
        /// The input is queued first and then consumed by the frame. The pointer stays where it was
        /// left, so later calls can turn the wheel without moving it again.
        /// </summary>
        public void Frame(Action<ScriptedInput>? input = null)
        {
            input?.Invoke(Rig.Input);
            Rig.Host.Frame();
        }
    }

    [Fact]
    public void TheContentStartsAtTheTopAndEverythingInsideIsClippedToTheViewport()
    {
        var s = new List();
        // The viewport's top edge is 790 and a row is 100 high, so row 0 is centred at 740 and row
        // 3 at 440, already below the bottom edge of 490.
        Assert.Equal(740f, s.Y(0));
        Assert.Equal(440f, s.Y(3));
        var viewport = new UiRect(new Vector2(160, 490), new Vector2(400, 300));
        Assert.All(s.Rows, r => Assert.Equal(viewport, r.clipRect));
        // A view clips what is inside it, not itself; with no view around it, its own clip is
        // null.
        Assert.Null(s.View.clipRect);
        // Ten rows make 1000 of content, and 300 of that fits, which leaves 700 to scroll.
        Assert.Equal(new Vector2(0, 700), s.View.maxScroll);
    }

    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(350f, 350f)]
    [InlineData(2000f, 700f)]
    public void TheScrollStaysWithinTheContent(float asked, float kept)
    {
        var s = new List();
        // The content is exactly as wide as the viewport, so the sideways 30 must come back as 0
        // whatever the vertical value is.
        s.View.scroll = new Vector2(30, asked);
        s.Frame();
        Assert.Equal(new Vector2(0, kept), s.View.scroll);
        Assert.Equal(740f + kept, s.Y(0));
    }

    [Theory]
    [InlineData(150f, 150f)]
    [InlineData(5000f, 700f)]
    public void AScrollSetWhileTheScreenIsBuiltOutlastsTheFirstLayout(float asked, float kept)
    {
        // Limiting the request against content not yet laid out would reduce it to 0. It must
        // instead be held to the 700 that the first layout makes available.
        var s = new List(startScroll: asked);
        Assert.Equal(kept, s.View.scroll.Y);
        Assert.Equal(740f + kept, s.Y(0));
    }

    [Fact]
    public void ContentThatShrinksPullsTheScrollBackAndContentThatFitsDoesNotScroll()
    {
        var s = new List();
        s.View.scroll = new Vector2(0, 700);
        s.Frame();
        // Five rows remain, 500 high, so the limit falls from 700 to 200 and the scroll follows
        // it.
        for (int i = 5; i < 10; i++) s.Rows[i].gameObject.SetActive(false);
        s.Frame();
        Assert.Equal(new Vector2(0, 200), s.View.scroll);
        // Two rows, 200 high, fit inside the 300 viewport. The scroll returns to zero, and
        // ScrollBy answers false because there is nowhere to go.
        for (int i = 2; i < 5; i++) s.Rows[i].gameObject.SetActive(false);
        s.Frame();
        Assert.Equal(Vector2.Zero, s.View.scroll);
        Assert.False(s.View.ScrollBy(new Vector2(0, 50)));
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointerOnly()
    {
        var s = new List();
        // One notch towards the user is -1 and scrolls down by 90. Twenty more would reach 1890
        // and stop at 700; three back take off 270, giving 430. The last move puts the pointer at
        // y 200, below the viewport, so that wheel turn changes nothing.
        s.Frame(i => { i.MoveTo(new Vector2(360, 640)); i.Wheel(-1); });
        Assert.Equal(90f, s.View.scroll.Y);
        s.Frame(i => i.Wheel(-20));
        Assert.Equal(700f, s.View.scroll.Y);
        s.Frame(i => i.Wheel(3));
        Assert.Equal(430f, s.View.scroll.Y);
        s.Frame(i => { i.MoveTo(new Vector2(360, 200)); i.Wheel(3); });
        Assert.Equal(430f, s.View.scroll.Y);
    }

    [Fact]
    public void AnInnerViewAtItsLimitPassesTheWheelToTheOneAroundIt()
    {
        var s = new List();
        var inner = s.Rig.Object("inner", default, s.Rows[1].transform).AddComponent<ScrollView>();
        // The inner view hangs under a row rather than in a stack, so it is centred on row 1 by
        // hand, at y 640.
        inner.transform.localPosition = Vector3.Zero;
        inner.size = new Vector2(300, 80);
        inner.content = s.Rig.Object("long", default, inner.transform).AddComponent<Image>();
        inner.content.size = new Vector2(300, 200);
        s.Frame(i => { i.MoveTo(new Vector2(360, 640)); i.Wheel(-1); });
        Assert.Equal((90f, 0f), (inner.scroll.Y, s.View.scroll.Y));
        // The inner content can scroll 200 - 80 = 120. With 90 already used, this notch moves it
        // by the last 30, and the unused 60 is dropped rather than handed on. The outer view moves
        // on the next notch, when the inner one cannot move at all.
        s.Frame(i => i.Wheel(-1));
        Assert.Equal((120f, 0f), (inner.scroll.Y, s.View.scroll.Y));
        // Row 1 has moved up by now; the pointer rests on the inner view still (it is 80 high about y 640 + 0).
        s.Frame(i => { i.MoveTo(new Vector2(360, s.Y(1))); i.Wheel(-1); });
        Assert.Equal((120f, 90f), (inner.scroll.Y, s.View.scroll.Y));
    }

    [Fact]
    public void ADragMovesTheContentWithThePointerAndCancelsThePressItStartedOn()
    {
        var s = new List();
        s.Frame(i => i.Press(new Vector2(360, 640)));
        Assert.True(s.Rows[1].pressed);
        // Moving up by 60 scrolls by the full 60 counted from the press, with nothing taken off
        // for the drag threshold. The sideways 5 has no effect. From then on the row is no longer
        // pressed, so releasing must not click it.
        s.Frame(i => i.MoveTo(new Vector2(365, 700)));
        Assert.False(s.Rows[1].pressed);
        Assert.Equal(60f, s.View.scroll.Y);
        s.Frame(i => i.MoveTo(new Vector2(360, 790)));
        Assert.Equal(150f, s.View.scroll.Y);
        s.Frame(i => i.Release());
        Assert.Empty(s.Target.Calls);

        // After the release the pointer moves freely.
        s.Frame(i => i.MoveTo(new Vector2(360, 500)));
        Assert.Equal(150f, s.View.scroll.Y);
    }

    [Fact]
    public void AWobbleUnderTheThresholdIsStillAClick()
    {
        var s = new List();
        s.Frame(i => i.Press(new Vector2(360, 640)));
        // The pointer moves just over 8 units in total, which is still a click: row 1 is reported
        // and the content has not moved.
        s.Frame(i => i.MoveTo(new Vector2(362, 648)));
        s.Frame(i => i.Release());
        Assert.Equal(new[] { "1" }, s.Target.Calls);
        Assert.Equal(0f, s.View.scroll.Y);
    }

    [Fact]
    public void APressOutsideTheViewportNeverReachesAClippedRow()
    {
        var s = new List();
        // Row 3 lies at y 390–490, just under the viewport.
        s.Frame(i => i.Tap(new Vector2(360, 460)));
        Assert.Empty(s.Target.Calls);
        Assert.Null(s.Rig.World.Ui.PressedThisFrame);

        // Scrolling by 100 lifts row 3 to y 490–590, wholly inside the viewport, so a tap at 560
        // now reaches it.
        s.View.scroll = new Vector2(0, 100);
        s.Frame();
        s.Frame(i => i.Tap(new Vector2(360, 560)));
        Assert.Equal(new[] { "3" }, s.Target.Calls);
    }

    [Fact]
    public void TheKeyboardFocusScrollsItsControlIntoView()
    {
        var s = new List();
        s.Frame();
        Assert.Same(s.Rows[0], s.Rig.World.Ui.Keyboard.Focused);
        // Each step gets a frame of its own, so the focus moves one row at a time from row 0 to
        // row 4.
        for (int i = 0; i < 4; i++) s.Frame(k => k.StepFocus(1));
        Assert.Same(s.Rows[4], s.Rig.World.Ui.Keyboard.Focused);
        // Row 4 sits 400–500 below the content's top: it comes up to the viewport's bottom edge, less the margin.
        Assert.Equal(500f - 300f + 12f, s.View.scroll.Y);
        AssertInside(s.View.Rect, s.Rows[4].Rect);

        // Row 3 covers 300–400 of the content and the view shows 212–512, so it is already visible
        // and the scroll must not change.
        s.Frame(k => k.StepFocus(-1));
        Assert.Equal(212f, s.View.scroll.Y);
        s.Frame(k => k.Navigate(new Vector2(0, 1)));
        s.Frame(k => k.Navigate(new Vector2(0, 1)));
        Assert.Same(s.Rows[1], s.Rig.World.Ui.Keyboard.Focused);
        // Row 1 starts 100 below the content's top. When focus moves upwards, the row is brought
        // to the viewport's top edge with the same margin of 12 above it.
        Assert.Equal(100f - 12f, s.View.scroll.Y);
        AssertInside(s.View.Rect, s.Rows[1].Rect);

        // The first step reaches row 0 and the second wraps round to row 9. Its bottom edge plus
        // the margin would ask for 712, which is held to the limit of 700.
        s.Frame(k => k.StepFocus(-1));
        s.Frame(k => k.StepFocus(-1));
        Assert.Same(s.Rows[9], s.Rig.World.Ui.Keyboard.Focused);
        Assert.Equal(700f, s.View.scroll.Y);
    }

    [Fact]
    public void NestedViewsClipToTheOverlapOfTheirViewports()
    {
        var rig = new Rig();
        var outer = rig.Object("outer", new Vector3(360, 640, 0)).AddComponent<ScrollView>();
        outer.size = new Vector2(400, 300);
        var inner = rig.Object("inner", new Vector3(500, 500, 0), outer.transform).AddComponent<ScrollView>();
        inner.size = new Vector2(200, 200);
        var deep = rig.Object("deep", new Vector3(500, 500, 0), inner.transform).AddComponent<Button>();
        var order = new List<Widget>();
        // Gathering the visible widgets is enough to fill in the clips here; no frame is run.
        // Neither view has its content set, so the clipping applies to whatever is parented under
        // a view.
        rig.World.Ui.CollectVisible(order);

        Assert.Equal(new UiRect(new Vector2(160, 490), new Vector2(400, 300)), inner.clipRect);
        // The outer viewport covers x 160–560, y 490–790, and the inner one x 400–600, y 400–600.
        // They share x 400–560 and y 490–600, which is 160 × 110.
        Assert.Equal(new UiRect(new Vector2(400, 490), new Vector2(160, 110)), deep.clipRect);
        // Inside the button but outside the outer viewport: nothing takes the press.
        Assert.Null(rig.World.Ui.TopWidgetAt(new Vector2(500, 480)));
        Assert.Same(deep, rig.World.Ui.TopWidgetAt(new Vector2(500, 520)));
    }

    /// <summary>
    /// Touching edges count as inside.
    /// </summary>
    private static void AssertInside(UiRect outer, UiRect inner) =>
        Assert.True(inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y,
            $"{inner} is not inside {outer}");
}
