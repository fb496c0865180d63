using System.Text.Json;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The score panel against the real local stand-ins of the identity service and the database: accounts,
/// own records, look-ups, error replies and identifiers that must stay one path segment.
/// </summary>
[Collection(StandInCollection.Name)]
public sealed class OnlineScoresStandInTests
{
    private readonly StandIns _services;

    public OnlineScoresStandInTests(StandIns services) => _services = services;

    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..10];

    private OnlineWorld Panel(int seed = 1) => new(_services.Settings(), seed: seed);

    private static async Task<string> Raw(string url)
    {
        using var http = new HttpClient();
        return await http.GetStringAsync(url);
    }

    private User? Stored(string id)
    {
        var addresses = OnlineAddresses.From(_services.Settings(), out _)!;
        return OnlineJson.ReadUser(Raw(addresses.Record(id, "")).GetAwaiter().GetResult());
    }

    /// <summary>Puts a record straight into the database under <paramref name="id"/>, as another player's game would.</summary>
    private void Seed(string id, string name, int score)
    {
        var addresses = OnlineAddresses.From(_services.Settings(), out _)!;
        using var http = new NetHttpClient();
        var reply = http.PutJson(addresses.Record(id, ""), OnlineJson.Write(new User { userName = name, userScore = score, localId = id })).GetAwaiter().GetResult();
        Assert.True(reply.Ok, reply.Error);
    }

    private static void SignUp(OnlineWorld w, string email, string name, string password)
    {
        w.Widgets.Email.text = email;
        w.Widgets.Username.text = name;
        w.Widgets.Password.text = password;
        w.Press(w.Widgets.SignUp);
        w.Settle();
    }

    [StandInFact]
    public void SignUpWritesTheOwnRecordWithScoreZeroThenASubmitWritesTheDrawnScore()
    {
        using var w = Panel(seed: 7);
        int drawn = w.Shared.playerScore;
        var name = Unique("Ann");

        SignUp(w, Unique("ann") + "@example.com", name, "secret-pw-1");

        Assert.NotEmpty(w.Shared.localId);
        Assert.NotEmpty(w.Scores.idToken);
        var record = Stored(w.Shared.localId);
        Assert.NotNull(record);
        Assert.Equal((name, 0, w.Shared.localId), (record.userName, record.userScore, record.localId));
        Assert.Equal(drawn, w.Shared.playerScore);

        w.Press(w.Widgets.Submit);
        w.Settle();
        Assert.Equal(drawn, Stored(w.Shared.localId)!.userScore);
    }

    [StandInFact]
    public void SubmitBeforeAnySignUpOrSignInSendsNothing()
    {
        using var w = Panel();
        w.Press(w.Widgets.Submit);
        w.Scores.AddPoints();
        w.Scores.RetrieveFromDatabase();
        w.Settle();

        Assert.Empty(w.Http.Sent);
        Assert.Equal($"Score: {w.Shared.playerScore}", w.Widgets.Score.text);
    }

    [StandInTheory]
    [InlineData("plain", "pass-word-1")]
    [InlineData("quote\"d", "pa\"ss\"word")]
    [InlineData("back\\slash", "pa\\ss\\word\\")]
    [InlineData("both\\\"", "\\\"{\"x\":1}")]
    public void SignInAfterSignUpReadsTheUserNameBackEvenWithQuotesAndBackslashes(string local, string password)
    {
        var email = Unique(local) + "@example.com";
        var name = Unique("Bea");
        using (var first = Panel()) SignUp(first, email, name, password);

        // A fresh game: nothing shared yet, only the account at the service.
        using var w = Panel(seed: 2);
        w.Widgets.Email.text = email;
        w.Widgets.Password.text = password;
        w.Press(w.Widgets.SignIn);
        w.Settle();

        Assert.Equal(name, w.Shared.playerName);
        Assert.NotEmpty(w.Shared.localId);
        var body = w.Http.Sent.First(r => r.Method == "POST").Body!;
        using var parsed = JsonDocument.Parse(body);
        Assert.Equal(email, parsed.RootElement.GetProperty("email").GetString());
        Assert.Equal(password, parsed.RootElement.GetProperty("password").GetString());
    }

    [StandInFact]
    public void ALookUpOfANameHeldByTwoRecordsTakesTheFirstInTheReplysOrder()
    {
        var name = Unique("Twin");
        var prefix = Unique("k");
        // Written second but sorted first by the database's reply.
        Seed(prefix + "-b", name, 22);
        Seed(prefix + "-a", name, 11);
        using var w = Panel();
        SignUp(w, Unique("look") + "@example.com", Unique("Cid"), "secret-pw-2");

        w.Widgets.LookUpName.text = name;
        w.Press(w.Widgets.LookUp);
        w.Settle();

        Assert.Equal(prefix + "-a", w.Scores.getLocalId);
        Assert.Equal("Score: 11", w.Widgets.Score.text);
    }

    [StandInFact]
    public void AddPointsOnAFoundRecordWithScore7ShowsScore8AndWritesOnlyTheOwnRecordUnchanged()
    {
        var other = Unique("sev");
        var name = Unique("Seven");
        Seed(other, name, 7);
        using var w = Panel(seed: 3);
        SignUp(w, Unique("add") + "@example.com", Unique("Dee"), "secret-pw-3");
        w.Press(w.Widgets.Submit);
        w.Widgets.LookUpName.text = name;
        w.Press(w.Widgets.LookUp);
        w.Settle();
        var ownBefore = Stored(w.Shared.localId)!;

        w.Scores.AddPoints();
        w.Settle();

        Assert.Equal("Score: 8", w.Widgets.Score.text);
        Assert.Equal(7, Stored(other)!.userScore);
        var own = Stored(w.Shared.localId)!;
        Assert.Equal((ownBefore.userName, ownBefore.userScore), (own.userName, own.userScore));
        Assert.Equal(w.Shared.playerScore, own.userScore);
    }

    public enum Refusal { ExistingEmail, WrongPassword, WeakPassword }

    [StandInTheory]
    [InlineData(Refusal.ExistingEmail, "EMAIL_EXISTS", "signupNewUser")]
    [InlineData(Refusal.WrongPassword, "INVALID_PASSWORD", "verifyPassword")]
    [InlineData(Refusal.WeakPassword, "WEAK_PASSWORD", "signupNewUser")]
    public void TheServicesErrorRepliesAreLoggedWithTheirTextAndPathButNoSecretAndChangeNothing(Refusal refusal, string serviceText, string path)
    {
        var email = Unique("err") + "@example.com";
        const string goodPassword = "right-horse-battery";
        if (refusal != Refusal.WeakPassword)
            using (var first = Panel()) SignUp(first, email, Unique("Eve"), goodPassword);

        using var w = Panel();
        string password = refusal switch { Refusal.WeakPassword => "abc12", Refusal.WrongPassword => "wrong-horse-battery", _ => "another-pass-99" };
        w.Widgets.Email.text = email;
        w.Widgets.Username.text = "Eve";
        w.Widgets.Password.text = password;
        w.Press(refusal == Refusal.WrongPassword ? w.Widgets.SignIn : w.Widgets.SignUp);
        w.Settle();

        var line = Assert.Single(w.Log.Lines, l => l.Contains(serviceText));
        Assert.Contains("/www.googleapis.com/identitytoolkit/v3/relyingparty/" + path, line);
        Assert.DoesNotContain("?", line);
        foreach (var secret in new[] { password, goodPassword, StandIns.Key })
            Assert.All(w.Log.Lines, l => Assert.DoesNotContain(secret, l));
        Assert.DoesNotContain(password, w.Widgets.Status.text);
        Assert.Equal(("", "", ""), (w.Shared.localId, w.Scores.idToken, w.Shared.playerName));
        Assert.All(w.Store.Entries(), e => Assert.Equal(PrefKeys.Lang, e.Key));
    }

    [StandInTheory]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("../up")]
    [InlineData("x/../..")]
    [InlineData("sp ace?q=1&auth=x#f")]
    public void AnIdentifierHoldingSlashesOrDotsStaysOnePathSegmentUnderTheUsersNode(string tail)
    {
        var id = Unique("seg") + tail;
        var name = Unique("Seg");
        Seed(id, name, 42);
        using var w = Panel();
        SignUp(w, Unique("seg") + "@example.com", Unique("Fay"), "secret-pw-4");

        w.Widgets.LookUpName.text = name;
        w.Press(w.Widgets.LookUp);
        w.Settle();

        Assert.Equal(id, w.Scores.getLocalId);
        Assert.Equal("Score: 42", w.Widgets.Score.text);
        // Nothing landed beside the users node: the database's root holds that node alone.
        using var root = JsonDocument.Parse(Raw(_services.DatabaseRoot + "/.json").GetAwaiter().GetResult());
        Assert.Equal(["users"], root.RootElement.EnumerateObject().Select(m => m.Name));
    }
}
