/*
 * Checks the templates that MapTemplates.Equip puts on the generator against MapContent: the look
 * of each mine and trap, how a mine stands once tipped, and the extra parts of the explosive trap.
 * The theories receive kind names; each case builds its own Equipped, finds the kind's index by
 * name and takes the template at the same index of Map.n or Map.t. LookOf picks the template's
 * visible body and AssertLook compares it with the content. The silhouette theory needs no world
 * and passes shapes, sizes and turns straight to Silhouettes.FromAbove.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The map templates carry the looks the shipped content gives each mine and trap kind.</summary>
public class MapLookTests
{
    private sealed class Equipped
    {
        public Equipped()
        {
            Content = MapContent.Load();
            World = new TestGame().World;
            // Creation moments wait for EndBuild, so the generator's fields are filled by Equip
            // before they run.
            World.BeginBuild();
            var holder = World.Create("templates");
            // Templates under a switched-off holder are inactive in the scene, which is why the
            // fuse search below has to include inactive objects.
            holder.SetActive(false);
            Map = World.Create("map").AddComponent<Resourcegenerte>();
            MapTemplates.Equip(World, Map, holder.transform, Content);
            World.EndBuild();
        }

        public MapContent Content { get; }
        public World World { get; }
        public Resourcegenerte Map { get; }
    }

    /// <summary>
    /// Names must be unique: the tests look a kind up by its first match, so a second kind of the
    /// same name would go unchecked.
    /// </summary>
    public static TheoryData<string> MineNames => new(MapContent.Load().Mines.Select(m => m.Name));

    public static TheoryData<string> TrapNames => new(MapContent.Load().Traps.Select(t => t.Name));

    /// <summary>
    /// Looks at direct children only and throws unless exactly one carries a Shape, so a second
    /// body beside the first fails the test.
    /// </summary>
    private static GameObject LookOf(Component template) =>
        template.transform.Children.Single(c => c.gameObject.GetComponent<Shape>() is not null).gameObject;

    /// <summary>
    /// Optional parts are compared both ways: a part the look leaves out must also be absent from
    /// the body.
    /// </summary>
    private static void AssertLook(MapLook look, GameObject body)
    {
        var shape = body.GetComponent<Shape>()!;
        Assert.Equal((look.Shape, look.Size, look.Colour), (shape.kind, shape.size, shape.color));
        // A missing Glow counts as 0, so a look without glow passes with or without the component.
        Assert.Equal(look.Glow, body.GetComponent<Glow>()?.amount ?? 0f);
        var pulse = body.GetComponent<Pulse>();
        Assert.Equal(look.Pulse is null, pulse is null);
        if (look.Pulse is { } p) Assert.Equal((p.Rate, p.Scale, p.Alpha, p.TintAmount), (pulse!.rate, pulse.scale, pulse.alpha, pulse.tintAmount));
        var halo = body.GetComponent<Halo>();
        Assert.Equal(look.Halo is null, halo is null);
        if (look.Halo is { } h)
        {
            Assert.Equal((h.Radius, h.Thickness, h.Colour, h.RippleTo), (halo!.radius, halo.thickness, halo.color, halo.rippleTo));
            // A halo without an edge colour in the content must carry Colour.Clear.
            Assert.Equal(h.Edge ?? Colour.Clear, halo.edgeColor);
        }
        var marker = body.GetComponent<WorldMarker>();
        Assert.Equal(look.Marker is null, marker is null);
        if (look.Marker is { } m)
            Assert.Equal((m.Badge, m.Icon ?? "", m.Size, m.Offset), (marker!.badge, marker.icon, marker.size, marker.screenOffset));
    }

    [Theory]
    [MemberData(nameof(MineNames))]
    public void A_mine_template_carries_its_look_turned_as_the_content_says_under_the_generators_tip(string name)
    {
        var e = new Equipped();
        int k = e.Content.Mines.ToList().FindIndex(m => m.Name == name);
        var kind = e.Content.Mines[k];
        var template = e.Map.n[k];
        AssertLook(kind.Look, LookOf(template));

        // The generator tips its copies by (-90, 0, spin): the look's own up axis stands upright, or lies level
        // when the content lays the shape down, whatever the spin.
        var copy = e.World.Instantiate(template.gameObject, new Vector3(2, 1.2f, -30), Quaternion.Identity);
        copy.transform.rotation = Rotations.Euler(-90f, 0f, 37f);
        // The absolute value accepts a body standing on its head: 1 is upright either way, 0 is
        // level.
        float upright = MathF.Abs(LookOf(copy.GetComponent<Mine>()!).transform.up.Y);
        // A turn of 90 about Z takes the up axis to the horizontal, so Y is 0 and the shape counts
        // as lying; no turn leaves 1. A body resting at a slant matches neither expected value.
        bool lying = MathF.Abs(Vector3.Transform(Vector3.UnitY, Rotations.Euler(kind.Look.Turn)).Y) < 0.5f;
        Assert.Equal(lying ? 0f : 1f, upright, 3);

        var mine = template;
        // Only a kind with an amount has a break label; at zero the template must have none.
        if (kind.Amount > 0)
        {
            Assert.NotNull(mine.label!.GetComponent<FloatingLabel>());
            Assert.Equal((kind.Look.Label, e.Content.BreakLabel), (mine.labelName, mine.labelFormat));
        }
        else Assert.Null(mine.label);
    }

    [Theory]
    [MemberData(nameof(TrapNames))]
    public void A_trap_template_carries_its_look_and_only_the_explosive_kind_a_lit_fuse_look_and_an_explosion(string name)
    {
        var e = new Equipped();
        int k = e.Content.Traps.ToList().FindIndex(t => t.Name == name);
        var kind = e.Content.Traps[k];
        var trap = e.Map.t[k];
        AssertLook(kind.Look, LookOf(trap));

        var blast = trap.trigeffect!;
        var fuse = trap.GetComponentInChildren<explodedetect>(includeInactive: true);
        if (kind.Type == Traptype.explodegas)
        {
            // The warning look waits hidden on the fuse's effect; lighting the fuse shows it.
            Assert.False(fuse!.eff!.activeSelf);
            // The effect object is itself the body here, so it is compared directly and not
            // through LookOf.
            AssertLook(kind.Warning!, fuse.eff);
            Assert.True(fuse.eff.GetComponent<Halo>()!.Ripples);
            Assert.True(blast.GetComponent<ShakeOnAppear>()!.amplitude > 0f);
            Assert.Equal((MapTemplates.BlastClip, true), (blast.GetComponent<SoundSource>()!.clip, blast.GetComponent<SoundSource>()!.playOnAwake));
        }
        else
        {
            Assert.Null(fuse);
            Assert.Null(blast.GetComponent<ShakeOnAppear>());
        }
    }

    /// <summary>
    /// Columns are shape, size, turn in degrees and expected outline. A 1 by 1.9 cylinder laid over
    /// by 90 shows its length, a Bar, while a cone shows its round base at 0 and 180 and a Triangle
    /// only on its side.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, 1.5f, 1.5f, 1.5f, 0f, 0f, 0f, Silhouette.Round)]
    [InlineData(ShapeKind.Sphere, 1.5f, 1.5f, 1.5f, 0f, 0f, 90f, Silhouette.Round)]
    [InlineData(ShapeKind.Sphere, 3f, 1f, 1f, 0f, 0f, 0f, Silhouette.Bar)]
    [InlineData(ShapeKind.Cylinder, 1.4f, 1.54f, 1.4f, 0f, 0f, 0f, Silhouette.Round)]
    [InlineData(ShapeKind.Cylinder, 1f, 1.9f, 1f, 0f, 0f, 90f, Silhouette.Bar)]
    [InlineData(ShapeKind.Cylinder, 1f, 1.9f, 1f, 90f, 0f, 0f, Silhouette.Bar)]
    [InlineData(ShapeKind.Capsule, 1.26f, 1.82f, 1.26f, 0f, 0f, 0f, Silhouette.Round)]
    [InlineData(ShapeKind.Cone, 1.7f, 1.8f, 1.7f, 0f, 0f, 0f, Silhouette.Round)]
    [InlineData(ShapeKind.Cone, 1.7f, 1.8f, 1.7f, 0f, 0f, 90f, Silhouette.Triangle)]
    [InlineData(ShapeKind.Cone, 1.7f, 1.8f, 1.7f, 0f, 0f, 180f, Silhouette.Round)]
    [InlineData(ShapeKind.Torus, 1.8f, 0.7f, 1.8f, 0f, 0f, 0f, Silhouette.Ring)]
    [InlineData(ShapeKind.Torus, 1.8f, 0.7f, 1.8f, 90f, 0f, 0f, Silhouette.Bar)]
    [InlineData(ShapeKind.Cube, 1.4f, 1.1f, 1.4f, 0f, 45f, 0f, Silhouette.Square)]
    [InlineData(ShapeKind.Cube, 2f, 1f, 0.6f, 0f, 0f, 0f, Silhouette.Bar)]
    public void Shapes_are_judged_by_the_outline_the_camera_sees_from_above(ShapeKind shape, float x, float y, float z, float tx, float ty, float tz, Silhouette expected) =>
        Assert.Equal(expected, Silhouettes.FromAbove(shape, new Vector3(x, y, z), new Vector3(tx, ty, tz)));
}
