using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// A badge facing the player at its object's place on the screen: an outline of <see cref="badge"/> shape
/// holding the named <see cref="icon"/> tinted by <see cref="color"/>, shifted by <see cref="screenOffset"/>
/// logical units. Shown while its object is shown and in the camera's view.
/// </summary>
public sealed class WorldMarker : Component
{
    public string icon = "";
    public Colour color = Colour.White;
    public BadgeShape badge = BadgeShape.Circle;
    /// <summary>Fill of the badge behind the icon; fully clear lets the front-end pick a contrasting one.</summary>
    public Colour badgeColor = Colour.Clear;
    /// <summary>Shift from the object's projected point, logical screen units (y up).</summary>
    public Vector2 screenOffset;
    /// <summary>Width of the badge, logical screen units.</summary>
    public float size = 40f;
    /// <summary>Cycles per second of a throb that draws the eye (0 keeps it still).</summary>
    public float pulseRate;
    public bool enabled = true;
}
