using System.Globalization;
using Drillborne.Engine;
using Microsoft.Extensions.Configuration;

namespace Drillborne.Game;

/// <summary>
/// The game's deployment values and their names. Read from appsettings.json beside the program, then
/// environment variables prefixed DRILLBORNE_ (sections joined by a double underscore, e.g.
/// DRILLBORNE_Ads__Mode), then command-line switches of the form --Section:Key=value; later sources win.
/// The host keeps the loaded settings in the world's slots (<see cref="Lookups.Settings"/>).
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "DRILLBORNE_";

    public string AdsGameId { get; set; } = "drillborne-desktop";
    public bool AdsTestMode { get; set; } = true;
    public AdvertMode AdsMode { get; set; } = AdvertMode.Ready;
    public float AdsBreakSeconds { get; set; } = 5f;
    /// <summary>The identity service's base address; empty by default, so a deployment names its own service.</summary>
    public string IdentityServiceUrl { get; set; } = "";
    /// <summary>The identity service's web API key. Empty by default; never logged.</summary>
    public string WebApiKey { get; set; } = "";
    public string DatabaseUrl { get; set; } = "";
    public string TimePageUrl { get; set; } = "";
    /// <summary>The maker's page of games, opened by the settings' "more games" (only an absolute http or https address is opened).</summary>
    public string MakerStorePage { get; set; } = DefaultMakerStorePage;
    /// <summary>The game's own store page, opened by the settings' "rate the game".</summary>
    public string GameStorePage { get; set; } = DefaultGameStorePage;

    public const string DefaultMakerStorePage = "https://drillborne.example/games";
    public const string DefaultGameStorePage = "https://drillborne.example/drillborne";

    /// <summary>Longest sponsored break a setting may ask for, in real seconds.</summary>
    public const float MaxBreakSeconds = 60f;

    /// <summary>
    /// One line for each value that could not be used and was replaced by its default, naming the setting,
    /// the bad value (never a secret's) and the value used. Settings are read before the log exists, so
    /// whoever opens the log writes these.
    /// </summary>
    public IReadOnlyList<string> Warnings { get; private set; } = Array.Empty<string>();

    /// <summary>Reads the sources; a settings file that cannot be read or parsed is a <see cref="SettingsException"/>.</summary>
    public static GameSettings Load(string baseDirectory, IEnumerable<string> args) =>
        From(SettingsReader.Load(baseDirectory, FileName, EnvironmentPrefix, args));

    public static GameSettings From(IConfiguration config) => From(new SettingsReader(config));

    private static GameSettings From(SettingsReader r)
    {
        var s = new GameSettings();
        s.AdsGameId = r.Text("Ads:GameId", s.AdsGameId, v => v.Trim().Length > 0 && !v.Any(char.IsControl), "a name without control characters");
        s.AdsTestMode = r.Flag("Ads:TestMode", s.AdsTestMode);
        s.AdsMode = r.Choice("Ads:Mode", s.AdsMode);
        s.AdsBreakSeconds = r.Number("Ads:BreakSeconds", s.AdsBreakSeconds, 0f, MaxBreakSeconds,
            $"a number of seconds above 0 and at most {MaxBreakSeconds.ToString(CultureInfo.InvariantCulture)}");
        s.IdentityServiceUrl = r.Url("Online:IdentityServiceUrl", s.IdentityServiceUrl);
        s.WebApiKey = r.Text("Online:WebApiKey", s.WebApiKey, v => !v.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)),
            "a key without spaces or control characters", secret: true);
        s.DatabaseUrl = r.Url("Online:DatabaseUrl", s.DatabaseUrl);
        s.TimePageUrl = r.Url("Clock:TimePageUrl", s.TimePageUrl);
        s.MakerStorePage = r.Url("StorePages:Maker", s.MakerStorePage);
        s.GameStorePage = r.Url("StorePages:Game", s.GameStorePage);
        s.Warnings = r.Warnings;
        return s;
    }

    /// <summary>Values that must never appear in a log line.</summary>
    public IEnumerable<string> Secrets()
    {
        if (!string.IsNullOrEmpty(WebApiKey)) yield return WebApiKey;
    }
}
