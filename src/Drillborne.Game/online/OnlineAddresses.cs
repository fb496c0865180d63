using System.Net;

namespace Drillborne.Game;

/// <summary>
/// The addresses of the identity service and the database, built from the three settings. Identifiers go
/// in as one percent-encoded path segment ("/" and the like cannot open another level), keys and tokens as
/// percent-encoded query values. A secret travels only to an https address or to a loopback address
/// (127.0.0.0/8, ::1) for services on this machine: <see cref="From"/> refuses any other setting.
/// </summary>
public sealed class OnlineAddresses
{
    public const string SignUpPath = "/identitytoolkit/v3/relyingparty/signupNewUser";
    public const string SignInPath = "/identitytoolkit/v3/relyingparty/verifyPassword";
    public const string UsersNode = "/users";

    private readonly string _identity;
    private readonly string _database;
    private readonly string _key;

    private OnlineAddresses(string identity, string database, string key)
    {
        _identity = identity;
        _database = database;
        _key = key;
    }

    /// <summary>
    /// The addresses, or null with the reason (one log line's worth, naming the setting but never the key)
    /// when the settings are missing or refused.
    /// </summary>
    public static OnlineAddresses? From(GameSettings settings, out string? problem)
    {
        problem = Missing(settings);
        if (problem is not null) return null;
        problem = Refused("Online:IdentityServiceUrl", settings.IdentityServiceUrl) ?? Refused("Online:DatabaseUrl", settings.DatabaseUrl);
        if (problem is not null) return null;
        if (!settings.DatabaseUrl.EndsWith(UsersNode, StringComparison.Ordinal))
        {
            problem = $"online scores are off: Online:DatabaseUrl must be the address of the database's users node, ending in {UsersNode} without a slash after it";
            return null;
        }
        return new OnlineAddresses(settings.IdentityServiceUrl.TrimEnd('/'), settings.DatabaseUrl, settings.WebApiKey);
    }

    public string SignUp => _identity + SignUpPath + "?key=" + Uri.EscapeDataString(_key);
    public string SignIn => _identity + SignInPath + "?key=" + Uri.EscapeDataString(_key);

    /// <summary>The record stored under <paramref name="id"/>.</summary>
    public string Record(string id, string token) => _database + "/" + Segment(id) + ".json?auth=" + Uri.EscapeDataString(token);

    /// <summary>The users node with every record under it.</summary>
    public string AllRecords(string token) => _database + ".json?auth=" + Uri.EscapeDataString(token);

    /// <summary>An address as a log line may name it: the path alone, without the query that carries the key or token.</summary>
    public static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url.Split('?')[0];

    /// <summary>
    /// One path segment: every character but letters, digits, "-", "_" and "~" percent-encoded. Dots are
    /// encoded too, so that neither a reader of addresses ("..") nor the database (which refuses dots in
    /// keys) sees one.
    /// </summary>
    public static string Segment(string id) => Uri.EscapeDataString(id).Replace(".", "%2E", StringComparison.Ordinal);

    private static string? Missing(GameSettings s)
    {
        var missing = new List<string>();
        if (s.IdentityServiceUrl.Length == 0) missing.Add("Online:IdentityServiceUrl");
        if (s.WebApiKey.Length == 0) missing.Add("Online:WebApiKey");
        if (s.DatabaseUrl.Length == 0) missing.Add("Online:DatabaseUrl");
        return missing.Count == 0 ? null : $"online scores are not set up: no value for {string.Join(", ", missing)}";
    }

    private static string? Refused(string setting, string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u))
            return $"online scores are off: {setting} is not an address";
        if (u.Scheme == Uri.UriSchemeHttps) return null;
        if (u.Scheme == Uri.UriSchemeHttp && IsLoopback(u)) return null;
        return $"online scores are off: {setting} is a plain {u.Scheme} address of {u.Host}, and the key and tokens go only to https addresses or to a loopback address (127.0.0.1, ::1)";
    }

    private static bool IsLoopback(Uri u) => IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
}
