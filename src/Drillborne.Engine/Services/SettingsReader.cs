using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Drillborne.Engine;

/// <summary>
/// Reads deployment values: a JSON settings file beside the program, then environment variables with a
/// prefix (sections joined by a double underscore, e.g. PREFIX_Section__Key), then command-line switches of
/// the form --Section:Key=value; later sources win. The names and the prefix are the game's; this reader
/// only knows how to take a value or, when it cannot be used, fall back to the default with one warning
/// line naming the setting, the bad value (never a secret's) and the value used. Settings are read before
/// the log exists, so whoever opens the log writes the warnings.
/// </summary>
public sealed class SettingsReader
{
    private readonly IConfiguration _config;
    private readonly List<string> _warnings = new();

    public SettingsReader(IConfiguration config) => _config = config;

    /// <summary>One line for each value that could not be used and was replaced by its default.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Reads the three sources; a settings file that cannot be read or parsed is a <see cref="SettingsException"/>.</summary>
    public static SettingsReader Load(string baseDirectory, string fileName, string environmentPrefix, IEnumerable<string> args)
    {
        var switches = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':') && a.Contains('=')).ToArray();
        var file = Path.Combine(baseDirectory, fileName);
        try
        {
            var config = new ConfigurationBuilder()
                .SetBasePath(baseDirectory)
                .AddJsonFile(fileName, optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(environmentPrefix)
                .AddCommandLine(switches)
                .Build();
            return new SettingsReader(config);
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(file, Reason(ex));
        }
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

    /// <summary>A name of an enumeration, in any case (a number is refused).</summary>
    public TEnum Choice<TEnum>(string key, TEnum fallback) where TEnum : struct, Enum =>
        Pick(key, fallback, v =>
        {
            var name = Enum.GetNames<TEnum>().FirstOrDefault(n => string.Equals(n, v.Trim(), StringComparison.OrdinalIgnoreCase));
            return name is null ? (false, default) : (true, Enum.Parse<TEnum>(name));
        }, $"one of {string.Join(", ", Enum.GetNames<TEnum>())}");

    public bool Flag(string key, bool fallback) =>
        Pick(key, fallback, v => (bool.TryParse(v, out var b), b), "true or false");

    /// <summary>A finite number within (above, atMost]; "Infinity" and "NaN" are refused.</summary>
    public float Number(string key, float fallback, float above, float atMost, string need) =>
        Pick(key, fallback, v =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f > above && f <= atMost
                ? (true, f)
                : (false, 0f), need);

    /// <summary>An http or https address, or empty.</summary>
    public string Url(string key, string fallback) =>
        Text(key, fallback, IsWebAddress, "an http or https address (or empty)");

    public string Text(string key, string fallback, Func<string, bool> valid, string need, bool secret = false) =>
        Pick(key, fallback, v => (valid(v), v), need, secret);

    /// <summary>The value of a setting if it is usable, else the fallback, with a warning naming both.</summary>
    public T Pick<T>(string key, T fallback, Func<string, (bool Ok, T Value)> parse, string need, bool secret = false)
    {
        var raw = _config[key];
        if (raw is null) return fallback;
        var (ok, value) = parse(raw);
        if (ok) return value;
        string shown = secret ? "the value given is not valid (not shown)" : $"\"{Shown(raw)}\" is not valid";
        _warnings.Add($"setting {key}: {shown}; needs {need}; using {Used(fallback)}");
        return fallback;
    }

    private static bool IsWebAddress(string v) =>
        v.Length == 0 || Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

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
}
