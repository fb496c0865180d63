/*
 * Checks what blits between render textures leave in their texels when the graphics run on the CPU
 * device, and how temporaries are pooled. The drawing tests stamp and copy through one Graphics
 * and then read texels back with At or AssertHolds, which is where a copy that follows its source
 * too far would show. Stamp builds their brush material. The random test runs a long mix of stamps
 * and copies beside a plain float array shaded texel by texel; the others pin small cases with
 * numbers that can be worked out by hand.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>The headless graphics: copies that read through until written, stamps, the temporary pool.</summary>
public sealed class CpuGraphicsTests
{
    private readonly CaptureLog _log = new();
    private readonly Graphics _graphics;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the log and the pool start empty; the
    /// checks on PooledCount and on the single log line count on that.
    /// </summary>
    public CpuGraphicsTests() => _graphics = new Graphics(new CpuGraphicsDevice(_log));

    /// <summary>
    /// Centre and size are fractions of the texture, not texels: size 0.1 on a texture 200 wide
    /// reaches 20 texels from the centre.
    /// </summary>
    private static Material Stamp(float u, float v, float size = 0.1f, float strength = 0.5f)
    {
        var m = new Material("stamp", BrushStampShader.Name);
        m.SetVector("_Coordinate", new Vector4(u, v, 0, 0));
        m.SetFloat("_Size", size);
        m.SetFloat("_Strength", strength);
        return m;
    }

    /// <summary>
    /// The product is cut down to a texel index, so 0.25 on 64 reads texel 16. Keep u and v below
    /// 1, since 1 would give an index equal to the width.
    /// </summary>
    private Vector4 At(RenderTexture t, float u, float v) => t.ReadTexel(_graphics, (int)(u * t.width), (int)(v * t.height));

    [Fact]
    public void A_copy_keeps_what_its_source_held_when_the_source_is_stamped_afterwards()
    {
        var map = new RenderTexture(64, 64);
        var copy = new RenderTexture(64, 64);
        _graphics.Blit(map, map, Stamp(0.25f, 0.25f));
        _graphics.Blit(map, copy);

        // Stamped through its copy, as the track painting does, and then in place.
        _graphics.Blit(copy, map, Stamp(0.25f, 0.25f));
        // By now the map has had two dabs of 0.5 at (0.25, 0.25), which add up to 1, and one at
        // (0.75, 0.75). The copy must still hold the single first dab.
        _graphics.Blit(map, map, Stamp(0.75f, 0.75f));

        Assert.Equal(0.5f, At(copy, 0.25f, 0.25f).X, 1);
        Assert.Equal(0f, At(copy, 0.75f, 0.75f).X);
        Assert.Equal(1f, At(map, 0.25f, 0.25f).X, 1);
        Assert.Equal(0.5f, At(map, 0.75f, 0.75f).X, 1);
        // A stamp through a copy made before the last change starts from that copy.
        var other = new RenderTexture(64, 64);
        // Starting from the copy gives 0.5 at the first place; starting from the map as it is now
        // would give 1.
        _graphics.Blit(copy, other, Stamp(0.75f, 0.75f));
        Assert.Equal(0.5f, At(other, 0.25f, 0.25f).X, 1);
        Assert.Equal(0.5f, At(other, 0.75f, 0.75f).X, 1);
    }

    [Theory]
    // u, v of the probe, expected red after one dab at (0.5, 0.5) of radius 0.1 and strength 0.5
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.55f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.62f, 0f)]
    [InlineData(0.1f, 0.1f, 0f)]
    public void A_dab_is_strongest_at_its_centre_and_ends_at_its_radius(float u, float v, float red)
    {
        // With 200 texels a side the probe at 0.55 lies 10 texels from the centre, half the
        // radius, and gets half the strength, 0.25. The one at 0.62 is 24 texels away and gets
        // nothing.
        var map = new RenderTexture(200, 200);
        _graphics.Blit(map, map, Stamp(0.5f, 0.5f));
        var texel = At(map, u, v);
        // Both sides are rounded to one decimal, because shading happens at texel centres: the
        // probe at 0.5 reads texel 100, whose centre is at 0.5025, a little off the peak.
        Assert.Equal(red, texel.X, 1);
        // Red unless a colour is given: the alpha follows, green and blue stay.
        Assert.Equal((red, 0f, 0f), (texel.W, texel.Y, texel.Z), new ToleranceComparer());
    }

    [Fact]
    public void A_stretching_blit_and_a_coloured_dab_reach_the_whole_destination()
    {
        var small = new RenderTexture(8, 8);
        var red = Stamp(0.5f, 0.5f, 0.2f, 1f);
        red.SetVector("Color", new Vector4(0, 1, 0, 0));
        _graphics.Blit(small, small, red);
        var big = new RenderTexture(32, 32);
        _graphics.Blit(small, big);
        Assert.Equal(At(small, 0.5f, 0.5f), At(big, 0.5f, 0.5f));
        // The colour given is pure green, so the dab shows in Y instead of in the red that the
        // other tests read.
        Assert.True(At(big, 0.5f, 0.5f).Y > 0.5f);
        Assert.Equal(Vector4.Zero, At(big, 0.05f, 0.05f));
    }

    [Fact]
    public void A_shader_without_a_cpu_form_copies_and_is_said_once()
    {
        var a = new RenderTexture(16, 16);
        // The source needs something other than zero in it, or a blit that did nothing would pass
        // as a copy.
        _graphics.Blit(a, a, Stamp(0.5f, 0.5f));
        var b = new RenderTexture(16, 16);
        var unknown = new Material("odd", "NoSuchShader");
        _graphics.Blit(a, b, unknown);
        _graphics.Blit(a, b, unknown);
        Assert.Equal(At(a, 0.5f, 0.5f), At(b, 0.5f, 0.5f));
        Assert.Single(_log.Lines, l => l.Text.Contains("NoSuchShader"));
    }

    [Fact]
    public void Temporaries_are_reused_and_the_pool_keeps_no_more_than_its_limit()
    {
        var first = _graphics.GetTemporary(32, 32);
        _graphics.ReleaseTemporary(first);
        Assert.Same(first, _graphics.GetTemporary(32, 32));
        Assert.NotSame(first, _graphics.GetTemporary(32, 32, 0, RenderTextureFormat.ARGB32));

        // All of these are out at the same time, so none can be a reused one. Giving them back
        // fills the pool to its limit, and the three left over are released for good; blitting
        // from one of those throws.
        var many = Enumerable.Range(0, Graphics.PoolLimit + 3).Select(_ => _graphics.GetTemporary(16, 16)).ToList();
        many.ForEach(_graphics.ReleaseTemporary);
        Assert.Equal(Graphics.PoolLimit, _graphics.PooledCount);
        Assert.Equal(3, many.Count(t => t.IsReleased));
        Assert.Throws<InvalidOperationException>(() => _graphics.Blit(many.First(t => t.IsReleased), first));
    }

    [Fact]
    public void Stamps_the_device_keeps_for_later_read_as_if_each_had_been_drawn_at_once()
    {
        // Stamps through a pooled copy (as the track painting does) and in place, copies taken between them,
        // a read half-way and a stretching copy at the end: every texel equals the stamp's arithmetic done
        // texel by texel after each blit.
        const int size = 64;
        // The fixed seed makes each run draw the same stamps, so a failure can be repeated.
        var rng = new Random(5);
        var shader = new BrushStampShader();
        var map = new RenderTexture(size, size);
        var expected = new float[size * size * 4];
        var copies = new List<(RenderTexture Copy, float[] Held)>();
        for (int i = 0; i < 40; i++)
        {
            var m = Stamp(rng.NextSingle(), rng.NextSingle(), 0.05f + 0.1f * rng.NextSingle(), rng.NextSingle());
            if (i % 3 == 0) m.SetVector("Color", new Vector4(rng.NextSingle(), -0.5f, 1f, 0.3f));
            if (i % 2 == 0)
            {
                // The copy goes back to the pool at once, so a later round may be handed the same
                // texture and overwrite it. The map must not depend on what the copy holds by
                // then.
                var temp = _graphics.GetTemporary(size, size);
                _graphics.Blit(map, temp);
                _graphics.Blit(temp, map, m);
                _graphics.ReleaseTemporary(temp);
            }
            else _graphics.Blit(map, map, m);
            // Shade changes the four floats in place, so the array carries the result of all
            // earlier stamps into the next one.
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    shader.Shade(m, (x + 0.5f) / size, (y + 0.5f) / size, expected.AsSpan((y * size + x) * 4, 4));
            if (i % 7 == 0)
            {
                var copy = new RenderTexture(size, size);
                _graphics.Blit(map, copy);
                // The array goes on changing with later stamps, so the copy is paired with a
                // snapshot of it.
                copies.Add((copy, (float[])expected.Clone()));
            }
            if (i == 20) AssertHolds(map, expected, 1);
        }
        AssertHolds(map, expected, 1);
        foreach (var (copy, held) in copies) AssertHolds(copy, held, 1);
        var half = new RenderTexture(size / 2, size / 2);
        _graphics.Blit(map, half);
        AssertHolds(half, expected, 2);
    }

    // Every texel of the texture against the expected texels, read every step-th texel and one on.
    private void AssertHolds(RenderTexture t, float[] expected, int step)
    {
        // The expected array has the source's size: a 32 wide half read with step 2 gives rows of
        // 64.
        int width = t.width * step;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                // A halved texel takes its value from the source at its own centre: texel 3 of 32
                // has its centre at 3.5 / 32, which is 7 on 64, or 3 * 2 + 1.
                int sx = step == 1 ? x : x * step + 1, sy = step == 1 ? y : y * step + 1;
                int i = (sy * width + sx) * 4;
                Assert.Equal(new Vector4(expected[i], expected[i + 1], expected[i + 2], expected[i + 3]), t.ReadTexel(_graphics, x, y));
            }
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.05f && MathF.Abs(a.Item2 - b.Item2) < 0.05f && MathF.Abs(a.Item3 - b.Item3) < 0.05f;
        /// <summary>
        /// Tuples that are equal within the tolerance must share a hash, and a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }
}
