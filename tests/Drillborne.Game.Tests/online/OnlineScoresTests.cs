using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The score panel's settings, addresses, request bodies and failures, without the services.</summary>
public sealed class OnlineScoresTests
{
    private const string Key = "AIzaSyUnitTestKeyThatMustNeverBeLogged1";

    private static GameSettings Settings(string identity = "https://id.example", string database = "https://db.example/users", string key = Key) =>
        new() { IdentityServiceUrl = identity, DatabaseUrl = database, WebApiKey = key };

    [Theory]
    [InlineData("https://id.example", "https://db.example/users", Key, null)]
    [InlineData("http://127.0.0.1:9099/www.googleapis.com", "http://127.0.0.1:9000/users", Key, null)]
    [InlineData("http://127.8.9.10:9099", "http://[::1]:9000/users", Key, null)]
    [InlineData("", "https://db.example/users", Key, "not set up: no value for Online:IdentityServiceUrl")]
    [InlineData("", "", "", "not set up: no value for Online:IdentityServiceUrl, Online:WebApiKey, Online:DatabaseUrl")]
    [InlineData("https://id.example", "https://db.example/users", "", "not set up: no value for Online:WebApiKey")]
    [InlineData("http://id.example", "https://db.example/users", Key, "Online:IdentityServiceUrl is a plain http address of id.example")]
    [InlineData("https://id.example", "http://192.168.1.20/users", Key, "Online:DatabaseUrl is a plain http address of 192.168.1.20")]
    [InlineData("https://id.example", "http://localhost:9000/users", Key, "Online:DatabaseUrl is a plain http address of localhost")]
    [InlineData("https://id.example", "https://db.example/users/", Key, "ending in /users")]
    [InlineData("https://id.example", "https://db.example/scores", Key, "ending in /users")]
    public void SettingsAreUsedOnlyWhenAllThreeAreThereAndSecretsGoToHttpsOrLoopback(string identity, string database, string key, string? problem)
    {
        var addresses = OnlineAddresses.From(Settings(identity, database, key), out var said);

        if (problem is null)
        {
            Assert.NotNull(addresses);
            Assert.Null(said);
            return;
        }
        Assert.Null(addresses);
        Assert.Contains(problem, said);
        Assert.DoesNotContain(Key, said);
    }

    [Fact]
    public void AddressesPutIdentifiersInOnePathSegmentAndTokensAndKeysInEncodedQueryValues()
    {
        var at = OnlineAddresses.From(Settings("https://id.example/", key: "k+y/="), out _)!;

        Assert.Equal("https://id.example/identitytoolkit/v3/relyingparty/signupNewUser?key=k%2By%2F%3D", at.SignUp);
        Assert.Equal("https://id.example/identitytoolkit/v3/relyingparty/verifyPassword?key=k%2By%2F%3D", at.SignIn);
        Assert.Equal("https://db.example/users/a%2F%2E%2E%2Fb%3Fc%23d.json?auth=t%26k%3D1", at.Record("a/../b?c#d", "t&k=1"));
        Assert.Equal("https://db.example/users/%2E%2E.json?auth=", at.Record("..", ""));
        Assert.Equal("https://db.example/users.json?auth=tok", at.AllRecords("tok"));
        Assert.Equal("/users/a%2Fb.json", OnlineAddresses.PathOf(at.Record("a/b", "secret-token")));
    }

    [Theory]
    [InlineData("ann@example.com", "hunter22", """{"email":"ann@example.com","password":"hunter22","returnSecureToken":true}""")]
    [InlineData("a\"b@example.com", "p\\w\"", """{"email":"a\"b@example.com","password":"p\\w\"","returnSecureToken":true}""")]
    [InlineData("x+y@example.com", "<&>é\n", """{"email":"x+y@example.com","password":"<&>é\n","returnSecureToken":true}""")]
    public void TheSignInBodyHasThreeMembersInOrderWithTheStandardEscapes(string email, string password, string expected)
    {
        var body = OnlineJson.SignInBody(email, password);

        Assert.Equal(expected, body);
        using var parsed = JsonDocument.Parse(body);
        Assert.Equal(email, parsed.RootElement.GetProperty("email").GetString());
        Assert.Equal(password, parsed.RootElement.GetProperty("password").GetString());
    }

    [Fact]
    public void ARecordIsWrittenWithItsMembersInOrder()
    {
        var json = OnlineJson.Write(new User { userName = "Ann \"A\"", userScore = 17, localId = "id-1" });
        Assert.Equal("""{"userName":"Ann \"A\"","userScore":17,"localId":"id-1"}""", json);
    }

    [Theory]
    [InlineData("""{"b":{"userName":"Z","userScore":1,"localId":"b"},"a":{"userName":"Y","userScore":2,"localId":"a"}}""", "Z,Y")]
    [InlineData("""{"a":{"userName":"Y","userScore":2,"localId":"a"},"x":5,"y":{"userScore":"many"}}""", "Y")]
    [InlineData("null", "")]
    [InlineData("[1,2]", null)]
    [InlineData("<html>busy</html>", null)]
    public void AllRecordsAreReadInTheRepliesOrderAndAnythingElseReadsAsNoList(string reply, string? names)
    {
        var users = OnlineJson.ReadAllUsers(reply);
        Assert.Equal(names, users is null ? null : string.Join(",", users.Select(u => u.userName)));
    }

    [Fact]
    public void WithoutTheSettingsThePanelSaysSoOnceAndNoControlSendsAnything()
    {
        using var w = new OnlineWorld(new GameSettings(), new NoNetworkHttpClient());
        w.Widgets.Email.text = "ann@example.com";
        w.Widgets.Password.text = "hunter22";
        w.Widgets.LookUpName.text = "Bob";

        foreach (var b in new[] { w.Widgets.SignUp, w.Widgets.SignIn, w.Widgets.Submit, w.Widgets.LookUp }) w.Press(b);
        w.Scores.AddPoints();
        w.Scores.AddScore();
        w.Host.Frames(3);

        Assert.Empty(w.Http.Sent);
        Assert.Equal("Online scores are not set up.", w.Widgets.Status.text);
        Assert.Equal(["[info] online scores are not set up: no value for Online:IdentityServiceUrl, Online:WebApiKey, Online:DatabaseUrl"], w.Log.Online);
    }

    [Fact]
    public void APlainHttpAddressOffThisMachineIsRefusedWithOneLineAndNothingIsSent()
    {
        using var w = new OnlineWorld(Settings(database: "http://db.example/users"), new NoNetworkHttpClient());
        w.Widgets.Email.text = "ann@example.com";
        w.Widgets.Password.text = "hunter22";
        w.Press(w.Widgets.SignIn);

        Assert.Empty(w.Http.Sent);
        var line = Assert.Single(w.Log.Online);
        Assert.Contains("Online:DatabaseUrl is a plain http address of db.example", line);
        Assert.DoesNotContain(Key, line);
    }

    [Fact]
    public void AGarbageReplyIsNamedInOneLineAndChangesNothing()
    {
        using var w = new OnlineWorld(Settings(), new FixedReply(new HttpReply(200, "<html>maintenance</html>")));
        w.Widgets.Email.text = "ann@example.com";
        w.Widgets.Password.text = "hunter22";
        w.Press(w.Widgets.SignUp);
        w.Settle();

        Assert.Equal(["[info] online scores: the sign-up reply from /identitytoolkit/v3/relyingparty/signupNewUser could not be read; nothing changed"], w.Log.Online);
        Assert.Equal(("", ""), (w.Shared.localId, w.Scores.idToken));
        Assert.Single(w.Http.Sent);
    }

    [Fact]
    public void ARefusalThatEchoesThePasswordTokenOrKeyIsLoggedWithThemMasked()
    {
        var echo = new HttpReply(400, "", "HTTP 400: {\n \"message\": \"bad hunter22 " + Key + "\"\n}");
        using var w = new OnlineWorld(Settings(), new FixedReply(echo));
        w.Widgets.Email.text = "ann@example.com";
        w.Widgets.Password.text = "hunter22";
        w.Press(w.Widgets.SignIn);
        w.Settle();

        Assert.All(w.Log.Lines, l => Assert.DoesNotContain("hunter22", l));
        var line = Assert.Single(w.Log.Online);
        Assert.Equal("[info] online scores: sign-in failed (/identitytoolkit/v3/relyingparty/verifyPassword): HTTP 400: { \"message\": \"bad *** ***\" }", line);
        Assert.Equal("That didn't work. Check and try again.", w.Widgets.Status.text);
    }

    [Fact]
    public void AServiceThatNeverAnswersTimesOutWhileTheGameGoesOn()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        silent.BeginAcceptSocket(r =>
        {
            try { lock (accepted) accepted.Add(silent.EndAcceptSocket(r)); }
            catch (ObjectDisposedException) { /* the test ended first */ }
        }, null);
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var w = new OnlineWorld(Settings($"http://127.0.0.1:{port}"), new NetHttpClient(TimeSpan.FromSeconds(1)));
        w.Widgets.Email.text = "ann@example.com";
        w.Widgets.Password.text = "hunter22";

        w.Press(w.Widgets.SignIn);
        int frames = 0;
        w.RunUntil(() => { frames++; return w.Log.Online.Count > 0; }, "the timeout");

        Assert.True(frames > 1, "the frames went on while the request waited");
        var line = Assert.Single(w.Log.Online);
        Assert.StartsWith("[info] online scores: sign-in failed (/identitytoolkit/v3/relyingparty/verifyPassword): ", line);
        Assert.Contains("Timeout", line);
        lock (accepted) accepted.ForEach(s => s.Dispose());
    }

    [Fact]
    public void A_player_signs_up_with_the_keys_alone()
    {
        using var w = new OnlineWorld(Settings(), new FixedReply(new HttpReply(200, """{"idToken":"tok","localId":"u1"}""")));
        void Keys(Action<ScriptedInput> keys) { keys(w.Input); w.Host.Frame(); }
        void Enter() => Keys(i => { i.Submit(); i.Activate(); });
        // The panel opens on SIGN IN; Shift+Tab walks back over SIGN UP to the fields.
        w.Host.Frame();
        Assert.Same(w.Widgets.SignIn, w.World.Ui.Keyboard.Focused);
        for (int k = 0; k < 4; k++) Keys(i => i.StepFocus(-1));
        Assert.Same(w.Widgets.Email, w.World.Ui.Keyboard.Focused);

        Keys(i => i.Type("ann@example.com"));
        Enter();
        Keys(i => i.Type("Ann"));
        Enter();
        Keys(i => i.Type("hunter 22"));
        Enter();
        Assert.Same(w.Widgets.SignUp, w.World.Ui.Keyboard.Focused);
        Assert.Empty(w.Http.Sent);
        Enter();
        w.Settle();

        var body = JsonDocument.Parse(w.Http.Sent[0].Body!).RootElement;
        Assert.Equal(("ann@example.com", "hunter 22"), (body.GetProperty("email").GetString(), body.GetProperty("password").GetString()));
        Assert.Equal(("Ann", "u1"), (w.Shared.playerName, w.Shared.localId));
    }

    /// <summary>Answers every request with the same reply.</summary>
    private sealed class FixedReply(HttpReply reply) : IHttpClient
    {
        public Task<HttpReply> Get(string url) => Task.FromResult(reply);
        public Task<HttpReply> PostJson(string url, string json) => Task.FromResult(reply);
        public Task<HttpReply> PutJson(string url, string json) => Task.FromResult(reply);
    }
}
