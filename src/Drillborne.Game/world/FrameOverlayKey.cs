using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// Shows and hides the frame-rate overlay on the "DebugOverlay" button. The overlay waits hidden until it is
/// first asked for, so a scene keeps its own frame-rate target until a developer wants the figure; after
/// that the key only hides and shows the label, and the count runs on.
/// </summary>
public sealed class FrameOverlayKey : Behaviour
{
    public const string Button = "DebugOverlay";

    public GameObject? overlay;
    public Framedisplay? display;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (!Input.GetButtonDown(Button) || overlay is null || display is null) return;
        if (!overlay.activeSelf)
        {
            display.shown = true;
            overlay.SetActive(true);
            return;
        }
        display.shown = !display.shown;
    }
}
