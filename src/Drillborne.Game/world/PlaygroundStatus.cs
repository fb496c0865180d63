using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>The playground's readout of the movement prototype: its fuel left and the zone it stands in,
/// written anew only when either changed.</summary>
public sealed class PlaygroundStatus : Behaviour
{
    public PlayerController? player;
    public Text? label;

    private float _shownFuel = float.NaN;
    private int _shownZone = -1;

    protected override void OnFrame()
    {
        if (player is null || label is null) return;
        float fuel = MathF.Round(player.Fuel, 1);
        int zone = player.Underground ? 1 : player.Above_Ground ? 2 : 0;
        if (fuel == _shownFuel && zone == _shownZone) return;
        _shownFuel = fuel;
        _shownZone = zone;
        var zoneText = zone switch
        {
            1 => LangFormat.Format(World, TextIds.PlaygroundUnderground),
            2 => LangFormat.Format(World, TextIds.PlaygroundAboveGround),
            _ => "",
        };
        label.text = LangFormat.Format(World, TextIds.PlaygroundStatus, fuel.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), zoneText);
    }
}
