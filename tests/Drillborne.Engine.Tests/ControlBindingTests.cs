namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// A control keeps the operation it found at its last call; a binding changed between clicks (another target
/// of another type, another name, an argument given or taken away, a copy rebound) must call what a fresh
/// lookup finds, and a binding that no longer fits must be logged as before.
/// </summary>
public sealed class ControlBindingTests
{
    private sealed class Other : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Press() => Calls.Add("other.press");
        public void PressWith(int amount) => Calls.Add($"other.with:{amount}");
    }

    [Fact]
    public void Rebinding_between_clicks_calls_what_the_new_binding_names()
    {
        var rig = new Rig();
        var probe = rig.Probe("probe");
        var other = rig.Object("other").AddComponent<Other>();
        var button = rig.Object("button").AddComponent<Button>();

        button.Bind(probe, nameof(Probe.Press));
        button.Click();
        button.Click();
        button.Bind(other, nameof(Other.Press));
        button.Click();
        button.Bind(other, nameof(Other.PressWith), 4);
        button.Click();
        button.Bind(probe, nameof(Probe.PressWith), 9);
        button.Click();
        button.argument = null;
        // The same name without an argument: Probe has no such operation taking none.
        button.Click();
        button.method = nameof(Probe.Press);
        button.Click();

        var copy = rig.World.Instantiate(button.gameObject).GetComponent<Button>()!;
        copy.Bind(other, nameof(Other.PressWith), 2);
        copy.Click();
        button.Click();

        Assert.Equal(new[] { "probe.pressed", "probe.pressed", "probe.pressed:9", "probe.pressed", "probe.pressed" },
            rig.Journal.Lines.Where(l => l.StartsWith("probe.pressed", StringComparison.Ordinal)));
        Assert.Equal(new[] { "other.press", "other.with:4", "other.with:2" }, other.Calls);
        Assert.Single(rig.Log.Errors, e => e.Contains("has no operation PressWith", StringComparison.Ordinal));
    }
}
