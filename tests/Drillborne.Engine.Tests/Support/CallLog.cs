namespace Drillborne.Engine.Tests.Runtime;

/// <summary>A behaviour controls are bound to in tests: every call of <see cref="Hit"/> records its argument.</summary>
public sealed class CallLog : Behaviour
{
    public readonly List<string> Calls = new();

    public void Hit(string what) => Calls.Add(what);
}
