namespace Drillborne.Desktop.Tests.Support;

/// <summary>A table of cases that needs a window: skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = DisplayRequirement.SkipReason();
}
