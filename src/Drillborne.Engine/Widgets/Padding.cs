namespace Drillborne.Engine;

/// <summary>Space kept free inside a layout's edges, in logical screen units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same space on every side.</summary>
    public static Padding All(float space) => new(space, space, space, space);

    /// <summary>One space left and right, another top and bottom.</summary>
    public static Padding Sides(float horizontal, float vertical) => new(horizontal, horizontal, vertical, vertical);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
