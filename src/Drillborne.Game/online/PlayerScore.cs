using System.Text.RegularExpressions;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The score panel: sign up and sign in with e-mail and password at the identity service, post the
/// player's record to the database and look up another player's score by user name. Every operation
/// but the creation is started by a control; requests complete later and their handlers run on the main
/// loop. The score posted is the panel's own, drawn at its creation.
///
/// Without the three settings (or with one refused) the panel says that online scores are not set up and
/// sends nothing. The password, the identity token and the web API key never reach the log, the screen or
/// the preference store: a failed request is logged with the request's path (no query) and the service's
/// reply, with any of those values masked.
/// </summary>
public sealed partial class PlayerScore : Behaviour
{
    public Text? scoreText;
    public InputField? getScoreText;
    public InputField? emailText;
    public InputField? usernameText;
    public InputField? passwordText;
    /// <summary>One line under the title: not set up, signed out, signed in as whom, or that a request failed.</summary>
    public Text? statusText;

    public GameRandom? random;
    public User user = new();
    public string databaseURL = "";
    public string AuthKey = "";
    public string idToken = "";
    public string getLocalId = "";

    private OnlineAddresses? _addresses;
    private string _status = TextIds.ScoresSignedOut;
    private string _lastPassword = "";
    private int _shownScore;

    private OnlineShared Shared => OnlineShared.Of(World);

    /// <summary>Whether the settings let the panel reach the services.</summary>
    public bool IsSetUp => _addresses is not null;

    protected override void OnCreate()
    {
        random = Random;
        Shared.playerScore = random.Range(0, 101);
        ShowScore(Shared.playerScore);
        user = new User(Shared);

        var settings = World.Settings();
        databaseURL = settings.DatabaseUrl;
        AuthKey = settings.WebApiKey;
        _addresses = OnlineAddresses.From(settings, out var problem);
        if (problem is not null) Log.Info(problem);
        _status = _addresses is null ? TextIds.ScoresNotSetUp : Shared.localId.Length > 0 ? TextIds.ScoresSignedIn : TextIds.ScoresSignedOut;
        ShowStatus();
    }

    // The texts follow the language: they are formatted again each frame while the panel shows.
    protected override void OnFrame()
    {
        ShowScore(_shownScore);
        ShowStatus();
    }

    public void SignUpUserButton() => SignUpUser(emailText?.text ?? "", usernameText?.text ?? "", passwordText?.text ?? "");

    /// <summary>Signs up, then writes the new player's own record with score 0.</summary>
    public void SignUpUser(string email, string username, string password)
    {
        if (_addresses is not { } at) return;
        Sign("sign-up", at.SignUp, email, password, () =>
        {
            Shared.playerName = username;
            PostToDatabase(true);
        });
    }

    public void SignInUserButton() => SignInUser(emailText?.text ?? "", passwordText?.text ?? "");

    /// <summary>Signs in, then reads the own record for the user name.</summary>
    public void SignInUser(string email, string password)
    {
        if (_addresses is not { } at) return;
        Sign("sign-in", at.SignIn, email, password, GetUsername);
    }

    /// <summary>Sends a sign-up or sign-in; on success takes the token and the user identifier, then goes on.</summary>
    private void Sign(string what, string url, string email, string password, Action then)
    {
        _lastPassword = password;
        Http.PostJson(url, OnlineJson.SignInBody(email, password)).Then(World.MainLoop, reply =>
        {
            if (Signed(reply, what, url) is not { } signed) return;
            idToken = signed.idToken;
            Shared.localId = signed.localId;
            _status = TextIds.ScoresSignedIn;
            then();
        });
    }

    /// <summary>Reads the own record and takes its user name; a failed read changes nothing.</summary>
    public void GetUsername()
    {
        if (_addresses is not { } at || Shared.localId.Length == 0) return;
        var url = at.Record(Shared.localId, idToken);
        Http.Get(url).Then(World.MainLoop, reply =>
        {
            if (Record(reply, "own record", url) is { } record) Shared.playerName = record.userName;
        });
    }

    public void OnSubmit() => PostToDatabase(false);

    /// <summary>Writes the own record (score 0 when <paramref name="emptyScore"/>); nothing is sent before a sign-up or sign-in.</summary>
    public void PostToDatabase(bool emptyScore)
    {
        if (_addresses is not { } at || Shared.localId.Length == 0) return;
        var own = new User(Shared);
        if (emptyScore) own.userScore = 0;
        Http.PutJson(at.Record(Shared.localId, idToken), OnlineJson.Write(own));
    }

    public void OnGetScore() => GetLocalId();

    /// <summary>Finds the first record, in the reply's order, whose user name is the look-up text, then reads it.</summary>
    public void GetLocalId()
    {
        if (_addresses is not { } at) return;
        var name = getScoreText?.text ?? "";
        var url = at.AllRecords(idToken);
        Http.Get(url).Then(World.MainLoop, reply =>
        {
            if (!reply.Ok) { Failed("look-up", url, reply); return; }
            var all = OnlineJson.ReadAllUsers(reply.Text);
            if (all is null) { Unreadable("look-up", url); return; }
            var match = all.FirstOrDefault(u => u.userName == name);
            if (match is null) return;
            getLocalId = match.localId;
            RetrieveFromDatabase();
        });
    }

    /// <summary>Reads the found record, holds it and shows its score.</summary>
    public void RetrieveFromDatabase() => ReadFound(0);

    /// <summary>Shows the held record's score, then writes the player's own record (whatever record is shown).</summary>
    public void UpdateScore()
    {
        ShowScore(user.userScore);
        PostToDatabase(false);
    }

    /// <summary>Reads the found record and shows its score raised by 1 (the raised score is not written).</summary>
    public void AddPoints() => ReadFound(1);

    /// <summary>Reads the record found by the last look-up, holds it raised by <paramref name="extra"/>, then shows it.</summary>
    private void ReadFound(int extra)
    {
        if (_addresses is not { } at || getLocalId.Length == 0) return;
        var url = at.Record(getLocalId, idToken);
        Http.Get(url).Then(World.MainLoop, reply =>
        {
            if (Record(reply, "record", url) is not { } record) return;
            user = record;
            user.userScore += extra;
            UpdateScore();
        });
    }

    /// <summary>Raises the held record by 50 and shows it at once; the read started first shows the stored score when it answers.</summary>
    public void AddScore()
    {
        user.userScore += 50;
        RetrieveFromDatabase();
        UpdateScore();
    }

    /// <summary>Opening control: the panel comes up in front on the scene's panel stack.</summary>
    public void Open()
    {
        var stack = World.FindAll<PanelStack>().FirstOrDefault();
        if (stack is not null) stack.Push(gameObject);
        else gameObject.SetActive(true);
    }

    /// <summary>Close control: the panel leaves the screen (and the panel stack, by its own rule).</summary>
    public void Close()
    {
        if (World.FindAll<PanelStack>().FirstOrDefault() is not { } stack || !stack.Close(gameObject)) gameObject.SetActive(false);
    }

    private IHttpClient Http => World.Http;

    private void ShowScore(int score)
    {
        _shownScore = score;
        if (scoreText is not null) scoreText.text = LangFormat.Format(World, TextIds.ScoresScore, score);
    }

    private void ShowStatus()
    {
        if (statusText is null || IsDestroyed) return;
        statusText.text = _status == TextIds.ScoresSignedIn
            ? LangFormat.Format(World, _status, Shared.playerName)
            : LangFormat.Format(World, _status);
    }

    private SignResponse? Signed(HttpReply reply, string what, string url)
    {
        if (!reply.Ok) { Failed(what, url, reply); return null; }
        var signed = OnlineJson.ReadSignResponse(reply.Text);
        if (signed is null) Unreadable(what, url);
        return signed;
    }

    // Record reads have no failure handler: a failed read changes nothing. A reply that is no record is named once.
    private User? Record(HttpReply reply, string what, string url)
    {
        if (!reply.Ok) return null;
        var record = OnlineJson.ReadUser(reply.Text);
        if (record is null && reply.Text.Trim() != "null") Unreadable(what, url);
        return record;
    }

    private void Failed(string what, string url, HttpReply reply)
    {
        _status = TextIds.ScoresFailed;
        Log.Info($"online scores: {what} failed ({OnlineAddresses.PathOf(url)}): {Masked(reply.Error ?? $"HTTP {reply.Status}")}");
    }

    private void Unreadable(string what, string url)
    {
        _status = TextIds.ScoresFailed;
        Log.Info($"online scores: the {what} reply from {OnlineAddresses.PathOf(url)} could not be read; nothing changed");
    }

    /// <summary>The service's reply on one line, with the password, the token and the key masked wherever they appear.</summary>
    private string Masked(string text)
    {
        var line = Blanks().Replace(text, " ").Trim();
        foreach (var secret in new[] { _lastPassword, idToken, AuthKey })
            if (secret.Length > 0) line = line.Replace(secret, "***", StringComparison.Ordinal);
        return line;
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Blanks();
}
