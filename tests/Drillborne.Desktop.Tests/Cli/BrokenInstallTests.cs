using System.Text.Json.Nodes;
using Drillborne.Desktop.Tests.Support;

namespace Drillborne.Desktop.Tests.Cli;

/// <summary>
/// A broken install (content that fails validation, a settings file that is not JSON) is refused by the real
/// program in one line with its own exit code, before a window, a log or a store exists; unusable setting
/// values are replaced and said in the log.
/// </summary>
public class BrokenInstallTests
{
    private static readonly Dictionary<string, Action<ProgramCopy>> Breakages = new()
    {
        ["baselevel removed"] = p => Edit(p.PathOf("content/parts.json"), j => j["kinds"]!["Drill"]![2]!.AsObject().Remove("baselevel")),
        ["coincost step as text"] = p => Edit(p.PathOf("content/parts.json"), j => j["kinds"]!["Drill"]![1]!["coincost"]![1] = "900"),
        ["traps file missing"] = p => File.Delete(p.PathOf("content/traps.json")),
        ["achievement step max 0"] = p => Edit(p.PathOf("content/achievements.json"), j => j["lines"]![0]!["steps"]![0]!["max"] = 0),
    };

    private static void Edit(string path, Action<JsonNode> change)
    {
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    [Theory]
    [InlineData("baselevel removed", "content/parts.json", ": Drill model 2 \"Diamond Crown\", field \"baselevel\": is missing; needs a whole number of at least 1")]
    [InlineData("coincost step as text", "content/parts.json", ": Drill model 1 \"Twin Bit\", field \"coincost[1]\": is the text \"900\"; needs a whole number of at least 0")]
    [InlineData("traps file missing", "content/traps.json", ": cannot read the trap templates: ")]
    [InlineData("achievement step max 0", "content/achievements.json", ": lines[0] \"Drive\" steps[0], field \"max\": is 0; needs a whole number of at least 1")]
    public void BrokenContentIsABrokenInstallNamedInOneLineWithExitCode1(string breakage, string file, string fault)
    {
        using var program = new ProgramCopy();
        Breakages[breakage](program);

        // Headless, a single autoplayed run of the broken content used never to end; windowed, without a
        // display, the content is refused before the display is even looked for.
        var headless = program.Run(["--headless", "--autoplay", "--runs", "1", "--data-dir", program.DataDir]);
        var windowed = program.Run(["--data-dir", program.DataDir], new Dictionary<string, string?> { ["DISPLAY"] = null });

        foreach (var result in new[] { headless, windowed })
        {
            Assert.Equal(1, result.ExitCode);
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"drillborne: broken install: {program.PathOf(file)}{fault}", line);
            Assert.Equal("", result.Stdout);
        }
        Assert.False(Directory.Exists(program.DataDir), "nothing is opened for a broken install");
    }

    /// <summary>
    /// With a display the window is opened (hidden) while the scene name and the content are checked: a
    /// refused start closes it unseen and says why exactly as without a display, with nothing opened in
    /// the data folder.
    /// </summary>
    [WindowTheory]
    [InlineData("baselevel removed", new[] { "--quit-after", "1" }, 1, "drillborne: broken install: ")]
    [InlineData(null, new[] { "--quit-after", "1", "--scene", "Moon" }, 2, "drillborne: no scene named 'Moon'")]
    [InlineData("traps file missing", new[] { "--quit-after", "1", "--scene", "Moon" }, 2, "drillborne: no scene named 'Moon'")]
    public void WithADisplayARefusedStartIsSaidTheSameWayAndOpensNothing(string? breakage, string[] args, int exitCode, string start)
    {
        using var program = new ProgramCopy();
        if (breakage is not null) Breakages[breakage](program);

        var result = program.Run([.. args, "--data-dir", program.DataDir]);

        Assert.Equal(exitCode, result.ExitCode);
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(start, lines[0]);
        Assert.Equal(exitCode == 2 ? ["Run 'drillborne --help' for the options."] : [], lines[1..]);
        Assert.Equal("", result.Stdout);
        Assert.False(Directory.Exists(program.DataDir), "nothing is opened for a refused start");
    }

    [Theory]
    [InlineData("{\n  \"Ads\": {\n    \"Mode\": \"Ready\",\n  }\n  \"Online\": {}\n}", "not valid JSON at line 5, byte 3")]
    [InlineData("{ \"Ads\": { \"Mode\": ", "not valid JSON at line 1, byte 20")]
    public void AMalformedSettingsFileIsNamedWithItsPositionInOneLineWithExitCode2(string text, string where)
    {
        using var program = new ProgramCopy();
        File.WriteAllText(program.PathOf("appsettings.json"), text);

        var result = program.Run(["--headless", "--quit-after", "1", "--data-dir", program.DataDir]);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"drillborne: settings file {program.PathOf("appsettings.json")}: {where}: ", line);
        Assert.DoesNotContain("Unhandled exception", result.Stderr);
        Assert.Equal("", result.Stdout);
        Assert.False(File.Exists(Path.Combine(program.DataDir, "prefs.db")));
        Assert.False(File.Exists(Path.Combine(program.DataDir, "drillborne.log")));
    }

    /// <summary>With a display the settings are read beside the opening (hidden) window: a malformed file is still one line, exit code 2, nothing written.</summary>
    [WindowFact]
    public void WithADisplayAMalformedSettingsFileIsStillOneLineWithExitCode2()
    {
        using var program = new ProgramCopy();
        File.WriteAllText(program.PathOf("appsettings.json"), "{ \"Ads\": { \"Mode\": ");

        var result = program.Run(["--quit-after", "1", "--data-dir", program.DataDir]);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"drillborne: settings file {program.PathOf("appsettings.json")}: not valid JSON at line 1, byte 20: ", line);
        Assert.Equal("", result.Stdout);
        Assert.False(File.Exists(Path.Combine(program.DataDir, "prefs.db")));
        Assert.False(File.Exists(Path.Combine(program.DataDir, "drillborne.log")));
    }

    [Fact]
    public void UnusableSettingValuesAreReplacedAndEachIsOneLineInTheLogWithoutTheSecret()
    {
        using var folder = new TempFolder();
        var stdout = new StringWriter();
        int code = Program.Run(["--headless", "--quit-after", "0.2", "--data-dir", folder.Path,
            "--Ads:Mode=Bogus", "--Ads:BreakSeconds=NaN", "--Online:WebApiKey=k-1234 56789"], stdout, new StringWriter());

        Assert.Equal(0, code);
        var log = File.ReadAllLines(folder.File("drillborne.log"));
        Assert.Single(log, l => l.EndsWith("[error] setting Ads:Mode: \"Bogus\" is not valid; needs one of Ready, NeverReady, Fail; using Ready", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("[error] setting Ads:BreakSeconds: \"NaN\" is not valid;", StringComparison.Ordinal) && l.EndsWith("using 5", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("[error] setting Online:WebApiKey: the value given is not valid (not shown)", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("k-1234", StringComparison.Ordinal) || l.Contains("56789", StringComparison.Ordinal));
        Assert.DoesNotContain("56789", stdout.ToString());
    }
}
