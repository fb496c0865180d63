using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The back key (Escape) in a run: it pauses a live run (or the continue offer) behind the pause panel, and
/// from the pause panel it resumes with the countdown. It is ignored during the countdown, behind the
/// tutorial and on the result screen, where the run is over. Sits on the vehicle next to the run controller.
/// </summary>
public sealed class EscapePause : Behaviour
{
    protected override void OnFrame()
    {
        if (!Input.backPressed) return;
        var run = GetComponent<Drillmovement>();
        if (run is null) return;

        if (run.paused)
        {
            if (Shown(run.pausePanel)) run.CallCoroutine();
            return;
        }
        if (run.counter > 0 || Shown(run.CountDownPanel)) return;
        if (World.Display() is { booked: true }) return;
        run.PauseGame();
    }

    private static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;
}
