using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

#pragma warning disable CS8981 // the class keeps the name the scene data uses
/// <summary>
/// Proximity fuse of an explosive trap: a wider volume that lights a fuse when the vehicle first enters
/// it. When the fuse has burnt down the trap blows if the vehicle is still inside, else it simply vanishes.
/// A fuse is lit once and fires once.
/// </summary>
public sealed class explodedetect : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The trap this fuse belongs to.</summary>
    public Trap? t;
    /// <summary>Warning effect shown when the fuse is lit.</summary>
    public GameObject? eff;
    /// <summary>The vehicle is inside the fuse volume.</summary>
    public bool bom;
    /// <summary>The fuse is lit.</summary>
    public bool enter;
    /// <summary>Seconds of fuse left.</summary>
    public float time = 3f;
    /// <summary>Entry sound.</summary>
    public GameObject? sound;
    /// <summary>The fuse has fired.</summary>
    public bool b;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Player)) return;
        if (sound is not null)
        {
            var copy = Instantiate(sound, transform.position, Quaternion.Identity);
            Destroy(copy, 2f);
        }
        if (!enter)
        {
            enter = true;
            eff?.SetActive(true);
        }
        bom = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) bom = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!enter) return;
        if (time > 0f)
        {
            time -= Time.deltaTime;
            return;
        }
        if (b) return;
        b = true;
        if (!t.Exists()) return;
        t!.effs();
        if (bom) t.explode();
        else Destroy(t.gameObject, 0.1f);
    }
}
