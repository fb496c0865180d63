namespace Drillborne.Engine;

/// <summary>A row: children from the left to the right, a gap of <see cref="StackLayout.spacing"/> between them (see <see cref="StackLayout"/>).</summary>
public sealed class HorizontalStack : StackLayout
{
    private protected override int MainAxis => 0;
}
