using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A hazard or pickup in the ground, reacting to the vehicle's trigger volume: a fuel pickup refills part of
/// the tank, an explosive gas pocket blows up on contact, a lava pool drains fuel and hull rating every 0.2
/// seconds while the vehicle is inside, a gas cloud scrambles the steering while it is inside. No trap
/// harms the vehicle while the run controller's <c>loading</c> is set (pauses, countdowns, rocket boost),
/// and no pickup refills a run that has stopped.
/// </summary>
public sealed class Trap : Behaviour
{
    private const float TickSeconds = 0.2f;

    /// <summary>The kind of trap.</summary>
    public Traptype traptype;
    /// <summary>Lava: fuel added per tick (negative drains). Gas: seconds of confusion added per tick.</summary>
    public float fuel;
    /// <summary>Added to the vehicle's hull rating at each lava tick and at an explosion.</summary>
    public float hp;
    /// <summary>Explosion effect.</summary>
    public GameObject? trigeffect;
    /// <summary>Tick timer.</summary>
    public float time;
    /// <summary>The vehicle while it is inside a lava pool or gas cloud.</summary>
    public GameObject? player;
    /// <summary>The tick runs only while this is set.</summary>
    public bool lava;
    /// <summary>Entry sound.</summary>
    public GameObject? sound;

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.gameObject;
        if (!entering.CompareTag(Tags.Player)) return;

        if (sound is not null) Destroy(Instantiate(sound, transform.position, Quaternion.Identity), 1f);

        switch (traptype)
        {
            case Traptype.fuel:
            {
                var controller = Controller();
                if (controller?.vehicle is null) break;
                // A run stopped by its empty tank stays stopped: a pickup the last motion carried it into
                // would otherwise refill the tank under the continue offer and freeze it.
                if (!controller.game) break;
                controller.vehicle.fuelrecover();
                HitEffect(controller, 2f);
                break;
            }
            case Traptype.explodegas:
                effs();
                explode();
                break;
            case Traptype.lava:
            case Traptype.gas:
                player = entering;
                break;
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) player = null;
    }

    protected override void OnPhysicsStep()
    {
        if (!player.Exists() || !lava) return;

        time -= Time.deltaTime;
        if (time > 0f) return;

        var controller = Controller();
        if (controller is not null && !controller.loading)
        {
            switch (traptype)
            {
                case Traptype.gas:
                    controller.movehack(fuel);
                    break;
                case Traptype.lava when controller.vehicle is not null:
                {
                    var v = controller.vehicle;
                    v.fuel = MathF.Max(v.fuel + fuel, 0f);
                    v.HP += hp;
                    if (!controller.boken())
                    {
                        v.fuel = MathF.Max(v.fuel + fuel * 0.5f, 0f);
                        var sparks = controller.hitparticle;
                        if (sparks is not null)
                        {
                            var copy = Instantiate(sparks, controller.transform.position, Quaternion.Identity, controller.transform);
                            sparks.SetActive(true);
                            Destroy(copy, 0.5f);
                        }
                    }
                    break;
                }
            }
        }

        time = TickSeconds;
    }

    /// <summary>A copy of the explosion effect at the trap, removed after a second.</summary>
    public void effs()
    {
        if (trigeffect is null) return;
        Destroy(Instantiate(trigeffect, transform.position, Quaternion.Identity), 1f);
    }

    /// <summary>Blows the trap: tries to break the combo, costs fuel and hull unless traps are harmless, and removes the trap.</summary>
    public void explode()
    {
        // A trap blows once, even if its fuse and a contact fall in the same step.
        if (IsDestroyed) return;

        var player = World.FindWithTag(Tags.Player);
        player?.GetComponent<Combo>()?.resetcombo();

        var controller = player?.GetComponent<Drillmovement>();
        if (controller?.vehicle is not null && !controller.loading)
        {
            var v = controller.vehicle;
            v.fuel = MathF.Max(v.fuel - 25f, 0f);
            v.HP += hp;
            Log.Info("damaged");
            if (!controller.boken())
            {
                v.fuel = MathF.Max(v.fuel - 10f, 0f);
                HitEffect(controller, 1f);
            }
        }

        Destroy(gameObject);
    }

    /// <summary>A shown copy of the vehicle's damage sparks on the vehicle, removed after the given time.</summary>
    private void HitEffect(Drillmovement controller, float seconds)
    {
        var sparks = controller.hitparticle;
        if (sparks is null) return;
        var copy = Instantiate(sparks, controller.transform.position, Quaternion.Identity, controller.transform);
        copy.SetActive(true);
        Destroy(copy, seconds);
    }

    private Drillmovement? Controller() => World.Run();
}
