using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// What the back key (Escape) does in a run, as the scene's panel stack asks: with no panel up in a live run
/// it opens the quit panel of the settings, which pauses the run; over the continue offer it pauses behind
/// the pause panel (the offer waits beneath it); from the pause panel it resumes with the countdown. It is
/// ignored during the countdown, behind the tutorial and on the result screen, where the run is over. Sits
/// on the vehicle next to the run controller.
/// </summary>
public sealed class EscapePause : Behaviour
{
    /// <summary>The scene's settings, whose quit panel the back key opens in a live run.</summary>
    public SoundSettings? settings;

    /// <summary>Back with no panel up.</summary>
    public void AtRoot()
    {
        var run = GetComponent<Drillmovement>();
        if (run is { game: true, paused: false } && settings is not null && World.Display() is not { booked: true })
        {
            settings.BackKey();
            return;
        }
        PauseWithPanel();
    }

    /// <summary>Pauses behind the pause panel, unless the run is paused, counting down or over.</summary>
    public void PauseWithPanel()
    {
        var run = GetComponent<Drillmovement>();
        if (run is null || run.paused || run.counter > 0) return;
        if (World.Display() is { booked: true }) return;
        run.PauseGame();
    }

    /// <summary>Back over the continue offer: pause, and keep the offer up beneath the pause panel.</summary>
    public bool OverOffer()
    {
        PauseWithPanel();
        return false;
    }

    /// <summary>Back from the pause panel: the countdown, then the run goes on (the run puts the panel away).</summary>
    public bool FromPausePanel()
    {
        GetComponent<Drillmovement>()?.CallCoroutine();
        return false;
    }

    /// <summary>Back on a panel that only the game closes (result, tutorial, countdown): it stays.</summary>
    public static bool Stay() => false;
}
