using System.Collections;

namespace Drillborne.Engine;

/// <summary>
/// A script attached to a scene object. The world calls, in a fixed order documented in docs/ARCHITECTURE.md:
/// <see cref="OnCreate"/> when the object is made (or, for a scene, once the whole scene is built; for an
/// object made hidden, when it is first shown), <see cref="OnStart"/> once before its first physics step or frame,
/// <see cref="OnPhysicsStep"/> per fixed step, <see cref="OnFrame"/> per frame, trigger enter and leave,
/// application pause and focus, and <see cref="OnDestroyed"/> when the object is removed.
/// Only behaviours that are enabled and whose object is shown in the hierarchy receive steps and frames.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>A disabled behaviour gets no start, steps or frames (its object's other parts go on).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World.BehaviourFlagsChanged();
        }
    }

    // Whether the type has a frame or a physics-step moment of its own (set as it joins the world, and copied
    // with the rest of a template's part: a copy joins with them known).
    internal bool HasFrameMoment, HasStepMoment, MomentsKnown;

    public bool isActiveAndEnabled => _enabled && Owner is { IsDestroyed: false } owner && owner.activeInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnDestroyed() { }

    // Short-hands for the services every behaviour uses; all of them belong to the world, none is static.
    protected GameTime Time => World.Time;
    protected InputState Input => World.Input;
    protected IPreferenceStore Store => World.Store;
    protected ILog Log => World.Log;
    protected GameRandom Random => World.Random;
    protected GameRandom CosmeticRandom => World.CosmeticRandom;

    /// <summary>Starts a timed sequence owned by this behaviour. It runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    /// <summary>Stops one sequence of this behaviour.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every timed sequence this behaviour started.</summary>
    public void StopAllSequences() => World.Sequences.StopAll(this);

    public GameObject Instantiate(GameObject template) => World.Instantiate(template);
    public GameObject Instantiate(GameObject template, Transform parent) => World.Instantiate(template, parent);
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Instantiate(template, position, rotation, parent);
    public void Destroy(GameObject? target, float delay = 0f) => World.Destroy(target, delay);
}
