using System.Numerics;

namespace Drillborne.Desktop.Layout;

/// <summary>
/// Where the game's logical portrait screen sits in the window: scaled to fit, centred, with bars on the
/// sides (or above and below). Window coordinates are pixels with the origin top-left and y down;
/// logical coordinates are the engine's screen units with the origin bottom-left and y up.
/// </summary>
public readonly record struct PlayArea(float Left, float Top, float Scale, int LogicalWidth, int LogicalHeight)
{
    public float Width => LogicalWidth * Scale;
    public float Height => LogicalHeight * Scale;
    public float Right => Left + Width;
    public float Bottom => Top + Height;

    /// <summary>Fits a logical screen into a window. Degenerate sizes give a scale of zero, never a division by zero.</summary>
    public static PlayArea Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || logicalWidth <= 0 || logicalHeight <= 0)
            return new PlayArea(0, 0, 0, Math.Max(logicalWidth, 1), Math.Max(logicalHeight, 1));
        float scale = MathF.Min(windowWidth / (float)logicalWidth, windowHeight / (float)logicalHeight);
        // Whole-pixel offsets keep the bars' edges and the drawn widgets crisp.
        float left = MathF.Floor((windowWidth - logicalWidth * scale) * 0.5f);
        float top = MathF.Floor((windowHeight - logicalHeight * scale) * 0.5f);
        return new PlayArea(left, top, scale, logicalWidth, logicalHeight);
    }

    /// <summary>A window pixel position in logical units. Points in the bars land outside 0..width / 0..height.</summary>
    public Vector2 WindowToLogical(Vector2 window)
    {
        if (Scale <= 0) return Vector2.Zero;
        return new Vector2((window.X - Left) / Scale, LogicalHeight - (window.Y - Top) / Scale);
    }

    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(Left + logical.X * Scale, Top + (LogicalHeight - logical.Y) * Scale);

    /// <summary>
    /// A logical rectangle given by its bottom-left corner and size, as a window rectangle given by its
    /// top-left corner and size.
    /// </summary>
    public (Vector2 TopLeft, Vector2 Size) LogicalRectToWindow(Vector2 min, Vector2 size)
    {
        var topLeft = LogicalToWindow(new Vector2(min.X, min.Y + size.Y));
        return (topLeft, size * Scale);
    }

    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= Left && window.X < Right && window.Y >= Top && window.Y < Bottom;
}
