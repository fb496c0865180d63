/*
 * Checks where stacks, grids and screen anchors put their widgets, against numbers worked out by
 * hand. StackOf and GridOf build a layout with children on a fresh rig, the test sets what it is
 * about, runs the layout, and AssertAt compares centres. Stack and grid tests call UpdateLayout
 * directly, while the anchor tests run whole host frames, often after changing the screen's size.
 * Positions are centres and y grows upwards, so the first child of a column has the greatest y.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Stacks and grids place their children; anchors keep widgets against the screen's edges at any screen size.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// The middle of a 720 × 1280 screen. The ranges worked out for the stack and the grid all
    /// start from it, so moving it shifts the expected places.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    /// <summary>
    /// The widget starts at the origin of the rig's world or of its parent, so a child that no
    /// layout placed fails the position checks.
    /// </summary>
    private static T Widget<T>(Rig rig, string name, Vector2 size, Transform? parent = null) where T : Widget, new()
    {
        var w = rig.Object(name, default, parent).AddComponent<T>();
        w.size = size;
        return w;
    }

    private static Vector2 At(Widget w) => new(w.transform.position.X, w.transform.position.Y);

    /// <summary>
    /// Places may differ by less than 0.01, which lets float rounding through but not a wrong gap
    /// or padding. The text in what tells the children of one test apart when it fails.
    /// </summary>
    private static void AssertAt(Vector2 expected, Widget w, string what)
    {
        var p = At(w);
        Assert.True(Vector2.Distance(expected, p) < 0.01f, $"{what}: expected {expected}, got {p}");
    }

    /// <summary>A 400 × 300 stack at the screen's centre, padding L10 R20 T30 B40, spacing 10; the inner box is x 170–540, y 530–760.</summary>
    private static (Rig Rig, StackLayout Stack, Image[] Children) StackOf<T>(params Vector2[] sizes) where T : StackLayout, new()
    {
        // No layout runs in here, so a caller can still change alignment, padding or fitting
        // before its own UpdateLayout call. Called without sizes it gives an empty stack, to be
        // filled by hand.
        var rig = new Rig();
        var stack = Widget<T>(rig, "stack", new Vector2(400, 300));
        stack.transform.position = new Vector3(Centre, 0);
        stack.padding = new Padding(10, 20, 30, 40);
        stack.spacing = 10;
        var children = sizes.Select((s, i) => Widget<Image>(rig, "child" + i, s, stack.transform)).ToArray();
        return (rig, stack, children);
    }

    // The layouts read a child's size on screen without its place: the same size as its rectangle's, to the
    // bit, under scaled (also mirrored) parents and scales of its own.
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 2f, 1.25f, 1f)]
    [InlineData(-1f, 0.75f, 3f, -0.5f)]
    [InlineData(0.333f, -0.2f, -1.7f, 0.01f)]
    public void A_widgets_size_on_screen_is_its_rectangles_size(float parentX, float parentY, float ownX, float ownY)
    {
        var rig = new Rig();
        var parent = rig.Object("parent", new Vector3(100, 200, 0));
        parent.transform.localScale = new Vector3(parentX, parentY, 1f);
        var w = Widget<Image>(rig, "w", new Vector2(123.4f, 56.7f), parent.transform);
        w.transform.localScale = new Vector3(ownX, ownY, 1f);
        w.transform.localPosition = new Vector3(7, -3, 0);
        var rect = w.Rect.Size;
        // The bits are compared, not the values, so there is no tolerance at all and even 0 and -0
        // would count as different.
        Assert.Equal(BitConverter.SingleToInt32Bits(rect.X), BitConverter.SingleToInt32Bits(w.ScreenSize.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(rect.Y), BitConverter.SingleToInt32Bits(w.ScreenSize.Y));
    }

    /// <summary>
    /// Along the column, Start puts the first centre at 760 - 20 = 740. Centre moves all three down
    /// by half of the spare 90, so 695, and End by the whole of it, so 650. Stretch shares the 90
    /// between the two gaps: they grow from 10 to 55, and the centres become 740, 635 and 540.
    /// Across, Start gives 170 + 50 = 220 for the child 100 wide, and End gives 540 - 50 = 490.
    /// </summary>
    [Theory]
    // A column, along it (children 40, 60 and 20 high: 140 with the gaps, 90 to spare) and across it (100, 200 and 150 wide).
    [InlineData(true, Align.Start, Align.Centre, 740f, 680f, 630f, 355f, 355f, 355f)]
    [InlineData(true, Align.Centre, Align.Centre, 695f, 635f, 585f, 355f, 355f, 355f)]
    [InlineData(true, Align.End, Align.Centre, 650f, 590f, 540f, 355f, 355f, 355f)]
    [InlineData(true, Align.Stretch, Align.Centre, 740f, 635f, 540f, 355f, 355f, 355f)]
    [InlineData(true, Align.Start, Align.Start, 740f, 680f, 630f, 220f, 270f, 245f)]
    [InlineData(true, Align.Start, Align.End, 740f, 680f, 630f, 490f, 440f, 465f)]
    // A row of the same children turned on their side: from the left (230 to spare), its start across at the top.
    [InlineData(false, Align.Start, Align.Start, 190f, 250f, 300f, 710f, 660f, 685f)]
    [InlineData(false, Align.End, Align.End, 420f, 480f, 530f, 580f, 630f, 605f)]
    [InlineData(false, Align.Centre, Align.Centre, 305f, 365f, 415f, 645f, 645f, 645f)]
    public void AStackPlacesItsChildrenFromItsStartInsideItsPadding(bool column, Align content, Align child,
        float along0, float along1, float along2, float across0, float across1, float across2)
    {
        // Swaps x and y for a row and leaves a column alone. It turns the sizes as well as the
        // expected places, so "along" in the data means y for a column and x for a row.
        Vector2 Turn(Vector2 v) => column ? v : new Vector2(v.Y, v.X);
        var sizes = new[] { Turn(new(100, 40)), Turn(new(200, 60)), Turn(new(150, 20)) };
        var (rig, stack, c) = column ? StackOf<VerticalStack>(sizes) : StackOf<HorizontalStack>(sizes);
        stack.contentAlignment = content;
        stack.childAlignment = child;
        rig.World.Ui.UpdateLayout();
        AssertAt(Turn(new(across0, along0)), c[0], "first");
        AssertAt(Turn(new(across1, along1)), c[1], "second");
        AssertAt(Turn(new(across2, along2)), c[2], "third");
    }

    [Fact]
    public void StretchedChildrenTakeTheInnerWidthAndFixedSizesApplyToEveryChild()
    {
        var (rig, stack, c) = StackOf<VerticalStack>(new(100, 40), new(200, 60));
        stack.childAlignment = Align.Stretch;
        // The 0 fixes no width, so the stretch decides it: 540 - 170 = 370. The height of 50
        // replaces both the 40 and the 60 the children were made with, giving centres at 760 - 25
        // = 735 and, 60 further down, 675.
        stack.childSize = new Vector2(0, 50);
        rig.World.Ui.UpdateLayout();
        Assert.All(c, w => Assert.Equal(new Vector2(370, 50), w.size));
        AssertAt(new(355, 735), c[0], "first");
        AssertAt(new(355, 675), c[1], "second");
    }

    [Fact]
    public void AStackThatFitsItsContentGrowsWithItsChildrenAboutItsCentre()
    {
        var (rig, stack, c) = StackOf<VerticalStack>(new(300, 50), new(300, 50), new(300, 50));
        stack.padding = Padding.All(20);
        stack.fitToContent = true;
        rig.World.Ui.UpdateLayout();
        // The stack fits its content along its own direction and keeps its width of 400, although
        // the children are 300 wide.
        Assert.Equal(new Vector2(400, 20 + 50 * 3 + 10 * 2 + 20), stack.size);
        // 210 high about y 640: the top is at 745, the first child's centre 20 + 25 below it.
        AssertAt(new(360, 700), c[0], "first");

        // A hidden child takes its gap away with it: 20 + 50 + 10 + 50 + 20 = 150.
        c[2].gameObject.SetActive(false);
        rig.World.Ui.UpdateLayout();
        Assert.Equal(150f, stack.size.Y);
    }

    /// <summary>
    /// The ways in which the theory below takes the middle child out of the stack. A new value
    /// needs its own case in the switch and its own InlineData.
    /// </summary>
    public enum Left { Hidden, WidgetOff, IgnoresLayout, NoWidget, Anchored }

    [Theory]
    [InlineData(Left.Hidden)]
    [InlineData(Left.WidgetOff)]
    [InlineData(Left.IgnoresLayout)]
    [InlineData(Left.NoWidget)]
    [InlineData(Left.Anchored)]
    public void ChildrenLeftOutTakeNoRoomAndStayWhereTheyAre(Left how)
    {
        var (rig, stack, c) = StackOf<VerticalStack>(new(100, 40), new(100, 40), new(100, 40));
        var middle = c[1];
        // Puts the child well away from the column, so a stack that placed it after all would be
        // noticed.
        middle.transform.position = new Vector3(50, 60, 0);
        switch (how)
        {
            case Left.Hidden: middle.gameObject.SetActive(false); break;
            case Left.WidgetOff: middle.enabled = false; break;
            case Left.IgnoresLayout: middle.ignoreLayout = true; break;
            // The middle child is destroyed and, after a frame, an object without a widget joins
            // the stack. That object must not use up room or a gap.
            case Left.NoWidget: rig.World.Destroy(middle.gameObject); rig.Host.Frame(); rig.Object("holder", new Vector3(50, 60, 0), stack.transform); break;
            case Left.Anchored: middle.gameObject.AddComponent<ScreenAnchor>().anchor = AnchorPoint.BottomLeft; break;
        }
        rig.World.Ui.UpdateLayout();
        AssertAt(new(355, 740), c[0], "first");
        // With the middle child gone, the last centre is 740 - 20 - 10 - 20 = 690. Had the stack
        // counted it, the last would be at 640.
        AssertAt(new(355, 690), c[2], "last, straight under the first");
        // The other two cases have no such place to check: one destroyed the widget, and in the
        // other its anchor may move it.
        if (how is Left.Hidden or Left.WidgetOff or Left.IgnoresLayout) AssertAt(new(50, 60), middle, "the one left out");
    }

    [Fact]
    public void AnInnerLayoutIsMeasuredBeforeItsParentPlacesItAndPlacesItsChildrenFromThere()
    {
        var (rig, column, _) = StackOf<VerticalStack>();
        column.childAlignment = Align.Start;
        // The width of 10 is wrong on purpose of the test: the row must grow to 3 × 100 + 2 × 10 =
        // 320 before the column places it. Placed by its old width, its centre would be at 175
        // instead of 330.
        var row = Widget<HorizontalStack>(rig, "row", new Vector2(10, 40), column.transform);
        row.spacing = 10;
        row.fitToContent = true;
        var cells = Enumerable.Range(0, 3).Select(i => Widget<Image>(rig, "cell" + i, new Vector2(100, 40), row.transform)).ToArray();

        rig.World.Ui.UpdateLayout();
        Assert.Equal(320f, row.size.X);
        AssertAt(new(170 + 160, 740), row, "row against the column's left");
        // The cells follow from the row's final place: its left edge is at 170, so the first
        // centre is at 220 and the last, two steps of 110 further, at 440.
        AssertAt(new(220, 740), cells[0], "first cell");
        AssertAt(new(440, 740), cells[2], "last cell");
    }

    [Fact]
    public void AChildScaledByItsObjectTakesItsScaledSize()
    {
        var (rig, _, c) = StackOf<VerticalStack>(new(100, 40), new(100, 40));
        // The stack must count 20 for this child, not its size of 40. The centres are then 760 -
        // 10 = 750 and 760 - 20 - 10 - 20 = 710; unscaled they would be 740 and 690.
        c[0].transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        rig.World.Ui.UpdateLayout();
        AssertAt(new(355, 750), c[0], "scaled to 20 high");
        AssertAt(new(355, 710), c[1], "next, 10 below it");
    }

    /// <summary>A 400 × 300 grid at the centre, padding 10 all round, cells 100 × 80 with gaps of 10 across and 20 down.</summary>
    private static (Rig Rig, Grid Grid, Image[] Children) GridOf(int count, Align alignment)
    {
        var rig = new Rig();
        var grid = Widget<Grid>(rig, "grid", new Vector2(400, 300));
        grid.transform.position = new Vector3(Centre, 0);
        grid.columns = 3;
        grid.cellSize = new Vector2(100, 80);
        grid.spacing = new Vector2(10, 20);
        grid.padding = Padding.All(10);
        grid.alignment = alignment;
        // The children are made 30 × 30, unlike the cell, so a test can tell whether the grid
        // resized them.
        var children = Enumerable.Range(0, count).Select(i => Widget<Image>(rig, "cell" + i, new Vector2(30, 30), grid.transform)).ToArray();
        return (rig, grid, children);
    }

    [Theory]
    [InlineData(Align.Start, 220f)]
    [InlineData(Align.Centre, 250f)]
    [InlineData(Align.End, 280f)]
    public void AGridFillsRowsFromTheTopLeftAndSizesItsChildrenToTheCell(Align alignment, float firstColumn)
    {
        var (rig, _, c) = GridOf(5, alignment);
        rig.World.Ui.UpdateLayout();
        // Three columns take 3 × 100 + 2 × 10 = 320 of the inner 380, which leaves 60: Start
        // begins at 170 + 50 = 220, Centre adds 30 and End adds 60. The second row holds two cells
        // and still begins at the same x, so the alignment moves the block of columns and not a
        // short row by itself. Rows are 80 + 20 = 100 apart.
        var expected = new[]
        {
            new Vector2(firstColumn, 740), new(firstColumn + 110, 740), new(firstColumn + 220, 740),
            new(firstColumn, 640), new(firstColumn + 110, 640),
        };
        for (int i = 0; i < c.Length; i++) AssertAt(expected[i], c[i], "cell " + i);
        Assert.All(c, w => Assert.Equal(new Vector2(100, 80), w.size));
    }

    [Fact]
    public void AGridThatFitsItsContentIsAsTallAsItsRowsAndCanLeaveChildSizesAlone()
    {
        var (rig, grid, c) = GridOf(10, Align.Centre);
        grid.fitToContent = true;
        grid.sizeChildren = false;
        rig.World.Ui.UpdateLayout();
        // Ten children in three columns need four rows, the last one holding a single child, so
        // the height is 400.
        Assert.Equal(10 + 4 * 80 + 3 * 20 + 10, grid.size.Y);
        Assert.All(c, w => Assert.Equal(new Vector2(30, 30), w.size));
        // 400 high about 640: the top is at 840, the first row's centre 10 + 40 below it.
        AssertAt(new(250, 790), c[0], "first, centred in its cell");
        // Index 6 is in the third row, two steps of 100 below 790.
        AssertAt(new(250, 590), c[6], "seventh, first of the third row");
        AssertAt(new(250, 490), c[9], "tenth, alone on the fourth row");
    }

    /// <summary>
    /// The offset is added along the screen's axes, not inwards from the edge. On the left x is 100
    /// + 10 = 110, and on the right 720 - 100 + 10 = 630, which pushes the widget 10 past the edge.
    /// At the top y is the height - 50 - 20, and at the bottom 50 - 20 = 30.
    /// </summary>
    [Theory]
    [InlineData(AnchorPoint.TopLeft, 110f, 1f, -70f)]
    [InlineData(AnchorPoint.Top, 370f, 1f, -70f)]
    [InlineData(AnchorPoint.TopRight, 630f, 1f, -70f)]
    [InlineData(AnchorPoint.Left, 110f, 0.5f, -20f)]
    [InlineData(AnchorPoint.Centre, 370f, 0.5f, -20f)]
    [InlineData(AnchorPoint.Right, 630f, 0.5f, -20f)]
    [InlineData(AnchorPoint.BottomLeft, 110f, 0f, 30f)]
    [InlineData(AnchorPoint.Bottom, 370f, 0f, 30f)]
    [InlineData(AnchorPoint.BottomRight, 630f, 0f, 30f)]
    public void AnAnchoredWidgetKeepsItsEdgeAgainstTheScreensAtEitherAspect(AnchorPoint point, float x, float heightShare, float fromThere)
    {
        var rig = new Rig();
        var w = Widget<Image>(rig, "badge", new Vector2(200, 100));
        var anchor = w.gameObject.AddComponent<ScreenAnchor>();
        anchor.anchor = point;
        anchor.offset = new Vector2(10, -20);
        // Going back to 1280 at the end shows that the place is worked out from the screen anew
        // and doesn't drift with earlier changes.
        foreach (int height in new[] { 1280, 1560, 1280 })
        {
            rig.World.Screen.height = height;
            rig.Host.Frame();
            AssertAt(new(x, height * heightShare + fromThere), w, $"{point} on a 720 × {height} screen");
        }
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(1560)]
    public void AStretchedStripSticksToTheTopAndCarriesItsContents(int height)
    {
        var rig = new Rig();
        rig.World.Screen.height = height;
        var strip = Widget<HorizontalStack>(rig, "strip", new Vector2(100, 96));
        var anchor = strip.gameObject.AddComponent<ScreenAnchor>();
        anchor.stretchWidth = true;
        anchor.stretchMargin = 8;
        strip.padding = Padding.Sides(12, 0);
        strip.spacing = 20;
        var pause = Widget<Button>(rig, "pause", new Vector2(80, 80), strip.transform);
        var depth = Widget<Text>(rig, "depth", new Vector2(200, 40), strip.transform);
        var caption = Widget<Text>(rig, "caption", new Vector2(200, 20));
        // Joins the caption to the depth text, so the local position set next counts from that
        // text's centre: 48 below the top plus 30 up gives 18 below it.
        caption.transform.SetParent(depth.transform, false);
        caption.transform.localPosition = new Vector3(0, 30, 0);
        caption.ignoreLayout = true;

        // One frame has to be enough for both steps: the anchor sizes and places the strip, then
        // the stack places its children inside it. In the other order they would sit where the
        // strip was before.
        rig.Host.Frame();
        var r = strip.Rect;
        // The width is 720 less a margin of 8 on both sides, and the lower edge is 96 below the
        // top of the screen.
        Assert.Equal(new UiRect(new Vector2(8, height - 96), new Vector2(704, 96)), r);
        AssertAt(new(8 + 12 + 40, height - 48), pause, "pause at the strip's left");
        AssertAt(new(8 + 12 + 80 + 20 + 100, height - 48), depth, "depth after it");
        AssertAt(new(220, height - 18), caption, "the depth's caption moves with it");
    }

    [Fact]
    public void AGroupWithoutAWidgetIsAnchoredAsAPointSoItsChildrenFollowTheEdge()
    {
        var rig = new Rig();
        var hud = rig.Object("hud");
        var anchor = hud.AddComponent<ScreenAnchor>();
        anchor.anchor = AnchorPoint.TopLeft;
        // On a screen 1280 high this cancels the anchor and leaves the group at the origin, where
        // the label was placed. At 1560 the group rises to 280 and takes the label from 1240 to
        // 1520.
        anchor.offset = new Vector2(0, -1280);
        var label = Widget<Text>(rig, "label", new Vector2(200, 40), hud.transform);
        label.transform.position = new Vector3(360, 1240, 0);

        rig.Host.Frame();
        AssertAt(new(360, 1240), label, "made for 720 × 1280, on 720 × 1280");
        rig.World.Screen.height = 1560;
        rig.Host.Frame();
        AssertAt(new(360, 1520), label, "on a taller screen, still 40 below the top");
    }

    [Fact]
    public void ACopiedAnchorAndAnAnchorGivenItsWidgetLaterPlaceTheirOwnObjectsWidget()
    {
        var rig = new Rig();
        var template = Widget<Image>(rig, "bar", new Vector2(100, 40));
        var anchor = template.gameObject.AddComponent<ScreenAnchor>();
        anchor.anchor = AnchorPoint.Bottom;
        anchor.stretchWidth = true;
        rig.Host.Frame();
        Assert.Equal(720f, template.size.X);

        var copy = rig.World.Instantiate(template.gameObject).GetComponent<Image>()!;
        // The copy gets a height other than the template's 40, so their centres, 30 and 20, show
        // which widget an anchor measured.
        copy.size = new Vector2(100, 60);
        rig.World.Screen.width = 900;
        rig.Host.Frame();
        Assert.Equal(900f, copy.size.X);
        AssertAt(new(450, 30), copy, "the copy against the bottom by its own height");
        AssertAt(new(450, 20), template, "the template by its own");

        var point = rig.Object("point");
        point.AddComponent<ScreenAnchor>().anchor = AnchorPoint.Top;
        // This frame runs the anchor while its object still has no widget. The image added
        // afterwards must be picked up, or its centre would sit on the edge at 1280 instead of 25
        // below it. The x of 450 comes from the screen still being 900 wide.
        rig.Host.Frame();
        var late = point.AddComponent<Image>();
        late.size = new Vector2(100, 50);
        rig.Host.Frame();
        AssertAt(new(450, 1280 - 25), late, "a widget given later hangs from the top by its height");
    }
}
