using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A spawner prototype: while the player is within <see cref="Reach"/> of the spawn point, the point moves
/// <see cref="Spacing"/> further along +z and an unrotated copy of a template, chosen uniformly, is placed
/// there; at most one copy per frame.
/// </summary>
public sealed class ObjectSpawn : Behaviour
{
    public const float Reach = 120f;
    public const float Spacing = 30f;

    public GameObject? player;
    /// <summary>The templates copies are chosen from.</summary>
    public GameObject[] obstacles = Array.Empty<GameObject>();

    // State.
    public Vector3 spawnObstaclePos = Vector3.Zero;

    protected override void OnFrame()
    {
        if (player is null || obstacles.Length == 0) return;
        if (Vector3.Distance(player.transform.position, spawnObstaclePos) >= Reach) return;
        spawnObstaclePos = new Vector3(0f, 0f, spawnObstaclePos.Z + Spacing);
        var template = obstacles[Random.Range(0, obstacles.Length)];
        Instantiate(template, spawnObstaclePos, Quaternion.Identity);
    }
}
