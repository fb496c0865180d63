namespace Drillborne.Engine;

/// <summary>
/// A look for effects that hit hard (an explosion): when an object carrying it appears, the front-end
/// shakes the view by <see cref="amplitude"/> world units, dying away over <see cref="seconds"/>. The game's
/// own camera never moves.
/// </summary>
public sealed class ShakeOnAppear : Component
{
    public float amplitude = 0.45f;
    public float seconds = 0.4f;
}
