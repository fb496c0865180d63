namespace Drillborne.Game;

/// <summary>
/// One player's record in the database, stored under the player's user identifier. The members are
/// written in this order: userName, userScore, localId.
/// </summary>
public sealed class User
{
    public string userName = "";
    public int userScore;
    public string localId = "";

    /// <summary>An empty record, as the JSON reader makes it before filling the members.</summary>
    public User() { }

    /// <summary>The signed-in player's own record, from the values shared by every score panel.</summary>
    public User(OnlineShared shared)
    {
        userName = shared.playerName;
        userScore = shared.playerScore;
        localId = shared.localId;
    }
}
