using System.Numerics;

namespace Drillborne.Engine;

/// <summary>A rectangle on the logical screen: bottom-left corner and size (origin bottom-left, y up).</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Centre => Min + Size * 0.5f;
    public bool IsEmpty => Size.X <= 0f || Size.Y <= 0f;

    public static UiRect FromCentre(Vector2 centre, Vector2 size) => new(centre - size * 0.5f, size);

    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;

    /// <summary>The overlap of two rectangles; empty (zero size) where they do not meet.</summary>
    public UiRect Intersect(UiRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        return new UiRect(min, Vector2.Max(max - min, Vector2.Zero));
    }
}
