namespace Drillborne.Game;

/// <summary>The part of the identity service's sign-up and sign-in reply that the game reads.</summary>
public sealed class SignResponse
{
    public string localId = "";
    public string idToken = "";
}
