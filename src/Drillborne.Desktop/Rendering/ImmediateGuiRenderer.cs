using System.Numerics;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Draws the frame's immediate-mode commands (<see cref="ImmediateGui"/>) over the widgets, inside the
/// play area: labels from the top-left of their rectangle in the default label style, render textures
/// fitted into theirs (proportions kept, centred) or stretched, blended or replacing what is there.
/// </summary>
internal sealed class ImmediateGuiRenderer
{
    /// <summary>The default label style's size, in logical units.</summary>
    public const float LabelSize = 20f;

    private readonly Canvas2D _canvas;
    private readonly RaylibGraphicsDevice _graphics;
    private readonly ImmediateGui _gui = new();

    public ImmediateGuiRenderer(Canvas2D canvas, RaylibGraphicsDevice graphics)
    {
        _canvas = canvas;
        _graphics = graphics;
    }

    public void Draw(World world)
    {
        _gui.CollectFrom(world);
        float height = world.Screen.height;
        foreach (var c in _gui.Commands)
        {
            switch (c.Kind)
            {
                case GuiCommandKind.Label:
                {
                    // The whole rectangle: a text that wraps stays inside it instead of running off its top.
                    _canvas.Label(c.Text, false, false, LabelSize, TextAlign.Left, Colour.White, new Vector2(c.X, height - c.Y - c.Height), new Vector2(c.Width, c.Height));
                    break;
                }
                case GuiCommandKind.Texture when c.Texture is { IsReleased: false } texture:
                    DrawTexture(c, texture, height);
                    break;
            }
        }
    }

    /// <summary>Where a texture of that size lands in the rectangle (top-left origin, y down): fitted and centred, or the whole rectangle.</summary>
    public static (float X, float Y, float Width, float Height) Placement(GuiCommand c, int textureWidth, int textureHeight)
    {
        if (!c.ScaleToFit || textureWidth <= 0 || textureHeight <= 0) return (c.X, c.Y, c.Width, c.Height);
        float scale = MathF.Min(c.Width / textureWidth, c.Height / textureHeight);
        float w = textureWidth * scale, h = textureHeight * scale;
        return (c.X + (c.Width - w) * 0.5f, c.Y + (c.Height - h) * 0.5f, w, h);
    }

    private void DrawTexture(GuiCommand c, Drillborne.Engine.RenderTexture texture, float height)
    {
        var (x, y, w, h) = Placement(c, texture.width, texture.height);
        var window = _canvas.ToWindow(new Vector2(x, height - y - h), new Vector2(w, h));
        var gpu = _graphics.TextureOf(texture);
        Rlgl.DrawRenderBatchActive();
        if (!c.AlphaBlend) Rlgl.DisableColorBlend();
        // Texture coordinate v runs up: its top row is drawn at the top.
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.width, -texture.height), window, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (!c.AlphaBlend) Rlgl.EnableColorBlend();
    }
}
