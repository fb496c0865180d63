namespace Drillborne.Engine;

/// <summary>The outline of a <see cref="WorldMarker"/>'s badge; kinds that meet on screen take different ones, so they are told apart without colour.</summary>
public enum BadgeShape
{
    Circle,
    Square,
    Diamond,
    Hexagon,
    Triangle,
    Star,
}
