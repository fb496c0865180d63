using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Whether the ground chunks drawn this frame cover the camera's whole view, so that none of the camera's
/// background can show and the play area need not be filled under them (on a software renderer every
/// filled pixel counts). Judged from the view's corners, edges and inside, each followed down to the
/// undug surface of the ground: every one must land on a drawn chunk.
/// </summary>
internal sealed class GroundCover
{
    private const int Samples = 5;

    private readonly List<(float MinX, float MaxX, float MinZ, float MaxZ, float Top)> _chunks = new();

    public void Clear() => _chunks.Clear();

    /// <summary>A drawn ground chunk: its mesh bounds and model matrix. Turned chunks are not counted.</summary>
    public void Add(Bounds local, Matrix4x4 model)
    {
        // Only a chunk that is merely moved and scaled keeps its x-z rectangle lined up with the axes.
        if (model.M12 != 0f || model.M13 != 0f || model.M21 != 0f || model.M23 != 0f || model.M31 != 0f || model.M32 != 0f) return;
        var a = Vector3.Transform(local.Min, model);
        var b = Vector3.Transform(local.Max, model);
        _chunks.Add((MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>True when every sample of the view (in the logical screen's units, the camera moved by <paramref name="shake"/>) meets a drawn chunk.</summary>
    public bool Covers(Camera camera, Vector2 screen, Vector3 shake)
    {
        if (_chunks.Count == 0) return false;
        for (int i = 0; i < Samples; i++)
            for (int j = 0; j < Samples; j++)
            {
                var ray = camera.ScreenPointToRay(new Vector2(screen.X * i / (Samples - 1), screen.Y * j / (Samples - 1)));
                if (!Lands(ray with { Origin = ray.Origin + shake })) return false;
            }
        return true;
    }

    private bool Lands(Ray ray)
    {
        if (ray.Direction.Y >= 0f) return false;
        foreach (var c in _chunks)
        {
            float t = (c.Top - ray.Origin.Y) / ray.Direction.Y;
            if (t < 0f) continue;
            var p = ray.GetPoint(t);
            if (p.X >= c.MinX && p.X <= c.MaxX && p.Z >= c.MinZ && p.Z <= c.MaxZ) return true;
        }
        return false;
    }
}
