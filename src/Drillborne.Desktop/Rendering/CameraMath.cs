using System.Numerics;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// View and projection matrices that reproduce the engine camera's own projection
/// (<c>Drillborne.Engine.Camera.WorldToScreenPoint</c>): the camera looks along its local +z with +x to
/// the right of the screen and +y up. That is a mirror image of OpenGL's habit (looking along -z), so
/// the projection flips handedness and front faces reach the rasteriser wound clockwise; the renderer
/// culls accordingly. Matrices here use System.Numerics' row-vector convention (p' = p · M); raylib
/// wants them transposed (see <see cref="ToRaylib"/>).
/// </summary>
public static class CameraMath
{
    /// <summary>World to camera-local: the inverse of the camera's rotation and position (its scale is ignored, as the engine does).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>
    /// Camera-local to clip space for a vertical field of view in degrees: x and y divide by the distance
    /// in front (local z), and depth runs from -1 at the near plane to +1 at the far plane.
    /// </summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float a = aspect > 0 ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Where a world point lands on the logical screen (origin bottom-left), and whether it lies in front of the camera.</summary>
    public static (Vector2 Screen, bool InFront) Project(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (MathF.Abs(clip.W) < 1e-9f) return (new Vector2(float.NaN), false);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return (new Vector2((ndc.X + 1f) * 0.5f * screenWidth, (ndc.Y + 1f) * 0.5f * screenHeight), clip.W > 0);
    }

    /// <summary>raylib stores matrices in the transposed layout of System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
