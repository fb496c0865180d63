using System.Numerics;
using Drillborne.Desktop.Layout;

namespace Drillborne.Desktop.Tests.Layout;

public class PlayAreaTests
{
    [Theory]
    // window, logical → scale, left, top
    [InlineData(1280, 720, 720, 1280, 0.5625f, 437f, 0f)]   // landscape window: bars left and right
    [InlineData(720, 1280, 720, 1280, 1f, 0f, 0f)]          // exact fit
    [InlineData(1440, 2560, 720, 1280, 2f, 0f, 0f)]         // twice the size
    [InlineData(720, 1600, 720, 1280, 1f, 0f, 160f)]        // taller than the screen: bars above and below
    [InlineData(1920, 1080, 720, 1280, 0.84375f, 656f, 0f)]
    [InlineData(1281, 720, 720, 1280, 0.5625f, 438f, 0f)]   // odd spare width: whole-pixel offset
    public void FitsTheLogicalScreenCentredAndWhole(int ww, int wh, int lw, int lh, float scale, float left, float top)
    {
        var a = PlayArea.Fit(ww, wh, lw, lh);
        Assert.Equal(scale, a.Scale, 5);
        Assert.Equal(left, a.Left);
        Assert.Equal(top, a.Top);
        Assert.True(a.Width <= ww + 1e-3f && a.Height <= wh + 1e-3f, "the play area fits the window");
        Assert.True(MathF.Abs(a.Width - ww) < 0.01f || MathF.Abs(a.Height - wh) < 0.01f, "one side fills the window");
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(-5, -5)]
    public void DegenerateWindowsGiveAZeroScaleNotAFault(int ww, int wh)
    {
        var a = PlayArea.Fit(ww, wh, 720, 1280);
        Assert.Equal(0f, a.Scale);
        Assert.Equal(Vector2.Zero, a.WindowToLogical(new Vector2(10, 10)));
    }

    public static TheoryData<float, float, float, float> Corners => new()
    {
        // window pixel (1280 × 720 window, 720 × 1280 logical) → logical point
        { 437f, 0f, 0f, 1280f },              // top-left of the play area is the logical top-left
        { 437f + 405f, 720f, 720f, 0f },      // bottom-right is the logical origin's opposite corner
        { 437f, 720f, 0f, 0f },               // bottom-left is the logical origin
        { 639.5f, 360f, 360f, 640f },         // centre
        { 100f, 360f, (100f - 437f) / 0.5625f, 640f }, // in the left bar: left of the screen
        { 1200f, 100f, (1200f - 437f) / 0.5625f, 1280f - 100f / 0.5625f }, // in the right bar
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void WindowPointsMapIntoLogicalUnitsWithYUp(float wx, float wy, float lx, float ly)
    {
        var a = PlayArea.Fit(1280, 720, 720, 1280);
        var p = a.WindowToLogical(new Vector2(wx, wy));
        Assert.Equal(lx, p.X, 2);
        Assert.Equal(ly, p.Y, 2);
        var back = a.LogicalToWindow(p);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Fact]
    public void PointsInTheBarsLieOutsideTheLogicalScreen()
    {
        var a = PlayArea.Fit(1280, 720, 720, 1280);
        foreach (var bar in new[] { new Vector2(5, 300), new Vector2(436, 300), new Vector2(843, 300), new Vector2(1275, 300) })
        {
            var p = a.WindowToLogical(bar);
            Assert.False(p.X >= 0 && p.X <= 720, $"{bar} maps to {p}");
            Assert.False(a.ContainsWindowPoint(bar));
        }
        Assert.True(a.ContainsWindowPoint(new Vector2(640, 360)));
    }

    [Fact]
    public void LogicalRectanglesBecomeWindowRectanglesFromTheirTopLeft()
    {
        var a = PlayArea.Fit(1280, 720, 720, 1280);
        // A button centred at (360, 300), 380 × 110, as the title screen has.
        var (topLeft, size) = a.LogicalRectToWindow(new Vector2(170, 245), new Vector2(380, 110));
        Assert.Equal(437f + 170f * 0.5625f, topLeft.X, 3);
        Assert.Equal((1280f - 355f) * 0.5625f, topLeft.Y, 3);
        Assert.Equal(380f * 0.5625f, size.X, 3);
        Assert.Equal(110f * 0.5625f, size.Y, 3);
    }
}
