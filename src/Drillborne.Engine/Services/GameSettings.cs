using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Drillborne.Engine;

/// <summary>
/// Values chosen at deployment. Read from appsettings.json beside the program, then environment
/// variables prefixed DRILLBORNE_ (sections joined by a double underscore, e.g. DRILLBORNE_Ads__Mode),
/// then command-line switches of the form --Section:Key=value; later sources win.
/// </summary>
public sealed class GameSettings
{
    public string AdsGameId { get; set; } = "drillborne-desktop";
    public bool AdsTestMode { get; set; } = true;
    public AdvertMode AdsMode { get; set; } = AdvertMode.Ready;
    public float AdsBreakSeconds { get; set; } = 5f;
    public string IdentityServiceUrl { get; set; } = "https://identitytoolkit.googleapis.com";
    /// <summary>The identity service's web API key. Empty by default; never logged.</summary>
    public string WebApiKey { get; set; } = "";
    public string DatabaseUrl { get; set; } = "";
    public string TimePageUrl { get; set; } = "";
    public string MakerStorePage { get; set; } = "";
    public string GameStorePage { get; set; } = "";

    /// <summary>Longest sponsored break a setting may ask for, in real seconds.</summary>
    public const float MaxBreakSeconds = 60f;

    private readonly List<string> _warnings = new();

    /// <summary>
    /// One line for each value that could not be used and was replaced by its default, naming the setting,
    /// the bad value (never a secret's) and the value used. Settings are read before the log exists, so
    /// whoever opens the log writes these.
    /// </summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Reads the sources; a settings file that cannot be read or parsed is a <see cref="SettingsException"/>.</summary>
    public static GameSettings Load(string baseDirectory, IEnumerable<string> args)
    {
        var switches = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':') && a.Contains('=')).ToArray();
        var file = Path.Combine(baseDirectory, "appsettings.json");
        IConfigurationRoot config;
        try
        {
            config = new ConfigurationBuilder()
                .SetBasePath(baseDirectory)
                .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
                .AddEnvironmentVariables("DRILLBORNE_")
                .AddCommandLine(switches)
                .Build();
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(file, Reason(ex));
        }
        return From(config);
    }

    /// <summary>What is wrong with the file, with the position the JSON reader gives (1-based) where it gives one.</summary>
    private static string Reason(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is System.Text.Json.JsonException json)
            {
                string at = json.LineNumber is { } line ? $" at line {line + 1}, byte {(json.BytePositionInLine ?? 0) + 1}" : "";
                int cut = json.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
                return $"not valid JSON{at}: {(cut > 0 ? json.Message[..cut] : json.Message).Trim()}";
            }
            if (e.InnerException is null) return e is InvalidDataException ? "cannot be read" : e.Message;
        }
        return ex.Message;
    }

    public static GameSettings From(IConfiguration config)
    {
        var s = new GameSettings();
        s.AdsGameId = s.Text(config, "Ads:GameId", s.AdsGameId, v => v.Trim().Length > 0 && !v.Any(char.IsControl), "a name without control characters");
        s.AdsTestMode = s.Pick(config, "Ads:TestMode", s.AdsTestMode, v => (bool.TryParse(v, out var b), b), "true or false");
        s.AdsMode = s.Pick(config, "Ads:Mode", s.AdsMode, ModeNamed, $"one of {string.Join(", ", Enum.GetNames<AdvertMode>())}");
        s.AdsBreakSeconds = s.Pick(config, "Ads:BreakSeconds", s.AdsBreakSeconds, BreakSeconds,
            $"a number of seconds above 0 and at most {MaxBreakSeconds.ToString(CultureInfo.InvariantCulture)}");
        s.IdentityServiceUrl = s.Url(config, "Online:IdentityServiceUrl", s.IdentityServiceUrl);
        s.WebApiKey = s.Text(config, "Online:WebApiKey", s.WebApiKey, v => !v.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)),
            "a key without spaces or control characters", secret: true);
        s.DatabaseUrl = s.Url(config, "Online:DatabaseUrl", s.DatabaseUrl);
        s.TimePageUrl = s.Url(config, "Clock:TimePageUrl", s.TimePageUrl);
        s.MakerStorePage = s.Url(config, "StorePages:Maker", s.MakerStorePage);
        s.GameStorePage = s.Url(config, "StorePages:Game", s.GameStorePage);
        return s;
    }

    // Only a mode's name is taken, in any case: Enum.TryParse would also take a number.
    private static (bool, AdvertMode) ModeNamed(string v)
    {
        var name = Enum.GetNames<AdvertMode>().FirstOrDefault(n => string.Equals(n, v.Trim(), StringComparison.OrdinalIgnoreCase));
        return name is null ? (false, default) : (true, Enum.Parse<AdvertMode>(name));
    }

    // TryParse takes "Infinity" and "NaN" too; only a finite break that ends soon is used.
    private static (bool, float) BreakSeconds(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f > 0f && f <= MaxBreakSeconds
            ? (true, f)
            : (false, 0f);

    private static bool IsWebAddress(string v) =>
        v.Length == 0 || Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private string Url(IConfiguration config, string key, string fallback) =>
        Text(config, key, fallback, IsWebAddress, "an http or https address (or empty)");

    private string Text(IConfiguration config, string key, string fallback, Func<string, bool> valid, string need, bool secret = false) =>
        Pick(config, key, fallback, v => (valid(v), v), need, secret);

    /// <summary>The value of a setting if it is usable, else the fallback, with a warning naming both.</summary>
    private T Pick<T>(IConfiguration config, string key, T fallback, Func<string, (bool Ok, T Value)> parse, string need, bool secret = false)
    {
        var raw = config[key];
        if (raw is null) return fallback;
        var (ok, value) = parse(raw);
        if (ok) return value;
        string shown = secret ? "the value given is not valid (not shown)" : $"\"{Shown(raw)}\" is not valid";
        _warnings.Add($"setting {key}: {shown}; needs {need}; using {Used(fallback)}");
        return fallback;
    }

    private static string Used<T>(T value) => value switch
    {
        string { Length: 0 } => "none (empty)",
        string text => $"\"{text}\"",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "none",
    };

    /// <summary>A bad value as a log line can hold it: control characters escaped, long values cut.</summary>
    private static string Shown(string raw)
    {
        var text = string.Concat(raw.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return text.Length <= 80 ? text : text[..77] + "...";
    }

    /// <summary>Values that must never appear in a log line.</summary>
    public IEnumerable<string> Secrets()
    {
        if (!string.IsNullOrEmpty(WebApiKey)) yield return WebApiKey;
    }
}

/// <summary>A settings file that cannot be used at all; the message names the file and, for bad JSON, the position.</summary>
public sealed class SettingsException(string file, string reason) : Exception($"settings file {file}: {reason}")
{
    public string File { get; } = file;
}
