namespace Drillborne.Game;

/// <summary>The kind of a trap; stored as a 32-bit integer in the scene data.</summary>
public enum Traptype
{
    /// <summary>On entry: refills part of the tank.</summary>
    fuel = 0,
    /// <summary>On entry: explodes.</summary>
    explodegas = 1,
    /// <summary>While inside: fuel and hull tick every 0.2 seconds.</summary>
    lava = 2,
    /// <summary>While inside: steering confusion tick every 0.2 seconds.</summary>
    gas = 3,
}
