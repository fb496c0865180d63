using System.Runtime.CompilerServices;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The drill's contact detector: the mines (tag Mine) the drill has touched, in order of first contact.
/// A mine stays in the list until it has been destroyed; every 0.4 seconds the list drops the ones that
/// are gone.
/// </summary>
public sealed class Drilldetect : Behaviour
{
    /// <summary>Purge period in seconds.</summary>
    public const float PurgeSeconds = 0.4f;

    /// <summary>Mines in contact with the drill, in order of first contact.</summary>
    public List<GameObject> gl = new();
    /// <summary>Purge timer.</summary>
    public float time;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(Tags.Mine) && !gl.Contains(go)) gl.Add(go);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        time += Time.deltaTime;
        if (time <= PurgeSeconds) return;
        if (gl.Count > 0) Purge();
        time = 0f;
    }

    // Destroyed mines drop out, order kept. The list is replaced (never changed in place) and only when
    // something is to drop, sized to what is left.
    private void Purge()
    {
        int alive = 0;
        for (int i = 0; i < gl.Count; i++)
            if (gl[i].Exists()) alive++;
        if (alive == gl.Count) return;
        var kept = new List<GameObject>(alive);
        for (int i = 0; i < gl.Count; i++)
            if (gl[i].Exists()) kept.Add(gl[i]);
        gl = kept;
    }

    /// <summary>
    /// The drill effect on mine <c>gl[i]</c>: a copy of the mine's particle object at the point of its
    /// collider bounds nearest the drill, raised by 1 and pulled back by 0.5 along z, turned half round
    /// about the vertical axis from the drill's heading; it goes after 1.2 seconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void drilleffect(int i)
    {
        if (i < 0 || i >= gl.Count) return;
        var go = gl[i];
        if (!go.Exists()) return;
        var particle = go.GetComponent<Mine>()?.particle;
        if (particle is null) return;

        var here = transform.position;
        var collider = go.GetComponent<Collider>();
        var point = collider is not null ? collider.ClosestPointOnBounds(here) : go.transform.position;
        var rotation = Rotations.Euler(0f, 180f, 0f) * transform.rotation;
        var copy = Instantiate(particle, point + new Vector3(0f, 1f, -0.5f), Quaternion.Normalize(rotation));
        Destroy(copy, 1.2f);
    }
}
