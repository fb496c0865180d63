using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The bars around the play area, worked out by their shader from each pixel's place, against the painting
/// they stand for worked out here pixel by pixel: the window's vertical gradient, and the strata (2 pixels
/// thick lines from the bottom edge up and to the right, 26 apart, starting at −height, 0.6 across for each
/// pixel up) laid over it at their opacity. Wide and tall windows (bars beside or above and below).
/// </summary>
[Collection(OwnWindow.Name)]
public sealed class BackdropInWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(900, 700)]
    [InlineData(420, 900)]
    public void TheBarsShowTheGradientAndTheStrataOfThePainting(int width, int height)
    {
        HiddenWindow.Open(width, height, "backdrop check");
        try
        {
            var area = PlayArea.Fit(width, height, 360, 640);
            using var backdrop = new Backdrop();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Magenta);
            backdrop.Draw(area, width, height);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();

            int checkedPixels = 0, stripes = 0, wrong = 0;
            string first = "";
            for (int y = 0; y < height; y += 3)
                for (int x = 0; x < width; x += 3)
                {
                    // The play area, its shadow and pixels on a stratum's very edge are left out.
                    if (x >= area.Left - 30 && x < area.Right + 30 && y >= area.Top - 30 && y < area.Bottom + 30) continue;
                    var (expected, onStripe, nearEdge) = Painted(x + 0.5f, y + 0.5f, height);
                    if (nearEdge) continue;
                    var got = Raylib.GetImageColor(image, x, y);
                    checkedPixels++;
                    if (onStripe) stripes++;
                    if (Math.Abs(got.R - expected.R) > 2 || Math.Abs(got.G - expected.G) > 2 || Math.Abs(got.B - expected.B) > 2)
                    {
                        if (wrong++ == 0) first = $"({x}, {y}): {got.R},{got.G},{got.B} instead of {expected.R},{expected.G},{expected.B}";
                    }
                }
            Raylib.UnloadImage(image);

            Assert.True(checkedPixels > 1000, $"only {checkedPixels} bar pixels checked");
            Assert.True(stripes > checkedPixels / 40, $"only {stripes} of {checkedPixels} checked pixels lie on a stratum");
            Assert.True(wrong == 0, $"{wrong} of {checkedPixels} pixels differ from the painting, first {first}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The painting's colour at a pixel centre, whether a stratum covers it, and whether it lies within a
    // tenth of a pixel of a stratum's edge (where rounding decides).
    private static (Color Colour, bool Stripe, bool NearEdge) Painted(float x, float y, int height)
    {
        var top = Palette.ToColor(Palette.BarTop);
        var bottom = Palette.ToColor(Palette.BarBottom);
        float t = y / height;
        float r = top.R + (bottom.R - top.R) * t, g = top.G + (bottom.G - top.G) * t, b = top.B + (bottom.B - top.B) * t;
        float halfWidth = MathF.Sqrt(1f + 0.6f * 0.6f);
        float along = x - 0.6f * (height - y) + height;
        float off = MathF.Abs(along - 26f * MathF.Round(along / 26f));
        bool stripe = off < halfWidth;
        if (stripe)
        {
            var s = Palette.BarStripe;
            r += (s.R * 255f - r) * s.A;
            g += (s.G * 255f - g) * s.A;
            b += (s.B * 255f - b) * s.A;
        }
        var colour = new Color((byte)MathF.Round(r), (byte)MathF.Round(g), (byte)MathF.Round(b), (byte)255);
        return (colour, stripe, MathF.Abs(off - halfWidth) < 0.1f);
    }
}
