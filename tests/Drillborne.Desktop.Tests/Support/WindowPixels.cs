using Raylib_cs;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>Reads back what has been drawn into the window so far this frame (call before the buffers swap).</summary>
internal static class WindowPixels
{
    /// <summary>The top-left <paramref name="width"/> × <paramref name="height"/> pixels, row by row from the top.</summary>
    public static Color[] Read(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) pixels[y * width + x] = Raylib.GetImageColor(shot, x, y);
        Raylib.UnloadImage(shot);
        return pixels;
    }
}
