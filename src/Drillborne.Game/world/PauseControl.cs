using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// The pause control in the HUD: it can be pressed only while there is a run to pause — on the result
/// screen the run is over and booked, so the control greys out. Sits on the pause button.
/// </summary>
public sealed class PauseControl : Behaviour
{
    // The button as last looked up, with the world's tree version then (parts are only ever added, and an
    // addition moves the version).
    private Button? _button;
    private int _buttonAt = -1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        int tree = World.TreeVersion;
        if (tree != _buttonAt) (_button, _buttonAt) = (GetComponent<Button>(), tree);
        var button = _button;
        if (button is null) return;
        var display = World.Display();
        button.interactable = display is not { booked: true };
    }
}
