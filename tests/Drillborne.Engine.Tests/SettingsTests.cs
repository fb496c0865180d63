/*
 * Loads GameSettings from a temporary folder and checks which source wins for the advert mode,
 * that values in the file reach their properties, and that missing or unusable values leave the
 * defaults. xunit builds a new instance for each test case, so the constructor clears the mode
 * variable before the case and Dispose puts the saved value back after it. A case supplies its
 * file through WriteJson, its environment through the variable and its switches as an argument
 * array. Results are compared with literals or with a freshly made GameSettings.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// Deployment settings from appsettings.json, DRILLBORNE_ environment variables and --Section:Key=value
/// switches. The environment is process-wide, so every test that touches it lives in this one class
/// (xunit runs the tests of a class one after another).
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// .NET configuration reads a double underscore in a variable name as the section colon, so
    /// after the prefix this is the same key as --Ads:Mode.
    /// </summary>
    private const string ModeVariable = "DRILLBORNE_Ads__Mode";
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the variable before the
    /// constructor clears it.
    /// </summary>
    private readonly string? _savedMode = Environment.GetEnvironmentVariable(ModeVariable);

    public SettingsTests() => Environment.SetEnvironmentVariable(ModeVariable, null);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ModeVariable, _savedMode);
        _folder.Dispose();
    }

    private void WriteJson(string json) => File.WriteAllText(_folder.File("appsettings.json"), json);

    [Theory]
    [InlineData(null, null, null, AdvertMode.Ready)]
    [InlineData("NeverReady", null, null, AdvertMode.NeverReady)]
    [InlineData("NeverReady", "Fail", null, AdvertMode.Fail)]
    [InlineData(null, "NeverReady", null, AdvertMode.NeverReady)]
    [InlineData("NeverReady", null, "Fail", AdvertMode.Fail)]
    [InlineData(null, "NeverReady", "Fail", AdvertMode.Fail)]
    [InlineData("Fail", "NeverReady", "Ready", AdvertMode.Ready)]
    [InlineData("fail", null, null, AdvertMode.Fail)]
    public void LaterSourcesWinFileThenEnvironmentThenSwitches(string? inFile, string? inEnvironment, string? onCommandLine, AdvertMode expected)
    {
        // A null source is left out altogether: no file is written. The two dollar signs make
        // single braces literal JSON and double braces the interpolation.
        if (inFile is not null) WriteJson($$"""{ "Ads": { "Mode": "{{inFile}}" } }""");
        // Setting null removes the variable, so a case without an environment value really has
        // none.
        Environment.SetEnvironmentVariable(ModeVariable, inEnvironment);
        var args = onCommandLine is null ? Array.Empty<string>() : new[] { $"--Ads:Mode={onCommandLine}" };

        Assert.Equal(expected, GameSettings.Load(_folder.Path, args).AdsMode);
    }

    [Fact]
    public void EveryValueIsReadFromTheFile()
    {
        WriteJson("""
        {
          "Ads": { "GameId": "store-7", "TestMode": false, "Mode": "Fail", "BreakSeconds": 3.5 },
          "Online": { "IdentityServiceUrl": "https://id.example", "WebApiKey": "k-123456", "DatabaseUrl": "https://db.example" },
          "Clock": { "TimePageUrl": "https://time.example" },
          "StorePages": { "Maker": "https://maker.example", "Game": "https://game.example" }
        }
        """);
        var s = GameSettings.Load(_folder.Path, Array.Empty<string>());

        Assert.Equal("store-7", s.AdsGameId);
        Assert.False(s.AdsTestMode);
        Assert.Equal(AdvertMode.Fail, s.AdsMode);
        Assert.Equal(3.5f, s.AdsBreakSeconds);
        Assert.Equal("https://id.example", s.IdentityServiceUrl);
        Assert.Equal("k-123456", s.WebApiKey);
        Assert.Equal("https://db.example", s.DatabaseUrl);
        Assert.Equal("https://time.example", s.TimePageUrl);
        Assert.Equal("https://maker.example", s.MakerStorePage);
        Assert.Equal("https://game.example", s.GameStorePage);
        // The key is the only configured value expected here; the service addresses and the game
        // id must stay out of the list.
        Assert.Equal(new[] { "k-123456" }, s.Secrets());
    }

    [Fact]
    public void WithoutAFileTheDefaultsHold()
    {
        var s = GameSettings.Load(_folder.Path, Array.Empty<string>());
        var d = new GameSettings();
        Assert.Equal((d.AdsGameId, d.AdsTestMode, d.AdsMode, d.AdsBreakSeconds, d.WebApiKey), (s.AdsGameId, s.AdsTestMode, s.AdsMode, s.AdsBreakSeconds, s.WebApiKey));
        Assert.Empty(s.Secrets());
    }

    [Fact]
    public void OtherProgramArgumentsAreLeftAlone()
    {
        // The settings switches sit between flags, bare words and a flag with a separate value, so
        // loading must pick out its own and tolerate the rest.
        var s = GameSettings.Load(_folder.Path, new[] { "--headless", "prefs", "list", "--Ads:Mode=Fail", "--frames", "600", "--Ads:BreakSeconds=1.25" });
        Assert.Equal(AdvertMode.Fail, s.AdsMode);
        Assert.Equal(1.25f, s.AdsBreakSeconds);
    }

    [Theory]
    [InlineData("Mode", "Sometimes")]
    [InlineData("Mode", "")]
    [InlineData("Mode", "9")]
    [InlineData("Mode", "-1")]
    [InlineData("BreakSeconds", "-2")]
    [InlineData("BreakSeconds", "0")]
    [InlineData("BreakSeconds", "soon")]
    [InlineData("TestMode", "maybe")]
    public void AnUnusableValueLeavesTheDefault(string key, string value)
    {
        // An empty value gives the switch "--Ads:Mode=", which is present but blank, unlike a
        // switch that is absent.
        var s = GameSettings.Load(_folder.Path, new[] { $"--Ads:{key}={value}" });
        var d = new GameSettings();
        Assert.Equal((d.AdsMode, d.AdsBreakSeconds, d.AdsTestMode), (s.AdsMode, s.AdsBreakSeconds, s.AdsTestMode));
        // Enum parsing in .NET accepts numeric text such as "9" or "-1" even when no member has
        // that number, so the mode is also checked to be a defined one.
        Assert.True(Enum.IsDefined(s.AdsMode));
    }
}
