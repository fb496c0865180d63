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

    public static GameSettings Load(string baseDirectory, IEnumerable<string> args)
    {
        var switches = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':') && a.Contains('=')).ToArray();
        var config = new ConfigurationBuilder()
            .SetBasePath(baseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("DRILLBORNE_")
            .AddCommandLine(switches)
            .Build();
        return From(config);
    }

    public static GameSettings From(IConfiguration config)
    {
        var s = new GameSettings();
        var ads = config.GetSection("Ads");
        s.AdsGameId = ads["GameId"] ?? s.AdsGameId;
        if (bool.TryParse(ads["TestMode"], out var tm)) s.AdsTestMode = tm;
        // TryParse also takes any number; only a mode that exists is used.
        if (Enum.TryParse<AdvertMode>(ads["Mode"], true, out var mode) && Enum.IsDefined(mode)) s.AdsMode = mode;
        if (float.TryParse(ads["BreakSeconds"], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var bs) && bs > 0) s.AdsBreakSeconds = bs;
        var online = config.GetSection("Online");
        s.IdentityServiceUrl = online["IdentityServiceUrl"] ?? s.IdentityServiceUrl;
        s.WebApiKey = online["WebApiKey"] ?? s.WebApiKey;
        s.DatabaseUrl = online["DatabaseUrl"] ?? s.DatabaseUrl;
        s.TimePageUrl = config["Clock:TimePageUrl"] ?? s.TimePageUrl;
        var store = config.GetSection("StorePages");
        s.MakerStorePage = store["Maker"] ?? s.MakerStorePage;
        s.GameStorePage = store["Game"] ?? s.GameStorePage;
        return s;
    }

    /// <summary>Values that must never appear in a log line.</summary>
    public IEnumerable<string> Secrets()
    {
        if (!string.IsNullOrEmpty(WebApiKey)) yield return WebApiKey;
    }
}
