using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The scene's well-known objects by their tags, typed. Each call looks the object up again (nothing is
/// cached: objects come and go with runs and scene loads), so these are the one place that knows which
/// tag carries which component.
/// </summary>
public static class Lookups
{
    /// <summary>The run controller on the vehicle (tag Player).</summary>
    public static Drillmovement? Run(this World world) => world.FindWithTag(Tags.Player)?.GetComponent<Drillmovement>();

    /// <summary>The combo meter on the vehicle (tag Player).</summary>
    public static Combo? ComboMeter(this World world) => world.FindWithTag(Tags.Player)?.GetComponent<Combo>();

    /// <summary>The run's vehicle model, held by the run controller.</summary>
    public static Vehicle? RunVehicle(this World world) => world.Run()?.vehicle;

    /// <summary>The heads-up display (tag Engine).</summary>
    public static UI_vfx_from_to? Display(this World world) => world.FindWithTag(Tags.Engine)?.GetComponent<UI_vfx_from_to>();

    /// <summary>The map generator (tag MapsG).</summary>
    public static Resourcegenerte? MapGenerator(this World world) => world.FindWithTag(Tags.MapsG)?.GetComponent<Resourcegenerte>();

    /// <summary>The deployment settings the host loaded (kept in the world's slots); the defaults when it loaded none.</summary>
    public static GameSettings Settings(this World world) => world.Slots.Get<GameSettings>() ?? new GameSettings();

    /// <summary>The workshop component of the global workshop object (tag Globel).</summary>
    public static UpgradeParts? GlobalWorkshop(this World world) => world.FindWithTag(Tags.Globel)?.GetComponent<UpgradeParts>();
}
