/*
 * Holds the identifiers that pick the score panel's texts out of the language tables, where keys
 * are compared ordinally, so a string changed here must change in the language files too.
 */
namespace Drillborne.Game;

public static partial class TextIds
{
    public const string ScoresOpen = "scores.open";
    public const string ScoresTitle = "scores.title";
    public const string ScoresEmail = "scores.email";
    public const string ScoresUsername = "scores.username";
    public const string ScoresPassword = "scores.password";
    public const string ScoresSignUp = "scores.sign_up";
    /// <summary>
    /// A separate entry from signed_in, whose text carries a {0} hole: a label bound to that one
    /// without a value would show the raw {0}.
    /// </summary>
    public const string ScoresSignIn = "scores.sign_in";
    public const string ScoresSubmit = "scores.submit";
    public const string ScoresLookUpName = "scores.look_up_name";
    public const string ScoresLookUp = "scores.look_up";
    /// <summary>{0}: the score shown, the panel's own or the one looked up.</summary>
    public const string ScoresScore = "scores.score";
    public const string ScoresClose = "scores.close";
    public const string ScoresNotSetUp = "scores.not_set_up";
    public const string ScoresSignedOut = "scores.signed_out";
    /// <summary>{0}: the signed-in player's user name.</summary>
    public const string ScoresSignedIn = "scores.signed_in";
    public const string ScoresFailed = "scores.failed";
}
