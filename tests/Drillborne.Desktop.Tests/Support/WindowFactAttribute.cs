namespace Drillborne.Desktop.Tests.Support;

/// <summary>A test that needs a window: skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = DisplayRequirement.SkipReason();
}
