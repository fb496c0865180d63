/*
 * Builds a small world holding one full-screen black widget, spoils it in one way per Case, and
 * checks what WidgetRenderer.Prepare answers about it covering the play area. The cases share one
 * set-up, so each refusal can be traced to a single changed property. Prepare is asked directly,
 * with a real FontBook and Canvas2D but no window and no drawing.
 */
using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Image = Drillborne.Engine.Image;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// When the widget pass may leave out what lies under a full-screen image: only when every pixel of the
/// play area surely takes that image's colour. Anything short of that (a touch of transparency, a rounded
/// corner, an icon, a part fill, a rectangle a little short, an animator's growth, a control) draws all.
/// </summary>
public sealed class CoverTests
{
    private const float Width = 720, Height = 1280;

    public enum Case
    {
        Opaque, OpaqueUnderASmallerWidget, AlmostOpaque, Rounded, Icon, PartFilled, ShortByAPixel, ShiftedByAPixel,
        GrowingUnderAnAnimator, FullyOpenAnimator, AButton, Hidden,
    }

    [Theory]
    [InlineData(Case.Opaque, true)]
    [InlineData(Case.OpaqueUnderASmallerWidget, true)]
    [InlineData(Case.AlmostOpaque, false)]
    [InlineData(Case.Rounded, false)]
    [InlineData(Case.Icon, false)]
    [InlineData(Case.PartFilled, false)]
    [InlineData(Case.ShortByAPixel, false)]
    [InlineData(Case.ShiftedByAPixel, false)]
    [InlineData(Case.GrowingUnderAnAnimator, false)]
    [InlineData(Case.FullyOpenAnimator, true)]
    [InlineData(Case.AButton, false)]
    [InlineData(Case.Hidden, false)]
    public void A_full_screen_image_covers_the_play_area_only_when_every_pixel_takes_its_colour(Case c, bool covers)
    {
        var log = new CaptureLog();
        var world = new World(new WorldServices { Log = log, Store = new MemoryPreferenceStore() });
        world.Screen.width = (int)Width;
        world.Screen.height = (int)Height;
        // Something under the cover, as a menu would have.
        var under = world.Create("under", new Vector3(200, 300, 0)).AddComponent<Image>();
        under.size = new Vector2(100, 50);

        var holder = world.Create("holder", new Vector3(Width / 2, Height / 2, 0));
        // One window pixel in logical units: the 1280-high play area is fitted into a window 720
        // high, so a pixel is 1280 / 720, about 1.78 units.
        float onePixel = Height / 720f;
        Widget cover;
        if (c == Case.AButton)
        {
            // Matches the opaque image in size, colour and roundness, so the widget's type is what
            // makes the answer false.
            var button = world.Create("fade", holder.transform).AddComponent<Button>();
            button.size = new Vector2(Width, Height);
            button.color = Colour.Black;
            button.roundness = 0f;
            cover = button;
        }
        else
        {
            var image = world.Create("fade", holder.transform).AddComponent<Image>();
            image.size = new Vector2(Width, Height);
            image.color = Colour.Black;
            image.roundness = 0f;
            cover = image;
            switch (c)
            {
                case Case.AlmostOpaque: image.color = Colour.Black.WithAlpha(0.99f); break;
                case Case.Rounded: image.roundness = 0.1f; break;
                case Case.Icon: image.sprite = "coin"; break;
                case Case.PartFilled: image.fillAmount = 0.999f; break;
                // The image stays centred, so the missing 1.78 units split into a gap of half a
                // window pixel on each side.
                case Case.ShortByAPixel: image.size = new Vector2(Width - onePixel, Height); break;
                // Full size but moved right, which bares a strip one pixel wide along the left
                // edge.
                case Case.ShiftedByAPixel: image.transform.position = new Vector3(Width / 2 + onePixel, Height / 2, 0); break;
                // The animator sits on the parent, so the check has to look above the image's own
                // object to notice it.
                case Case.GrowingUnderAnAnimator: holder.AddComponent<Animator>().openness = 0.95f; break;
                case Case.FullyOpenAnimator: holder.AddComponent<Animator>().openness = 1f; break;
                // Switches off the component and leaves its object active; the last assertion
                // relies on that difference.
                case Case.Hidden: image.enabled = false; break;
            }
        }
        if (c == Case.OpaqueUnderASmallerWidget)
        {
            // See-through and created after the cover: a cover need not be the last widget, since
            // what lies over it is still drawn.
            var top = world.Create("top", new Vector3(360, 640, 0)).AddComponent<Image>();
            top.size = new Vector2(200, 80);
            top.color = Colour.White.WithAlpha(0.5f);
        }

        using var fonts = new FontBook(log, FontBook.DefaultFolder);
        // The area has to be the 1280 by 720 window's, as the one-pixel cases are measured in that
        // window's pixels.
        var canvas = new Canvas2D(fonts) { Area = PlayArea.Fit(1280, 720, (int)Width, (int)Height) };
        var widgets = new WidgetRenderer(canvas, log);
        Assert.Equal(covers, widgets.Prepare(world));
        // Shows that a false answer did not come from the cover's object being inactive.
        Assert.True(cover.gameObject.activeInHierarchy);
    }
}
