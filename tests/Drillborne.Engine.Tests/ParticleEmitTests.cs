using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// An emitter reads where it is and which way it faces once per burst or frame, at its first particle.
/// Under a parent that moves and turns between frames (and now and then stands still), every particle a
/// frame emits must start where the emitter is in that frame and fly along its up axis then: straight up
/// from the emitter, no spread, no gravity, so a particle's place after its first frame is worked out here.
/// </summary>
public sealed class ParticleEmitTests
{
    [Theory]
    [InlineData(1, 120f, 0)]
    [InlineData(2, 45f, 0)]
    [InlineData(3, 200f, 3)]
    public void Each_frames_particles_start_where_the_emitter_is_in_that_frame(int seed, float rate, int burst)
    {
        var rig = new Rig(frameTime: 1f / 60f);
        var random = new Random(seed);
        var parent = rig.Object("holder", new Vector3(1f, 2f, 3f));
        var emitterObject = rig.Object("emitter", default, parent.transform);
        emitterObject.transform.localPosition = new Vector3(0.5f, 0f, -0.25f);
        emitterObject.transform.localRotation = Rotations.Euler(10f, 0f, 20f);
        var emitter = emitterObject.AddComponent<ParticleSystem>();
        (emitter.rateOverTime, emitter.burst, emitter.looping, emitter.spreadAngle) = (rate, burst, true, 0f);
        (emitter.gravity, emitter.startSpeedMin, emitter.startSpeedMax) = (Vector3.Zero, 2f, 2f);
        (emitter.startLifetimeMin, emitter.startLifetimeMax, emitter.maxParticles) = (1000f, 1000f, 2048);
        int emitted = 0;

        for (int frame = 0; frame < 120; frame++)
        {
            if (random.Next(4) > 0)
            {
                parent.transform.position += new Vector3(Next(random), Next(random), Next(random));
                parent.transform.rotation = Rotations.Euler(Next(random) * 90f, Next(random) * 180f, Next(random) * 45f);
            }
            if (random.Next(10) == 0) emitter.Play();
            int before = emitter.particleCount;
            rig.Host.Frame();

            float dt = rig.Time.deltaTime;
            var at = emitterObject.transform.position;
            var up = Vector3.Transform(new Vector3(0f, 1f, 0f), emitterObject.transform.rotation);
            var expected = at + up * 2f * dt;
            for (int i = before; i < emitter.particleCount; i++) Assert.Equal(expected, emitter.GetParticle(i).Position);
            emitted += emitter.particleCount - before;
        }
        Assert.True(emitted > 60, $"only {emitted} particles emitted");
    }

    private static float Next(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);
}
