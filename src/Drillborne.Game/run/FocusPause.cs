using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Pauses a live run when the game window loses focus, so that a player who switches away comes back to
/// the pause panel instead of an empty tank. Sits on the vehicle next to the run controller.
/// </summary>
public sealed class FocusPause : Behaviour
{
    protected override void OnAppFocus(bool focused)
    {
        if (focused) return;
        var run = GetComponent<Drillmovement>();
        if (run is not null && run.game && !run.paused) run.PauseGame();
    }
}
