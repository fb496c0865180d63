using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The pause control in the HUD: it can be pressed only while there is a run to pause — on the result
/// screen the run is over and booked, so the control greys out. Sits on the pause button.
/// </summary>
public sealed class PauseControl : Behaviour
{
    protected override void OnFrame()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        var display = World.Display();
        button.interactable = display is not { booked: true };
    }
}
