/*
 * Builds one world of cubes, meshes and image widgets, draws it into a hidden window and checks
 * single pixels by colour. The world is set up first; the renderers come after the window opens.
 * Inside the test, Draw renders a whole frame and returns its pixels, and At projects a world
 * point through the camera to pick one of them. AssertHue and AssertDark compare channels loosely,
 * so shading may change a colour's brightness without failing a check. A second frame, drawn after
 * the grid's vertices move, shows whether the renderer follows the change.
 */
using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Tests.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Raylib_cs;
using Camera = Drillborne.Engine.Camera;
using Image = Drillborne.Engine.Image;

namespace Drillborne.Desktop.Tests.Windowed;

/// <summary>
/// Draws small worlds in a hidden window and reads the pixels back: things must appear where the
/// engine's camera and widget rectangles say they are. raylib keeps one window per process and binds its
/// GL context to one thread, so every check runs inside a single test.
/// </summary>
[Collection(OwnWindow.Name)]
public class RenderingInWindowTests
{
    /// <summary>
    /// Serves as the world's screen size, the window size and the row length of the pixel arrays,
    /// so these must stay equal for the index arithmetic to hold.
    /// </summary>
    private const int Size = 400;

    [WindowFact]
    public void SceneAndWidgetsLandWhereTheEngineSaysTheyAre()
    {
        var log = new CaptureLog();
        var world = new World(new WorldServices { Log = log, Store = new MemoryPreferenceStore() });
        world.Screen.width = Size;
        world.Screen.height = Size;
        var cam = world.Create("cam");
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        // The view is square, so at depth 10 it reaches 10 × tan 30° ≈ 5.8 units to each side of
        // its axis. A cube 3 units off the axis lands about 3 / 5.8 × 200 ≈ 104 pixels from the
        // centre, well inside the window.
        camera.fieldOfView = 60f;
        camera.background = Colour.Black;
        var sun = world.Create("sun");
        sun.transform.rotation = Rotations.Euler(10, 0, 0);
        sun.AddComponent<Light>();

        Shape Cube(Vector3 at, string hex)
        {
            var go = world.Create(hex, at);
            var s = go.AddComponent<Shape>();
            s.size = new Vector3(1.2f);
            s.color = Colour.FromHex(hex);
            return s;
        }
        var red = Cube(new Vector3(3, 0, 10), "#ff2020");
        var blue = Cube(new Vector3(-3, 0, 10), "#2040ff");
        var green = Cube(new Vector3(0, 3, 10), "#20ff20");
        // A cube turned and scaled through its parent, off to the lower right.
        var holder = world.Create("holder", new Vector3(2.5f, -3, 9));
        holder.transform.rotation = Rotations.Euler(0, 45, 0);
        holder.transform.localScale = new Vector3(1.5f);
        var child = Cube(Vector3.Zero, "#ff20ff");
        child.transform.SetParent(holder.transform, false);
        // The offset is in the child's own space, so the check takes it through TransformPoint.
        // With the parent's scale of 1.5 and its turn about the vertical, 0.2 becomes 0.3 units
        // upwards.
        child.offset = new Vector3(0, 0.2f, 0);

        var grid = world.Create("grid", new Vector3(-2.5f, -3, 10));
        var mesh = MeshBuilder.Grid(2, 2, 3, 3);
        var renderer = grid.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Drillborne.Engine.Material("m") { color = Colour.FromHex("#ffff20") };
        grid.transform.rotation = Rotations.Euler(-90, 0, 0); // facing the camera

        // Two single triangles: one wound to face the camera (drawn), one facing away (culled).
        MeshRenderer Triangle(Vector3 at, bool towardCamera)
        {
            var go = world.Create(towardCamera ? "front" : "back", at);
            // Lower left, upper left, lower right: taken in the order 0, 1, 2 these run clockwise
            // as the camera sees them, which is the side that gets drawn. Swapping the last two
            // indices turns the face away.
            var m = new Drillborne.Engine.Mesh { vertices = [new(-0.8f, -0.8f, 0), new(-0.8f, 0.8f, 0), new(0.8f, -0.8f, 0)] };
            m.triangles = towardCamera ? [0, 1, 2] : [0, 2, 1];
            // Runs after the triangles are set, since normals follow from the faces.
            m.RecalculateNormals();
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = m;
            r.material = new Drillborne.Engine.Material("t") { color = Colour.FromHex("#20ffff") };
            return r;
        }
        var front = Triangle(new Vector3(-3, 3, 10), towardCamera: true);
        var back = Triangle(new Vector3(3, 3, 10), towardCamera: false);

        var panel = world.Create("panel", new Vector3(60, 340, 0));
        var image = panel.AddComponent<Image>();
        image.size = new Vector2(50, 30);
        image.color = Colour.White;
        image.roundness = 0;

        // Draw order is hierarchy order: a child made after a later root still draws below that root.
        var rootA = world.Create("rootA");
        var rootB = world.Create("rootB", new Vector3(200, 30, 0));
        var onTop = rootB.AddComponent<Image>();
        onTop.size = new Vector2(60, 30);
        onTop.color = Colour.FromHex("#ff2020");
        var lateChild = world.Create("lateChild", rootA.transform);
        // Set after parenting, and equal to rootB's position, so the two 60 × 30 rectangles cover
        // each other exactly and the shared centre pixel shows which was drawn last.
        lateChild.transform.position = new Vector3(200, 30, 0);
        var below = lateChild.AddComponent<Image>();
        below.size = new Vector2(60, 30);
        below.color = Colour.FromHex("#20ff20");

        // Opened before the try, so the finally closes only a window whose opening returned
        // normally.
        HiddenWindow.Open(Size, Size, "rendering check");
        try
        {
            // Declared inside the try so that scene and fonts are disposed before the finally
            // closes the window and its GL context goes away.
            using var scene = new SceneRenderer(log);
            using var fonts = new FontBook(log, FontBook.DefaultFolder);
            var canvas = new Canvas2D(fonts);
            var widgets = new WidgetRenderer(canvas, log);
            var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Size, Size);
            canvas.Area = area;

            Color[] Draw()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                scene.Draw(world, area);
                widgets.Draw(world, null, 0);
                // Must come before EndDrawing, which swaps the buffers; after the swap the
                // finished frame can no longer be relied on to be there to read.
                var pixels = WindowPixels.Read(Size, Size);
                Raylib.EndDrawing();
                return pixels;
            }

            // Goes from world point to the engine's screen point (y up), then to a window pixel (y
            // down), then to a row-by-row index. The point has to project inside the window: an x
            // past the right edge would read from the next row.
            Color At(Color[] px, Vector3 worldPoint)
            {
                var s = camera.WorldToScreenPoint(worldPoint);
                var w = area.LogicalToWindow(new Vector2(s.X, s.Y));
                return px[(int)w.Y * Size + (int)w.X];
            }

            var frame = Draw();
            AssertHue(At(frame, red.transform.position), 'r', "red cube to the camera's right");
            AssertHue(At(frame, blue.transform.position), 'b', "blue cube to the camera's left");
            AssertHue(At(frame, green.transform.position), 'g', "green cube above");
            AssertHue(At(frame, child.transform.TransformPoint(child.offset)), 'm', "magenta cube under a turned, scaled parent");
            AssertHue(At(frame, grid.transform.position), 'y', "yellow mesh");
            // The triangles fill only the lower left half of their square, and the long edge
            // passes right through the object's position. Sampling 0.4 down and left of it lands
            // inside the face.
            var corner = new Vector3(-0.4f, -0.4f, 0);
            AssertHue(At(frame, front.transform.position + corner), 'c', "triangle facing the camera");
            AssertDark(At(frame, back.transform.position + corner));
            // Between the cubes there is only background.
            AssertDark(At(frame, new Vector3(0, 0, 10)));
            // The widget: a white rectangle centred at logical (60, 340), y up.
            var wp = area.LogicalToWindow(new Vector2(60, 340));
            var c = frame[(int)wp.Y * Size + (int)wp.X];
            Assert.True(c.R > 240 && c.G > 240 && c.B > 240, $"widget pixel is {c}");
            // The widget is 30 high around y = 340, so it spans 325 to 355 and this point lies 25
            // below its lower edge.
            var under = area.LogicalToWindow(new Vector2(60, 300));
            Assert.True(frame[(int)under.Y * Size + (int)under.X].R < 200, "the widget stays within its rectangle");

            var order = area.LogicalToWindow(new Vector2(200, 30));
            AssertHue(frame[(int)order.Y * Size + (int)order.X], 'r', "the later root drawn over the earlier root's late child");

            // A mesh whose vertices move is drawn where they now are.
            var before = At(frame, grid.transform.position + new Vector3(0, 1.8f, 0));
            // This spot must be empty in the first frame, or finding yellow there later would
            // prove nothing.
            AssertDark(before);
            var moved = new Vector3[mesh.vertices.Length];
            for (int i = 0; i < moved.Length; i++) moved[i] = mesh.vertices[i] + new Vector3(0, 0, 1.8f); // local z is world up after the turn
            // Only the mesh is touched, not its MeshRenderer, so the next frame is right only if
            // changed vertices reach the drawing. The grid's middle moves up to 1.8, and the place
            // 0.9 below the old middle is left empty.
            mesh.SetVertices(moved);
            frame = Draw();
            AssertHue(At(frame, grid.transform.position + new Vector3(0, 1.8f, 0)), 'y', "moved mesh");
            AssertDark(At(frame, grid.transform.position - new Vector3(0, 0.9f, 0)));
        }
        finally
        {
            Raylib.CloseWindow();
        }
        // Reached only when the pixel checks passed. Just errors that mention a shader fail the
        // test here; other logged errors do not.
        Assert.DoesNotContain(log.Errors, e => e.Contains("shader"));
    }

    private static void AssertDark(Color c) => Assert.True(c.R + c.G + c.B < 60, $"expected background, got {c}");

    /// <summary>
    /// A pure hue needs its channel above 80 and over twice each other one; a mixed hue needs two
    /// such channels over twice the third. Magenta #ff20ff shaded to 40% is about (102, 13, 102):
    /// it passes 'm' but not 'r', as 102 is not more than 204. An unknown letter fails.
    /// </summary>
    private static void AssertHue(Color c, char hue, string what)
    {
        bool ok = hue switch
        {
            'r' => c.R > 80 && c.R > c.G * 2 && c.R > c.B * 2,
            'g' => c.G > 80 && c.G > c.R * 2 && c.G > c.B * 2,
            'b' => c.B > 80 && c.B > c.R * 2 && c.B > c.G * 2,
            'm' => c.R > 80 && c.B > 80 && c.R > c.G * 2 && c.B > c.G * 2,
            'y' => c.R > 80 && c.G > 80 && c.R > c.B * 2 && c.G > c.B * 2,
            'c' => c.G > 80 && c.B > 80 && c.G > c.R * 2 && c.B > c.R * 2,
            _ => false,
        };
        Assert.True(ok, $"{what}: expected {hue}, got {c}");
    }
}
