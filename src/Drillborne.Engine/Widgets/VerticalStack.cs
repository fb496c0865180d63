namespace Drillborne.Engine;

/// <summary>A column: children from the top down, a gap of <see cref="StackLayout.spacing"/> between them (see <see cref="StackLayout"/>).</summary>
public sealed class VerticalStack : StackLayout
{
    private protected override int MainAxis => 1;
}
