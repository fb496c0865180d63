using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The vehicle of the play scene and what the rest of the scene wires to it.</summary>
public sealed record PlayVehicleParts(GameObject Root, Drillmovement Run, Combo Combo, Drilldetect Drill, CameraDig Carver);

/// <summary>
/// Builds the vehicle (tag Player): body, trigger, run controller, combo meter, the drill's contact
/// detector at the tip, the ground carver, the five assembled body models, and the effects and sounds
/// the run controller and the combo meter use. The panels and widgets are wired by the display builder.
/// </summary>
public static class PlayVehicle
{
    /// <summary>Radius of the drill tip's contact volume.</summary>
    public const float DrillRadius = 0.7f;
    /// <summary>Radius of the carver's volume, which finds the ground segments around the drill.</summary>
    public const float CarverRadius = 1.5f;

    /// <param name="templates">A hidden holder: templates under it are shown themselves, so their copies are live at once.</param>
    public static PlayVehicleParts Build(World world, PartCatalog catalog, Transform templates)
    {
        var v = world.Create("Vehicle");
        v.tag = Tags.Player;
        v.transform.position = new Vector3(0, 1, 0);
        v.transform.rotation = Rotations.Euler(0, 180, 0);
        v.AddComponent<Rigidbody>();
        var hull = v.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.6f, 1f, 2.2f);
        hull.center = new Vector3(0, 0.5f, 0);

        var run = v.AddComponent<Drillmovement>();
        var combo = v.AddComponent<Combo>();
        v.AddComponent<FocusPause>();
        v.AddComponent<EscapePause>();
        v.AddComponent<RunSounds>();

        var drillObject = world.Create("Drill Tip", v.transform);
        drillObject.transform.localPosition = VehicleModel.DrillTip;
        drillObject.AddComponent<SphereCollider>().radius = DrillRadius;
        var drill = drillObject.AddComponent<Drilldetect>();

        var carverObject = world.Create("Ground Carver", v.transform);
        carverObject.transform.localPosition = new Vector3(0, 0.5f, 1.3f);
        carverObject.AddComponent<SphereCollider>().radius = CarverRadius;
        var carver = carverObject.AddComponent<CameraDig>();

        run.GO_Bodies = VehicleModel.Bodies(world, v.transform, catalog);
        run.drill = drill;
        run.combo2 = combo;
        run.hitparticle = Sparks(world, v.transform);
        run.hackpart = Haze(world, v.transform);
        run.tap = Sound(world, templates, "Tap Sound", "tap", playOnAwake: true, clipLength: 0.25f);

        combo.pos = world.Create("Combo Anchor", v.transform).transform;
        combo.pos.localPosition = PlayLayout.ComboAnchor;
        combo.pos2 = world.Create("Combo Screen Anchor").transform;
        combo.eff1 = Burst(world, templates, "Top Grade Effect", Colour.FromHex("#ffd166"), 40, 7f);
        combo.eff2 = Burst(world, templates, "Combo Step Effect", Colour.FromHex("#f2a03d"), 14, 4f);
        combo.sound = Sound(world, templates, "Top Grade Sound", "topgrade", playOnAwake: true, clipLength: 0.8f);
        combo.bgm = Sound(world, v.transform, "Engine Sound", "engine", playOnAwake: true, loop: true);
        combo.rocket = Sound(world, v.transform, "Rocket Sound", "rocket", playOnAwake: false, loop: true);
        combo.spreadeff = RocketTrail(world, v.transform);

        return new PlayVehicleParts(v, run, combo, drill, carver);
    }

    private static SoundSource Sound(World world, Transform parent, string name, string clip, bool playOnAwake, bool loop = false, float clipLength = 0.5f)
    {
        var s = world.Create(name, parent).AddComponent<SoundSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        s.loop = loop;
        s.clipLength = clipLength;
        return s;
    }

    /// <summary>Damage sparks at the drill, shown while the vehicle is broken.</summary>
    private static GameObject Sparks(World world, Transform vehicle)
    {
        var go = world.Create("Hit Sparks", vehicle);
        go.transform.localPosition = new Vector3(0, 1.2f, 0.6f);
        var p = go.AddComponent<ParticleSystem>();
        p.looping = true;
        p.rateOverTime = 24f;
        p.startLifetimeMin = 0.25f;
        p.startLifetimeMax = 0.6f;
        p.startSpeedMin = 2f;
        p.startSpeedMax = 5f;
        p.startSize = 0.16f;
        p.spreadAngle = 55f;
        p.gravity = new Vector3(0, -9f, 0);
        p.startColor = Colour.FromHex("#ffcf5a");
        p.endColor = Colour.FromHex("#ff5a1f").WithAlpha(0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>The haze of confused steering: a tinted bubble around the vehicle with drifting wisps.</summary>
    private static GameObject Haze(World world, Transform vehicle)
    {
        var go = world.Create("Confusion Haze", vehicle);
        go.transform.localPosition = new Vector3(0, 0.9f, 0);
        UiKit.Shape(world, go.transform, "Bubble", ShapeKind.Sphere, Vector3.Zero, new Vector3(3.4f, 1.6f, 3.8f), new Colour(0.55f, 0.9f, 0.35f, 0.28f));
        var p = go.AddComponent<ParticleSystem>();
        p.looping = true;
        p.rateOverTime = 14f;
        p.startLifetimeMin = 0.8f;
        p.startLifetimeMax = 1.6f;
        p.startSpeedMin = 0.3f;
        p.startSpeedMax = 0.9f;
        p.startSize = 0.5f;
        p.spreadAngle = 180f;
        p.gravity = new Vector3(0, 0.4f, 0);
        p.particleShape = ShapeKind.Sphere;
        p.startColor = new Colour(0.6f, 0.95f, 0.4f, 0.5f);
        p.endColor = new Colour(0.6f, 0.95f, 0.4f, 0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>The rocket boost's trail behind the vehicle; the combo meter starts and stops it.</summary>
    private static GameObject RocketTrail(World world, Transform vehicle)
    {
        var go = world.Create("Rocket Trail", vehicle);
        go.transform.localPosition = new Vector3(0, 0.8f, -1.5f);
        go.transform.localRotation = Rotations.Euler(-90, 0, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.rateOverTime = 60f;
        p.startLifetimeMin = 0.3f;
        p.startLifetimeMax = 0.7f;
        p.startSpeedMin = 4f;
        p.startSpeedMax = 8f;
        p.startSize = 0.45f;
        p.spreadAngle = 14f;
        p.gravity = Vector3.Zero;
        p.maxParticles = 96;
        p.particleShape = ShapeKind.Sphere;
        p.startColor = Colour.FromHex("#ffb347");
        p.endColor = new Colour(0.35f, 0.35f, 0.38f, 0f);
        return go;
    }

    /// <summary>A one-shot burst template (the combo meter shows its copies).</summary>
    private static GameObject Burst(World world, Transform templates, string name, Colour colour, int count, float speed)
    {
        var go = world.Create(name, templates);
        var p = go.AddComponent<ParticleSystem>();
        p.duration = 0.2f;
        p.rateOverTime = 0f;
        p.burst = count;
        p.startLifetimeMin = 0.3f;
        p.startLifetimeMax = 0.6f;
        p.startSpeedMin = speed * 0.5f;
        p.startSpeedMax = speed;
        p.startSize = 0.25f;
        p.spreadAngle = 180f;
        p.gravity = new Vector3(0, -3f, 0);
        p.startColor = colour;
        p.endColor = colour.WithAlpha(0f);
        go.SetActive(false);
        return go;
    }
}
