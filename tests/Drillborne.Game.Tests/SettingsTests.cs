/*
 * Checks how GameSettings.Load merges its sources and what it does with input it cannot use. One
 * unusable value falls back to its default with a warning, while a malformed file stops the load
 * with a SettingsException. xunit creates a new instance for each test, so each gets its own
 * folder and starts with the mode variable cleared, and Dispose undoes both. The file has to be
 * written before Load is called; LoadWith does both, or passes the value as a switch instead.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// Deployment settings from appsettings.json, DRILLBORNE_ environment variables and --Section:Key=value
/// switches. The environment is process-wide, so every test that touches it lives in this one class
/// (xunit runs the tests of a class one after another).
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// .NET configuration reads the double underscore as the section separator, so after the prefix
    /// this is Ads:Mode.
    /// </summary>
    private const string ModeVariable = "DRILLBORNE_Ads__Mode";
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the machine's own value
    /// from before it is cleared.
    /// </summary>
    private readonly string? _savedMode = Environment.GetEnvironmentVariable(ModeVariable);

    /// <summary>
    /// A value left on the machine would beat the file and upset the rows that set none.
    /// </summary>
    public SettingsTests() => Environment.SetEnvironmentVariable(ModeVariable, null);

    public void Dispose()
    {
        // If the variable was not set before, the saved null removes it again.
        Environment.SetEnvironmentVariable(ModeVariable, _savedMode);
        _folder.Dispose();
    }

    private void WriteJson(string json) => File.WriteAllText(_folder.File("appsettings.json"), json);

    /// <summary>
    /// In the seventh row the switch brings back Ready over two other settings, so a later source
    /// wins even when it names the default. The last row shows that letter case is ignored.
    /// </summary>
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
        if (inFile is not null) WriteJson($$"""{ "Ads": { "Mode": "{{inFile}}" } }""");
        // Null removes the variable, so those rows test a missing source and not an empty one.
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
        // Of all the values in the file, only the web API key counts as a secret.
        Assert.Equal(new[] { "k-123456" }, s.Secrets());
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void WithoutAFileTheDefaultsHold()
    {
        var s = GameSettings.Load(_folder.Path, Array.Empty<string>());
        // Compared with a new GameSettings instead of written-out values, so the test still holds
        // when a default changes.
        var d = new GameSettings();
        Assert.Equal((d.AdsGameId, d.AdsTestMode, d.AdsMode, d.AdsBreakSeconds, d.WebApiKey), (s.AdsGameId, s.AdsTestMode, s.AdsMode, s.AdsBreakSeconds, s.WebApiKey));
        Assert.Empty(s.Secrets());
    }

    [Fact]
    public void OtherProgramArgumentsAreLeftAlone()
    {
        // The settings switches stand among the foreign arguments, which must neither stop the
        // reading nor swallow the switch that follows them.
        var s = GameSettings.Load(_folder.Path, new[] { "--headless", "prefs", "list", "--Ads:Mode=Fail", "--frames", "600", "--Ads:BreakSeconds=1.25" });
        Assert.Equal(AdvertMode.Fail, s.AdsMode);
        Assert.Equal(1.25f, s.AdsBreakSeconds);
    }

    /// <summary>
    /// Enum parsing in .NET accepts any whole number, so "9" and "-1" would become modes that do
    /// not exist; the IsDefined check guards against that.
    /// </summary>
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
        var s = GameSettings.Load(_folder.Path, new[] { $"--Ads:{key}={value}" });
        var d = new GameSettings();
        Assert.Equal((d.AdsMode, d.AdsBreakSeconds, d.AdsTestMode), (s.AdsMode, s.AdsBreakSeconds, s.AdsTestMode));
        Assert.True(Enum.IsDefined(s.AdsMode));
    }

    /// <summary>
    /// Anonymous types compare property by property, so two results can be checked in one
    /// assertion. A new setting must be added here or these tests will not notice it.
    /// </summary>
    private static object Values(GameSettings s) => new
    {
        s.AdsGameId, s.AdsTestMode, s.AdsMode, s.AdsBreakSeconds, s.IdentityServiceUrl, s.WebApiKey,
        s.DatabaseUrl, s.TimePageUrl, s.MakerStorePage, s.GameStorePage,
    };

    /// <summary>The value written to the file, or given as a switch.</summary>
    private GameSettings LoadWith(string source, string key, string value)
    {
        if (source == "switch") return GameSettings.Load(_folder.Path, new[] { $"--{key}={value}" });
        // Expects exactly Section:Key. "Ads:Mode" becomes an object Ads with one entry Mode, and
        // the value is written as a JSON string even for numbers and booleans.
        var parts = key.Split(':');
        WriteJson(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, Dictionary<string, string>> { [parts[0]] = new() { [parts[1]] = value } }));
        return GameSettings.Load(_folder.Path, Array.Empty<string>());
    }

    /// <summary>
    /// The last column is the default as the warning prints it: texts in quotes, numbers and
    /// booleans bare. 600 seconds is refused here while 60 is accepted in the next test, so the
    /// upper limit lies between them. Mode "1" is refused although it is a number.
    /// </summary>
    [Theory]
    [InlineData("file", "Ads:Mode", "Bogus", "Ready")]
    [InlineData("switch", "Ads:Mode", "1", "Ready")]
    [InlineData("file", "Ads:BreakSeconds", "-3", "5")]
    [InlineData("switch", "Ads:BreakSeconds", "Infinity", "5")]
    [InlineData("file", "Ads:BreakSeconds", "NaN", "5")]
    [InlineData("switch", "Ads:BreakSeconds", "600", "5")]
    [InlineData("file", "Ads:TestMode", "maybe", "true")]
    [InlineData("file", "Ads:GameId", "  ", "\"drillborne-desktop\"")]
    [InlineData("file", "Online:IdentityServiceUrl", "identitytoolkit", "none (empty)")]
    [InlineData("switch", "Online:DatabaseUrl", "ftp://db.example", "none (empty)")]
    [InlineData("file", "Clock:TimePageUrl", "time page", "none (empty)")]
    [InlineData("file", "StorePages:Maker", "javascript:alert(1)", "\"" + GameSettings.DefaultMakerStorePage + "\"")]
    public void AnUnusableValueIsReplacedByItsDefaultWithOneLineNamingTheSettingTheValueAndTheDefault(string source, string key, string value, string used)
    {
        var s = LoadWith(source, key, value);

        // Comparing all values shows that the bad one did not disturb its neighbours.
        Assert.Equal(Values(new GameSettings()), Values(s));
        var line = Assert.Single(s.Warnings);
        Assert.StartsWith($"setting {key}: \"{value}\" is not valid; needs ", line);
        Assert.EndsWith($"; using {used}", line);
    }

    [Theory]
    [InlineData("Ads:Mode", "neverready")]
    [InlineData("Ads:BreakSeconds", "60")]
    [InlineData("Ads:TestMode", "False")]
    [InlineData("Online:DatabaseUrl", "")]
    [InlineData("Online:DatabaseUrl", "https://db.example/game")]
    [InlineData("StorePages:Game", "http://store.example/drillborne")]
    [InlineData("Online:WebApiKey", "AIza-Sy_0123456789")]
    public void AUsableValueIsTakenWithoutAWord(string key, string value)
    {
        var s = LoadWith("file", key, value);
        Assert.Empty(s.Warnings);
        // An empty value is checked only for raising no warning; any other must also change the
        // settings, which proves it was really taken.
        if (value.Length > 0) Assert.NotEqual(Values(new GameSettings()), Values(s));
    }

    /// <summary>
    /// White space inside, after or before the key makes it invalid; it is not trimmed away.
    /// </summary>
    [Theory]
    [InlineData("k-1234 56789")]
    [InlineData("k-123456789\n")]
    [InlineData("\tk-123456789")]
    public void ABadWebApiKeyIsDroppedAndNeverShown(string key)
    {
        WriteJson(System.Text.Json.JsonSerializer.Serialize(new { Online = new { WebApiKey = key } }));
        var s = GameSettings.Load(_folder.Path, Array.Empty<string>());

        var line = Assert.Single(s.Warnings);
        Assert.StartsWith("setting Online:WebApiKey: the value given is not valid (not shown)", line);
        // All three keys begin with "k-1234", so even a partly printed key would fail here.
        Assert.DoesNotContain("k-1234", line);
        Assert.Equal("", s.WebApiKey);
        Assert.Empty(s.Secrets());
    }

    [Fact]
    public void ABadValueStaysOnOneLineAndALongOneIsCut()
    {
        var s = GameSettings.Load(_folder.Path, new[] { "--Ads:Mode=Ready\nFail", "--Ads:GameId=" + new string('x', 300) + "\u0007" });
        Assert.Equal("drillborne-desktop", s.AdsGameId);
        var mode = Assert.Single(s.Warnings, w => w.StartsWith("setting Ads:Mode", StringComparison.Ordinal));
        Assert.Contains("\"Ready\\u000aFail\"", mode);
        var id = Assert.Single(s.Warnings, w => w.StartsWith("setting Ads:GameId", StringComparison.Ordinal));
        Assert.Contains("xxx...\" is not valid", id);
        // The value has 300 x's, so fewer than 100 in a row proves that it was cut, with "..."
        // marking the place.
        Assert.DoesNotContain(new string('x', 100), id);
        Assert.All(s.Warnings, w => Assert.DoesNotContain('\n', w));
    }

    /// <summary>
    /// Lines and bytes count from 1. The first text is 19 bytes long and breaks off at byte 20,
    /// just past its end; in the third, byte 31 is the surplus brace. The last row shows that keys
    /// differing only in case count as duplicates.
    /// </summary>
    [Theory]
    [InlineData("{ \"Ads\": { \"Mode\": ", "not valid JSON at line 1, byte 20")]
    [InlineData("{\n  \"Ads\": {\n    \"Mode\": Ready\n  }\n}", "not valid JSON at line 3, byte 13")]
    [InlineData("{ \"Ads\": { \"Mode\": \"Fail\" } } }", "not valid JSON at line 1, byte 31")]
    [InlineData("", "not valid JSON at line 1, byte 1")]
    [InlineData("[1, 2]", "Top-level JSON element must be an object")]
    [InlineData("{ \"Ads\": { \"Mode\": \"Fail\", \"mode\": \"Ready\" } }", "duplicate key")]
    public void AMalformedFileIsRefusedNamingTheFileAndWhereItBreaks(string json, string reason)
    {
        WriteJson(json);

        var ex = Assert.Throws<SettingsException>(() => GameSettings.Load(_folder.Path, Array.Empty<string>()));

        Assert.Equal(_folder.File("appsettings.json"), ex.File);
        Assert.StartsWith($"settings file {ex.File}: ", ex.Message);
        Assert.Contains(reason, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }
}
