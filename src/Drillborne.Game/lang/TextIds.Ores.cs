namespace Drillborne.Game;

public static partial class TextIds
{
    /// <summary>The text over a broken ore: {0} the coins it paid, {1} the ore's name.</summary>
    public const string OreBreak = "ore.break";
    public const string OreCopper = "ore.copper";
    public const string OreCoal = "ore.coal";
    public const string OreIron = "ore.iron";
    public const string OreSilver = "ore.silver";
    public const string OreGold = "ore.gold";
    public const string OreRuby = "ore.ruby";
    public const string OreDiamond = "ore.diamond";
    public const string OreMythril = "ore.mythril";

    /// <summary>The identifier of an ore's name from the label its content gives (Copper → ore.copper).</summary>
    public static string OreName(string label) => "ore." + label.ToLowerInvariant();
}
