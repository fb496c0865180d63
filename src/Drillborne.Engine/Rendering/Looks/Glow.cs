namespace Drillborne.Engine;

/// <summary>A look that makes the shapes on its object light themselves: 0 takes the scene's light as it is, 1 shows the colour whatever the light.</summary>
public sealed class Glow : Component
{
    public float amount = 0.5f;
    public bool enabled = true;
}
