using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The resume countdown's widgets.</summary>
public sealed record CountdownWidgets(GameObject Panel, Text Number);

/// <summary>The 3-2-1 before a run goes on: a big number on a dark disc over the ground.</summary>
public static class CountdownBuilder
{
    private static readonly Vector2 Centre = new(360, 700);
    private static readonly Vector2 DiscSize = new(240, 240);
    private const float Font = 150f;
    private static readonly Colour Dim = new(0f, 0f, 0f, 0.55f);

    public static CountdownWidgets Build(World world)
    {
        var panel = world.Create("CountDown Panel");
        UiKit.Image(world, panel.transform, "Disc", Centre, DiscSize, Dim).roundness = 0.5f;
        var number = UiKit.Label(world, panel.transform, "Number", "3", Centre, Font, UiKit.Ink, bold: true);
        panel.SetActive(false);
        return new CountdownWidgets(panel, number);
    }
}
