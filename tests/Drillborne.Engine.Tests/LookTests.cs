using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>The engine's looks: what they report to a front-end at a moment, and the ones that act on appearing.</summary>
public sealed class LookTests
{
    [Fact]
    public void A_watch_reports_each_shown_appearance_once_and_skips_hidden_templates()
    {
        var rig = new Rig();
        var watch = new AppearanceWatch<ShakeOnAppear>();
        var holder = rig.Object("templates");
        holder.SetActive(false);
        var template = rig.Object("blast", parent: holder.transform);
        template.AddComponent<ShakeOnAppear>();

        Assert.Empty(watch.Look(rig.World));
        var copy = rig.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy.GetComponent<ShakeOnAppear>(), Assert.Single(watch.Look(rig.World)));
        Assert.Empty(watch.Look(rig.World));

        // Hidden and shown again it is the same appearance; a second copy is a new one.
        copy.SetActive(false);
        watch.Look(rig.World);
        copy.SetActive(true);
        Assert.Empty(watch.Look(rig.World));
        var second = rig.World.Instantiate(template, Vector3.One, Quaternion.Identity);
        Assert.Same(second.GetComponent<ShakeOnAppear>(), Assert.Single(watch.Look(rig.World)));
    }

    [Theory]
    // time, rate, radius, rippleTo: a ripple grows from the radius to rippleTo once per cycle, fading as it goes.
    [InlineData(0.0, 2f, 1f, 3f, 1f, 1f)]
    [InlineData(0.125, 2f, 1f, 3f, 1.5f, 0.75f)]
    [InlineData(0.375, 2f, 1f, 3f, 2.5f, 0.25f)]
    [InlineData(0.5, 2f, 1f, 3f, 1f, 1f)]
    // Without rippleTo beyond the radius it only breathes, at full opacity.
    [InlineData(0.125, 2f, 1f, 0f, 1.1f, 1f)]
    [InlineData(0.375, 2f, 1f, 0f, 0.9f, 1f)]
    public void A_halo_ripples_out_and_fades_or_breathes_in_place(double time, float rate, float radius, float rippleTo, float expectedRadius, float expectedAlpha)
    {
        var halo = new Halo { radius = radius, rippleTo = rippleTo, pulseRate = rate, pulseAmount = 0.1f };

        var (r, a) = halo.Sample(time, phase: 0f);

        Assert.Equal(expectedRadius, r, 3);
        Assert.Equal(expectedAlpha, a, 3);
    }

    [Fact]
    public void A_one_time_ripple_starts_when_its_copy_appears_and_is_gone_after_one_cycle()
    {
        var rig = new Rig();
        var holder = rig.Object("templates");
        holder.SetActive(false);
        var template = rig.Object("shock", parent: holder.transform);
        var ring = template.AddComponent<Halo>();
        (ring.radius, ring.rippleTo, ring.pulseRate, ring.once) = (0.5f, 4.5f, 2f, true);
        rig.Host.Frames(37);

        var copy = rig.World.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Halo>()!;
        double born = rig.Time.unscaledTime;

        Assert.Equal((0.5f, 1f), copy.Sample(born, phase: 0.3f));
        var (half, faded) = copy.Sample(born + 0.25, phase: 0.3f);
        Assert.Equal((2.5f, 0.5f), (MathF.Round(half, 3), MathF.Round(faded, 3)));
        Assert.Equal(0f, copy.Sample(born + 3.0, phase: 0.3f).Alpha);
    }

    [Theory]
    // At the top of a beat (a quarter cycle) the shape is largest, fully opaque and fully tinted; at the bottom smallest, faded, untinted.
    [InlineData(0.25, 1.1f, 1f, 0.8f)]
    [InlineData(0.75, 0.9f, 0.6f, 0f)]
    [InlineData(0.0, 1f, 0.8f, 0.4f)]
    public void A_pulse_swings_size_opacity_and_tint_together(double time, float scale, float alpha, float tint)
    {
        var pulse = new Pulse { rate = 1f, scale = 0.1f, alpha = 0.4f, tintAmount = 0.8f };

        var beat = pulse.Sample(time, phase: 0f);

        Assert.Equal((scale, alpha, tint), (MathF.Round(beat.Scale, 3), MathF.Round(beat.Alpha, 3), MathF.Round(beat.Tint, 3)));
        pulse.enabled = false;
        Assert.Equal(PulseSample.Rest, pulse.Sample(time, 0f));
    }
}
