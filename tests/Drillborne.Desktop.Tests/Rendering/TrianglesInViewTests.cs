using System.Numerics;
using Drillborne.Desktop.Rendering;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The triangles a large mesh is drawn with: none that reaches the view may be left out (the picture would
/// lose a piece), those kept stay in their order (the depth test keeps the first of equal depths), and
/// those wholly off to one side are left out.
/// </summary>
public class TrianglesInViewTests
{
    // A grid like a ground chunk (51 × 26 vertices, 0.4 apart), gently bumped.
    private static (Vector3[] Positions, int[] Triangles) Grid(Random random)
    {
        const int columns = 51, rows = 26;
        var positions = new Vector3[columns * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                positions[r * columns + c] = new Vector3(-10f + c * 0.4f, (float)random.NextDouble() * 0.6f - 0.5f, -5f + r * 0.4f);
        var triangles = new List<int>();
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < columns; c++)
            {
                int i = r * columns + c;
                triangles.AddRange([i, i + columns, i + 1, i + 1, i + columns, i + columns + 1]);
            }
        return (positions, triangles.ToArray());
    }

    private static bool InView(Vector3 p, Matrix4x4 mvp)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), mvp);
        return c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && MathF.Abs(c.Z) <= c.W;
    }

    // Points across a triangle: its corners, edge points and inner points.
    private static IEnumerable<Vector3> Across(Vector3 a, Vector3 b, Vector3 c)
    {
        const int steps = 6;
        for (int i = 0; i <= steps; i++)
            for (int j = 0; i + j <= steps; j++)
            {
                float u = i / (float)steps, v = j / (float)steps;
                yield return a + (b - a) * u + (c - a) * v;
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_triangle_reaching_the_view_is_kept_in_order_and_those_far_off_are_left_out(int seed)
    {
        var random = new Random(seed);
        var (positions, triangles) = Grid(random);
        var outcodes = new byte[positions.Length];
        var kept = new ushort[triangles.Length];
        int farOffSeen = 0;
        for (int round = 0; round < 40; round++)
        {
            // A camera above the chunk looking down (the play view), moved and turned at random so that the
            // view's sides and ends cross the chunk anywhere, sometimes missing it.
            var eye = new Vector3((float)random.NextDouble() * 30f - 15f, 6f + (float)random.NextDouble() * 30f, (float)random.NextDouble() * 24f - 12f);
            var target = eye + new Vector3((float)random.NextDouble() * 8f - 4f, -20f, (float)random.NextDouble() * 8f - 4f);
            var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitZ);
            var projection = Matrix4x4.CreatePerspectiveFieldOfView(0.4f + (float)random.NextDouble() * 0.6f, 0.5625f, 0.3f, 200f);
            var model = Matrix4x4.CreateRotationY((float)random.NextDouble() * 0.5f) * Matrix4x4.CreateTranslation(0f, 0.5f, (float)random.NextDouble() * 4f);
            var mvp = model * view * projection;

            int n = GpuMesh.TrianglesInView(positions, triangles, mvp, outcodes, kept);
            Assert.Equal(0, n % 3);

            // The kept triangles are whole source triangles, in the source order.
            int next = 0;
            var keptSet = new HashSet<int>();
            for (int k = 0; k < n; k += 3)
            {
                while (next < triangles.Length && (triangles[next] != kept[k] || triangles[next + 1] != kept[k + 1] || triangles[next + 2] != kept[k + 2])) next += 3;
                Assert.True(next < triangles.Length, "a kept triangle is not the next source triangle");
                keptSet.Add(next / 3);
                next += 3;
            }

            for (int t = 0; t < triangles.Length / 3; t++)
            {
                var (a, b, c) = (positions[triangles[3 * t]], positions[triangles[3 * t + 1]], positions[triangles[3 * t + 2]]);
                bool reaches = Across(a, b, c).Any(p => InView(p, mvp));
                if (reaches) Assert.True(keptSet.Contains(t), $"triangle {t} reaches the view but was left out (round {round})");
                // Far beyond a side: every corner more than a fifth of the view's half-width past the same side.
                var clips = new[] { a, b, c }.Select(p => Vector4.Transform(new Vector4(p, 1f), mvp)).ToArray();
                bool farOff = clips.All(q => q.X > q.W * 1.2f) || clips.All(q => q.X < -q.W * 1.2f)
                    || clips.All(q => q.Y > q.W * 1.2f) || clips.All(q => q.Y < -q.W * 1.2f);
                if (farOff)
                {
                    farOffSeen++;
                    Assert.False(keptSet.Contains(t), $"triangle {t} lies far beyond a side of the view but was kept (round {round})");
                }
            }
        }
        Assert.True(farOffSeen > 0, "no round had triangles off the view");
    }
}
