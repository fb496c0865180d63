using System.Numerics;
using Drillborne.Desktop.Tests.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Tests.Windowed;

/// <summary>
/// An atlas rasterised ahead on another thread draws exactly as one loaded when first asked for, whether it
/// is uploaded when asked for or ahead, while the window's thread waits (prepared from another thread).
/// </summary>
[Collection(OwnWindow.Name)]
public class PreparedFontsInWindowTests
{
    private const int Size = 360;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void APreparedSizeDrawsTheSamePixelsAsALoadedOne(bool uploadedAhead)
    {
        var log = new CaptureLog();
        HiddenWindow.Open(Size, Size, "prepared fonts check");
        try
        {
            using var loaded = new FontBook(log, FontBook.DefaultFolder);
            using var prepared = new FontBook(log, FontBook.DefaultFolder);
            (float Pixels, bool Bold)[] sizes = [(17f, true), (24.4f, false), (90f, true)];
            if (uploadedAhead) Task.Run(() => prepared.Prepare(sizes)).Wait();
            else prepared.Prepare(sizes);
            // A prepared size never asked for is let go with its book (uploaded or not).
            prepared.Prepare([(40f, false)]);
            if (uploadedAhead)
            {
                var until = DateTime.UtcNow.AddSeconds(20);
                prepared.UploadReady(() => DateTime.UtcNow < until && prepared.Waiting > 0);
                Assert.Equal(0, prepared.Waiting);
            }

            foreach (var (pixels, bold) in sizes)
            {
                const string sample = "Bohrer ŞÇ € ÀÉ «drill» Ĵ";
                Assert.Equal(loaded.Measure(sample, pixels, bold), prepared.Measure(sample, pixels, bold));
                Assert.Equal(Draw(loaded, sample, pixels, bold), Draw(prepared, sample, pixels, bold));
            }
            Assert.Equal(sizes.Length, prepared.PreparedUsed);
            Assert.Empty(log.Errors);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Color[] Draw(FontBook fonts, string text, float pixels, bool bold)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        fonts.Draw(text, new Vector2(4, 40), pixels, bold, Color.White);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        var px = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) px[y * Size + x] = Raylib.GetImageColor(shot, x, y);
        Raylib.UnloadImage(shot);
        Raylib.EndDrawing();
        return px;
    }
}
