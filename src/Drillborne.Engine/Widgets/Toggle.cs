using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// An on/off switch. A click or Enter/Space while focused flips it and calls the bound operation with the new
/// state as a bool (<c>Bind(settings, "SetMusic")</c> for <c>SetMusic(bool on)</c>). <see cref="Set"/> changes it
/// from code without calling anything, so a screen can show the stored state when it opens.
/// </summary>
public sealed class Toggle : Control
{
    public bool isOn;
    public Colour onColor = new(0.25f, 0.68f, 0.42f);
    public Colour offColor = new(0.29f, 0.3f, 0.33f);
    public Colour knobColor = new(0.96f, 0.95f, 0.93f);

    public Toggle()
    {
        size = new Vector2(96, 52);
        color = onColor;
    }

    /// <summary>Sets the state without calling the bound operation.</summary>
    public void Set(bool on) => isOn = on;

    /// <summary>Flips the state as the player does, and calls the bound operation.</summary>
    public void Flip()
    {
        isOn = !isOn;
        Call(isOn);
    }

    internal override bool ClicksOnRelease => true;
    internal override void Activate() => Flip();
}
