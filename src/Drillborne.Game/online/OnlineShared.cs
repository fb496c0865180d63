using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The online values that every score panel of the game shares: the score to post, the signed-in
/// player's user name and user identifier. One copy per world (kept in its slots), so they outlive a panel
/// and a scene load, and end with the process; none of them is ever written to the preference store.
/// </summary>
public sealed class OnlineShared
{
    public int playerScore;
    public string playerName = "";
    public string localId = "";

    /// <summary>The world's copy, made on first use.</summary>
    public static OnlineShared Of(World world)
    {
        var shared = world.Slots.Get<OnlineShared>();
        if (shared is null)
        {
            shared = new OnlineShared();
            world.Slots.Set(shared);
        }
        return shared;
    }
}
