using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Raylib_cs;
using Image = Drillborne.Engine.Image;
using Transform = Drillborne.Engine.Transform;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>raylib keeps one window per process: tests that open one run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OwnWindow
{
    public const string Name = "own window";
}

/// <summary>
/// Scroll views drawn in a hidden window: content shows only inside the viewport, a nested view only inside
/// both viewports, the clip follows the scroll, and what is drawn after a clipped view is not clipped.
/// </summary>
[Collection(OwnWindow.Name)]
public sealed class ScissorInWindowTests
{
    private const int Size = 400;

    [WindowFact]
    public void ContentShowsOnlyInsideItsViewportsAndTheScissorIsLiftedAfterIt()
    {
        var log = new CaptureLog();
        var world = new World(new WorldServices { Log = log, Store = new MemoryPreferenceStore() });
        world.Screen.width = Size;
        world.Screen.height = Size;

        // The viewport spans x 100–300, y 150–250; the content reaches far below it.
        var outer = world.Create("outer", new Vector3(200, 200, 0)).AddComponent<ScrollView>();
        outer.size = new Vector2(200, 100);
        outer.showScrollbar = false;
        var content = Fill(world, "content", outer.transform, new Vector2(200, 400), "#ff2020");
        outer.content = content;
        // The content hangs from the viewport's top; what is placed inside it below moves with it.
        world.Ui.UpdateLayout();
        // A view inside the content, half outside the outer viewport (x 230–330).
        var inner = world.Create("inner", new Vector3(280, 200, 0), content.transform).AddComponent<ScrollView>();
        inner.size = new Vector2(100, 60);
        inner.showScrollbar = false;
        inner.content = Fill(world, "inner content", inner.transform, new Vector2(100, 60), "#2040ff");
        inner.content.transform.position = new Vector3(280, 200, 0);
        // A root drawn after the views, across the viewport's lower edge.
        Fill(world, "after", null, new Vector2(40, 40), "#20ff20").transform.position = new Vector3(60, 150, 0);

        HiddenWindow.Open(Size, Size, "scissor check");
        try
        {
            using var fonts = new FontBook(log, FontBook.DefaultFolder);
            var canvas = new Canvas2D(fonts);
            var widgets = new WidgetRenderer(canvas, log);
            var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Size, Size);
            canvas.Area = area;

            Color[] Draw()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                widgets.Draw(world, null, 0);
                var pixels = WindowPixels.Read(Size, Size);
                Raylib.EndDrawing();
                return pixels;
            }

            Color At(Color[] px, float x, float y)
            {
                var w = area.LogicalToWindow(new Vector2(x, y));
                return px[(int)w.Y * Size + (int)w.X];
            }

            var frame = Draw();
            AssertHue(At(frame, 150, 200), 'r', "content inside the viewport");
            AssertHue(At(frame, 150, 245), 'r', "content just inside the viewport's top");
            AssertDark(At(frame, 150, 140), "content below the viewport");
            AssertDark(At(frame, 150, 100), "content far below the viewport");
            AssertHue(At(frame, 260, 200), 'b', "the inner view inside both viewports");
            AssertDark(At(frame, 315, 200), "the inner view outside the outer viewport");
            AssertHue(At(frame, 60, 140), 'g', "a root drawn after the views, below the viewport");
            AssertHue(At(frame, 60, 160), 'g', "the same root beside the viewport");

            // Scrolled 100 up, the inner view has left the outer viewport altogether.
            outer.scroll = new Vector2(0, 100);
            frame = Draw();
            AssertHue(At(frame, 260, 200), 'r', "the content under where the inner view was");
            AssertDark(At(frame, 260, 300), "the inner view, now above the viewport");
            AssertDark(At(frame, 150, 260), "content above the viewport");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Assert.Empty(log.Errors);
    }

    private static Image Fill(World world, string name, Transform? parent, Vector2 size, string hex)
    {
        var image = world.Create(name, parent).AddComponent<Image>();
        image.size = size;
        image.color = Colour.FromHex(hex);
        image.roundness = 0f;
        return image;
    }

    private static void AssertDark(Color c, string what) => Assert.True(c.R + c.G + c.B < 60, $"{what}: expected background, got {c}");

    private static void AssertHue(Color c, char hue, string what)
    {
        bool ok = hue switch
        {
            'r' => c.R > 150 && c.G < 80 && c.B < 80,
            'g' => c.G > 150 && c.R < 80 && c.B < 80,
            _ => c.B > 150 && c.R < 80 && c.G < 120,
        };
        Assert.True(ok, $"{what}: expected {hue}, got {c}");
    }
}
