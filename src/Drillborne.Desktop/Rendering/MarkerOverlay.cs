using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Draws the scene's markers between the 3D pass and the widgets: every ore and trap carries its icon on
/// a small badge facing the camera (so kinds are told apart by shape and icon, not colour alone), and a
/// lit fuse gets a throbbing red warning ring with an exclamation mark.
/// </summary>
public sealed class MarkerOverlay(Canvas2D canvas)
{
    /// <summary>Diameter of an icon badge, logical units (an ore is about 45 units across on screen).</summary>
    public const float BadgeSize = 40f;

    private static readonly Colour Warning = Colour.FromHex("#ff3b2f");
    private static readonly Colour DarkBadge = new(0.06f, 0.05f, 0.05f, 0.62f);
    private static readonly Colour LightBadge = new(0.96f, 0.92f, 0.84f, 0.85f);

    public void Draw(IReadOnlyList<SceneMarker> markers, double realTime)
    {
        foreach (var m in markers)
        {
            if (m.Alpha <= 0.01f || float.IsNaN(m.Screen.X)) continue;
            if (m.Sprite == "fuse")
            {
                float beat = 0.5f + 0.5f * MathF.Sin((float)realTime * 18f);
                var c = m.Screen + new Vector2(0, 62f);
                canvas.Circle(c, 20f + 3f * beat, Warning, 0.9f);
                canvas.Circle(c, 15f + 3f * beat, Colour.FromHex("#ffe08a"), 0.95f);
                canvas.RoundedRect(c + new Vector2(-3f, -2f), new Vector2(6f, 15f), 0.5f, Warning);
                canvas.Circle(c + new Vector2(0, -8f), 3.4f, Warning);
                continue;
            }
            // Dark icons sit on a light badge, light ones on a dark badge.
            var badge = Palette.Luminance(m.Colour) < 0.3f ? LightBadge : DarkBadge;
            canvas.Circle(m.Screen, BadgeSize * 0.5f, badge, m.Alpha);
            var size = new Vector2(BadgeSize * 0.72f);
            Icons.Draw(canvas, m.Sprite, m.Colour, m.Screen - size * 0.5f, size, m.Alpha);
        }
    }
}
