namespace Drillborne.Engine;

/// <summary>
/// One frame's immediate-mode drawing: labels and textures in rectangles of the logical screen, measured
/// from its top-left corner with y down (x, y, width, height). <see cref="Collect(World)"/> asks the
/// behaviours for it; the window draws the commands in order, tests read them.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _commands = new();

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>A text in the rectangle, from its top-left corner, in the default label style.</summary>
    public void Label(float x, float y, float width, float height, string text) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, x, y, width, height, text, null, false, true));

    /// <summary>
    /// A render texture in the rectangle, scaled to fit inside it with its proportions kept, or stretched
    /// over it; drawn over what is there, or replacing it (its own alpha ignored) without blending.
    /// </summary>
    public void DrawTexture(float x, float y, float width, float height, RenderTexture texture, bool scaleToFit = true, bool alphaBlend = true) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Texture, x, y, width, height, "", texture, scaleToFit, alphaBlend));

    public void Clear() => _commands.Clear();

    /// <summary>This frame's commands from every enabled <see cref="IImmediateGui"/> behaviour on a shown object, in scene order.</summary>
    public static ImmediateGui Collect(World world)
    {
        var gui = new ImmediateGui();
        gui.CollectFrom(world);
        return gui;
    }

    /// <summary>Clears this drawing and collects the frame's commands into it (the window reuses one).</summary>
    public void CollectFrom(World world)
    {
        _commands.Clear();
        var behaviours = world.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not IImmediateGui drawer || !behaviours[i].isActiveAndEnabled) continue;
            try { drawer.OnGui(this); }
            catch (Exception e) { world.Log.Error($"{behaviours[i].GetType().Name}.OnGui: {e.Message}"); }
        }
    }
}

public enum GuiCommandKind
{
    Label,
    Texture,
}

/// <summary>One immediate-mode drawing command; see <see cref="ImmediateGui"/> for the rectangle's units.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind, float X, float Y, float Width, float Height, string Text, RenderTexture? Texture, bool ScaleToFit, bool AlphaBlend);
