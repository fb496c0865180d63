using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

#pragma warning disable CS8981, IDE1006 // the class keeps the name the scene data uses
/// <summary>
/// The heads-up display of the play scene (tag Engine). This first version holds the run's coin total and
/// the flags the run controller drives; the fuel bar, the continue offer and the result screen follow.
/// </summary>
public sealed class UI_vfx_from_to : Behaviour
#pragma warning restore CS8981, IDE1006
{
    /// <summary>The fuel and depth refresh runs while this is set; pauses clear it.</summary>
    public bool gamestart = true;
    /// <summary>Coins earned in the current run.</summary>
    public int matchcoins;
    /// <summary>The continue offer is over.</summary>
    public bool watched;
    /// <summary>Seconds left on the continue offer.</summary>
    public float advtime = 5f;
    /// <summary>How many times the advert bonus ran (the doubling below is what the result screen shows).</summary>
    public int advcoincount;

    /// <summary>The advert bonus: doubles the run's coins.</summary>
    public void advcoin()
    {
        advcoincount++;
        matchcoins *= 2;
    }

    /// <summary>A mine payout: <paramref name="count"/> flights of <paramref name="coin"/> coins each.</summary>
    public void Fromto(GameObject? vf, Vector3 pos, int coin, int count)
    {
        // The flight display is not built yet: the coins land at once.
        for (int i = 0; i < count; i++) matchcoins += coin;
    }
}
