using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// The pause key (the player's bound key, the gamepad's start button), fed into the input as the button
/// "Pause": in a live run, and over the continue offer, it pauses behind the pause panel; on the pause panel
/// it resumes with the countdown. Wherever the back key is refused (the countdown, the result screen, the
/// tutorial) and over the quit and settings panels it does nothing. Sits on the vehicle next to the run
/// controller and <see cref="EscapePause"/>.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public const string ButtonName = "Pause";

    /// <summary>The scene's panel stack: its front panel says where the player is.</summary>
    public PanelStack? stack;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (!Input.GetButtonDown(ButtonName)) return;
        var run = GetComponent<Drillmovement>();
        var escape = GetComponent<EscapePause>();
        if (run is null || escape is null) return;
        var front = stack?.Front;
        if (front is null || ReferenceEquals(front, World.Display()?.endav)) escape.PauseWithPanel();
        else if (ReferenceEquals(front, run.pausePanel)) escape.FromPausePanel();
    }
}
