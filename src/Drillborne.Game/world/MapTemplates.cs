using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Builds the map generator's templates from the content: the ground segment, the mine templates and the
/// trap templates. Pure builders; they hold no state. Templates live under a hidden holder (or, for traps,
/// are hidden themselves), so their behaviours never run; the generator's copies come out shown.
/// </summary>
public static class MapTemplates
{
    /// <summary>Length of one ground segment along the path; consecutive segments lie this far apart and join.</summary>
    public const float SegmentLength = 50f;
    /// <summary>
    /// Width of the ground across the path: the contents spread ±8 m and the vehicle steers within ±6.5 m,
    /// so ±10 m leaves a margin for the block sizes and for the camera's 13-unit-wide view.
    /// </summary>
    public const float SegmentWidth = 20f;
    /// <summary>
    /// Length of one ground chunk. Each chunk is its own mesh, so the renderer can skip the chunks out of the
    /// camera's view (about 23 units along the path), and a dent only rewrites the chunks the carver touches.
    /// Must divide <see cref="SegmentLength"/>.
    /// </summary>
    public const float ChunkLength = 10f;
    /// <summary>
    /// Distance between neighbouring ground vertices. The carver's dents have a radius of 1.3 in rings of 0.13;
    /// at 0.4 a dent spans about seven vertices across, enough for a round tunnel. Must divide
    /// <see cref="SegmentWidth"/> and <see cref="ChunkLength"/>.
    /// </summary>
    public const float VertexSpacing = 0.4f;
    /// <summary>Length of the generator's trap accumulator array.</summary>
    public const int CreatorLength = 4;

    /// <summary>Chunks per segment.</summary>
    public static int ChunkCount => (int)MathF.Round(SegmentLength / ChunkLength);
    /// <summary>Vertices across the path in one chunk.</summary>
    public static int ChunkColumns => (int)MathF.Round(SegmentWidth / VertexSpacing) + 1;
    /// <summary>Vertices along the path in one chunk (neighbouring chunks share their edge rows' positions).</summary>
    public static int ChunkRows => (int)MathF.Round(ChunkLength / VertexSpacing) + 1;

    /// <summary>Name of the break sound clip.</summary>
    public const string BreakClip = "break";

    /// <summary>Name of the explosion's sound clip.</summary>
    public const string BlastClip = "boom";

    /// <summary>How hard an explosion shakes the view (world units) and for how long (seconds).</summary>
    public const float BlastShake = 0.45f, BlastShakeSeconds = 0.4f;

    /// <summary>Colour of the break labels: a warm white that reads over every ground and every ore.</summary>
    public static readonly Colour LabelColour = Colour.FromHex("#fff1c9");

    /// <summary>Font size of the break labels, logical units: about the height of an ore on screen.</summary>
    public const float LabelSize = 36f;

    /// <summary>The ground material shared by all segments.</summary>
    public static Material GroundMaterial()
    {
        var m = new Material("ground");
        m.SetColor("_BaseColor", GroundGradient().Evaluate(0f));
        return m;
    }

    /// <summary>
    /// Ground colour by depth. The generator evaluates it at depth × 0.0003, so the keys span the first
    /// 3333 m: topsoil, clay at about 1000 m, grey stone at 2000 m, dark basalt from 3333 m on.
    /// </summary>
    public static Gradient GroundGradient() => new(
        (0f, Colour.FromHex("#8a5a35")),
        (0.3f, Colour.FromHex("#7a4636")),
        (0.6f, Colour.FromHex("#55505a")),
        (1f, Colour.FromHex("#2b2530")));

    /// <summary>
    /// The segment template: an active object under <paramref name="holder"/> centred on its own origin, with
    /// <see cref="ChunkCount"/> ground chunks laid along z (tag DeformableMesh, layer Ground), each with a
    /// renderer on <paramref name="meshmate"/>, a mesh collider and a mesh deformer. The chunks share one grid
    /// mesh, frozen; each copy's deformer takes a private copy of it at its first dent.
    /// </summary>
    public static GameObject Plane(World world, Transform holder, Material meshmate)
    {
        RequireHidden(holder);
        var plane = world.Create("Plane", holder);
        var grid = MeshBuilder.Grid(SegmentWidth, ChunkLength, ChunkColumns, ChunkRows);
        grid.name = "ground-chunk";
        // Shared by every chunk of every segment; a chunk's deformer copies it at its first dent.
        grid.Freeze();
        int groundLayer = world.Layers.NameToLayer(Layers.Ground);
        for (int i = 0; i < ChunkCount; i++)
        {
            var chunk = world.Create("Chunk" + i, plane.transform);
            chunk.tag = Tags.DeformableMesh;
            chunk.layer = groundLayer;
            chunk.transform.localPosition = new Vector3(0f, 0f, -SegmentLength / 2f + ChunkLength * (i + 0.5f));
            var renderer = chunk.AddComponent<MeshRenderer>();
            renderer.mesh = grid;
            renderer.material = meshmate;
            chunk.AddComponent<MeshCollider>().sharedMesh = grid;
            var deformer = chunk.AddComponent<MeshDeformer>();
            deformer.recalculateNormals = true;
            deformer.collisionDetection = true;
        }
        return plane;
    }

    /// <summary>
    /// The mine holder (<c>resourcess</c>) under <paramref name="holder"/>, one active child template per mine
    /// kind in content order. The icons, health bar, effects and break sound the templates refer to are made
    /// under <paramref name="holder"/> beside it, so mine copies share them instead of carrying them along.
    /// </summary>
    public static GameObject Mines(World world, Transform holder, IReadOnlyList<MineKind> kinds, string breakLabel = MapContent.DefaultBreakLabel)
    {
        RequireHidden(holder);
        var resourcess = world.Create("resourcess", holder);
        var shared = world.Create("MineParts", holder).transform;

        var bar = world.Create("MineBar", shared);
        var slider = bar.AddComponent<Slider>();
        slider.size = new Vector2(110, 16);

        var sound = world.Create("BreakSound", shared).AddComponent<SoundSource>();
        sound.clip = BreakClip;
        sound.playOnAwake = true;

        foreach (var kind in kinds)
        {
            var look = kind.Look;
            var icon = world.Create("Icon " + look.Icon, shared);
            var image = icon.AddComponent<Image>();
            image.sprite = look.Icon;
            image.color = look.Colour;
            image.size = new Vector2(48, 48);

            var hit = Burst(world, shared, "Hit " + kind.Name, look.Colour, count: 6, size: 0.15f, speed: 2.5f, life: 0.5f);
            var broken = Burst(world, shared, "Break " + kind.Name, look.Colour, count: 18, size: 0.3f, speed: 4f, life: 0.8f);

            GameObject? label = null;
            if (kind.Amount > 0 && look.Label is not null)
            {
                label = world.Create("Label " + kind.Name, shared);
                var floating = label.AddComponent<FloatingLabel>();
                floating.color = LabelColour;
                floating.size = LabelSize;
            }

            var go = world.Create("Mine " + kind.Name, resourcess.transform);
            go.tag = Tags.Mine;
            go.transform.position = new Vector3(0f, kind.Height, 0f);
            go.AddComponent<SphereCollider>().radius = 0.5f * MathF.Max(look.Size.X, MathF.Max(look.Size.Y, look.Size.Z));
            var mine = go.AddComponent<Mine>();
            mine.val = kind.Val;
            mine.hp = kind.Hp;
            mine.amount = kind.Amount;
            mine.minmeter = kind.MinMeter;
            mine.maxmeter = kind.MaxMeter;
            mine.mine = icon;
            mine.barobj = bar;
            mine.particle = hit;
            mine.breakparticle = broken;
            mine.sound = sound;
            mine.label = label;
            mine.labelFormat = breakLabel;
            mine.labelName = look.Label ?? kind.Name;

            // Mine copies are tipped by (-90, 0, a); the look turns back upright so that its local y stands up,
            // then takes the content's own turn.
            var body = world.Create("Look", go.transform);
            body.transform.localRotation = Rotations.Euler(90f, 0f, 0f) * Rotations.Euler(look.Turn);
            AddLook(body, look);
        }
        return resourcess;
    }

    /// <summary>
    /// The trap templates, made hidden under the generator's object in content order (so the generator's own
    /// children hold them and t[k] is content trap k). Their effects and sounds sit under
    /// <paramref name="holder"/>. No template names the vehicle: traps find it by tag.
    /// </summary>
    public static Trap[] Traps(World world, Transform generator, Transform holder, IReadOnlyList<TrapKind> kinds)
    {
        RequireHidden(holder);
        var shared = world.Create("TrapParts", holder).transform;
        var enterSound = world.Create("TrapSound", shared).AddComponent<SoundSource>();
        enterSound.clip = "trap";
        enterSound.playOnAwake = true;
        var fuseSound = world.Create("FuseSound", shared).AddComponent<SoundSource>();
        fuseSound.clip = "fuse";
        fuseSound.playOnAwake = true;

        var traps = new Trap[kinds.Count];
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            var go = world.Create("Trap " + kind.Name, generator);
            go.SetActive(false);
            go.transform.position = new Vector3(0f, kind.Height, 0f);
            go.AddComponent<SphereCollider>().radius = kind.Radius;
            var body = world.Create("Look", go.transform);
            body.transform.localRotation = Rotations.Euler(kind.Look.Turn);
            AddLook(body, kind.Look);

            var trap = go.AddComponent<Trap>();
            trap.traptype = kind.Type;
            trap.fuel = kind.Fuel;
            trap.hp = kind.Hp;
            trap.lava = kind.Lava;
            trap.sound = enterSound.gameObject;
            // An explosion burns in the colours of the lit fuse's warning, not in the dark of the pocket.
            var blastColour = kind.Type == Traptype.explodegas && kind.Warning is { } lit ? lit.Colour.WithAlpha(1f) : kind.Look.Colour;
            trap.trigeffect = Burst(world, shared, "Blast " + kind.Name, blastColour, count: 30, size: 0.4f, speed: 6f, life: 0.7f);
            if (kind.Type == Traptype.explodegas) MakeExplosion(trap.trigeffect, blastColour);

            if (kind.Type == Traptype.explodegas)
            {
                var fuse = world.Create("explodedetect", go.transform);
                fuse.AddComponent<SphereCollider>().radius = kind.FuseRadius;
                var detect = fuse.AddComponent<explodedetect>();
                detect.t = trap;
                detect.time = kind.FuseTime;
                detect.sound = fuseSound.gameObject;
                // Shown when the fuse is lit; it belongs to each copy, so it is copied with the trap.
                var warning = world.Create("Warning", fuse.transform);
                var ps = warning.AddComponent<ParticleSystem>();
                ps.looping = true;
                ps.startColor = Colour.FromHex("#ff3b2f");
                ps.rateOverTime = 25f;
                ps.startSize = 0.2f;
                ps.spreadAngle = 180f;
                ps.gravity = Vector3.Zero;
                ps.maxParticles = 48;
                if (kind.Warning is { } look) AddLook(warning, look);
                warning.SetActive(false);
                detect.eff = warning;
            }
            traps[k] = trap;
        }
        return traps;
    }

    /// <summary>The trap templates, with their effects under a hidden holder made beside them under the generator.</summary>
    public static Trap[] Traps(World world, Transform generator, IReadOnlyList<TrapKind> kinds)
    {
        var parts = world.Create("TrapEffects", generator);
        parts.SetActive(false);
        return Traps(world, generator, parts.transform, kinds);
    }

    /// <summary>
    /// Fills a generator's scene values: <c>Plane</c> and <c>resourcess</c> under <paramref name="holder"/>
    /// (hidden here if it is not already), the trap templates under the generator, <c>meshmate</c>,
    /// <c>matercolor</c> and <c>creator</c>. <c>player</c> and <c>parent</c> stay with the scene. Call inside
    /// the scene build, so the generator gathers its templates once they all exist.
    /// </summary>
    public static void Equip(World world, Resourcegenerte generator, Transform holder, MapContent content)
    {
        holder.gameObject.SetActive(false);
        var material = GroundMaterial();
        generator.meshmate = material;
        generator.matercolor = GroundGradient();
        generator.Plane = Plane(world, holder, material);
        generator.resourcess = Mines(world, holder, content.Mines, content.BreakLabel);
        Traps(world, generator.transform, holder, content.Traps);
        generator.creator = new int[CreatorLength];
    }

    // Templates must not come alive: their deformers, effects and sounds would run where they stand.
    private static void RequireHidden(Transform holder)
    {
        if (holder.gameObject.activeInHierarchy)
            throw new ArgumentException($"templates need a hidden holder; {holder.gameObject.name} is shown", nameof(holder));
    }

    /// <summary>The look components a look block asks for, on <paramref name="go"/>: the shape, and its glow, pulse, halo and badge where given.</summary>
    public static void AddLook(GameObject go, MapLook look)
    {
        var shape = go.AddComponent<Shape>();
        shape.kind = look.Shape;
        shape.size = look.Size;
        shape.color = look.Colour;
        if (look.Glow > 0f) go.AddComponent<Glow>().amount = look.Glow;
        if (look.Pulse is { } p)
        {
            var pulse = go.AddComponent<Pulse>();
            pulse.rate = p.Rate;
            pulse.scale = p.Scale;
            pulse.alpha = p.Alpha;
            pulse.tint = p.Tint;
            pulse.tintAmount = p.TintAmount;
        }
        if (look.Halo is { } h)
        {
            var halo = go.AddComponent<Halo>();
            halo.radius = h.Radius;
            halo.thickness = h.Thickness;
            halo.color = h.Colour;
            halo.offset = new Vector3(0f, h.Height, 0f);
            halo.pulseRate = h.PulseRate;
            halo.pulseAmount = h.PulseAmount;
            halo.rippleTo = h.RippleTo;
            halo.glow = h.Glow;
            if (h.Edge is { } edge)
            {
                halo.edgeColor = edge;
                halo.edgeWidth = h.EdgeWidth;
            }
        }
        if (look.Marker is { } m)
        {
            var marker = go.AddComponent<WorldMarker>();
            marker.badge = m.Badge;
            marker.icon = m.Icon ?? "";
            marker.color = m.IconColour ?? look.Colour;
            marker.badgeColor = m.Fill ?? Colour.Clear;
            marker.screenOffset = m.Offset;
            marker.size = m.Size;
            marker.pulseRate = m.PulseRate;
        }
    }

    /// <summary>Turns a burst into an explosion: a shock ring runs out from it, and it shakes the view and booms when a copy appears.</summary>
    private static void MakeExplosion(GameObject burst, Colour colour)
    {
        // One ring over the copy's second of life, bright inside a dark edge so it reads on any ground.
        var ring = burst.AddComponent<Halo>();
        ring.radius = 0.6f;
        ring.rippleTo = 4.5f;
        ring.pulseRate = 1f;
        ring.once = true;
        ring.thickness = 0.45f;
        ring.color = colour;
        ring.edgeColor = Colour.FromHex("#2a0a04");
        ring.edgeWidth = 0.2f;
        var shake = burst.AddComponent<ShakeOnAppear>();
        shake.amplitude = BlastShake;
        shake.seconds = BlastShakeSeconds;
        var boom = burst.AddComponent<SoundSource>();
        boom.clip = BlastClip;
        boom.volume = 0.9f;
        boom.playOnAwake = true;
    }

    /// <summary>A one-shot burst effect template (plays when a copy is made).</summary>
    private static GameObject Burst(World world, Transform parent, string name, Colour colour, int count, float size, float speed, float life)
    {
        var go = world.Create(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.looping = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0f;
        ps.burst = count;
        ps.maxParticles = count;
        ps.startColor = colour;
        ps.endColor = colour.WithAlpha(0f);
        ps.startSize = size;
        ps.startSpeedMin = speed * 0.5f;
        ps.startSpeedMax = speed;
        ps.startLifetimeMin = life * 0.6f;
        ps.startLifetimeMax = life;
        ps.spreadAngle = 70f;
        return go;
    }
}
