using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// A simple particle emitter simulated on the world's frames with the cosmetic random source, so effects
/// never disturb the game's own draws. Particles live in world space in fixed-size buffers.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake = true;
    public float startLifetimeMin = 0.5f;
    public float startLifetimeMax = 1f;
    public float startSpeedMin = 1f;
    public float startSpeedMax = 3f;
    public float startSize = 0.3f;
    public Colour startColor = Colour.White;
    public Colour endColor = Colour.White.WithAlpha(0f);
    /// <summary>Particles emitted per second while playing.</summary>
    public float rateOverTime = 20f;
    /// <summary>Particles emitted at once when play starts.</summary>
    public int burst;
    public Vector3 gravity = new(0, -4f, 0);
    /// <summary>Half-angle of the emission cone around the object's up axis, degrees (180 emits all round).</summary>
    public float spreadAngle = 30f;
    public int maxParticles = 64;
    public ShapeKind particleShape = ShapeKind.Cube;

    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _vel = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    // The buffers were made for this copy (not shared with the source the copy was made from).
    private bool _copied;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;

    protected internal override void OnCopied(Component source)
    {
        Allocate();
        _copied = true;
    }

    protected internal override void OnCreate()
    {
        // A copy got its own empty buffers when it was made; only they are kept.
        if (_pos.Length == maxParticles && _copied) _count = 0;
        else Allocate();
        if (playOnAwake) Play();
    }

    private void Allocate()
    {
        _pos = new Vector3[maxParticles];
        _vel = new Vector3[maxParticles];
        _age = new float[maxParticles];
        _life = new float[maxParticles];
        _count = 0;
    }

    public void Play()
    {
        if (_pos.Length != maxParticles) Allocate();
        _playing = true;
        _emitting = true;
        _time = 0f;
        var from = new Emitter(this);
        for (int i = 0; i < burst; i++) Emit(ref from);
    }

    /// <summary>Stops emitting; live particles fade out.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    /// <summary>The time after which a one-shot copy of this effect has surely died out.</summary>
    public float totalDuration => duration + startLifetimeMax;

    public (Vector3 Position, float Size, Colour Colour) GetParticle(int i)
    {
        float t = _life[i] <= 0 ? 1f : _age[i] / _life[i];
        return (_pos[i], startSize * (1f - 0.5f * t), Colour.Lerp(startColor, endColor, t));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void OnFrame()
    {
        if (!_playing) return;
        float dt = Time.deltaTime;
        if (_emitting)
        {
            _time += dt;
            _emitDebt += rateOverTime * dt;
            var from = new Emitter(this);
            while (_emitDebt >= 1f) { Emit(ref from); _emitDebt -= 1f; }
            if (!looping && _time >= duration) _emitting = false;
        }
        var pull = gravity * dt;
        Vector3[] pos = _pos, vel = _vel;
        float[] age = _age, life = _life;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                count--;
                pos[i] = pos[count]; vel[i] = vel[count]; age[i] = age[count]; life[i] = life[count];
                i--;
                continue;
            }
            vel[i] += pull;
            pos[i] += vel[i] * dt;
        }
        _count = count;
        if (!_emitting && _count == 0) _playing = false;
    }

    // Where the particles of one burst or frame start and which way the emitter faces: read from the
    // transform at the first particle that fits, then the same for the rest (nothing moves in between).
    private struct Emitter
    {
        private readonly ParticleSystem _system;
        private bool _read;
        private Quaternion _rotation;
        private Vector3 _position;

        public Emitter(ParticleSystem system) => _system = system;

        public void Read(out Quaternion rotation, out Vector3 position)
        {
            if (!_read)
            {
                var t = _system.transform;
                _rotation = t.rotation;
                _position = t.position;
                _read = true;
            }
            (rotation, position) = (_rotation, _position);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit(ref Emitter from)
    {
        if (_count >= _pos.Length) return;
        var r = CosmeticRandom;
        float spread = spreadAngle * Rotations.Deg2Rad;
        float theta = r.Range(0f, spread);
        float phi = r.Range(0f, MathF.PI * 2f);
        var local = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        from.Read(out var rotation, out var position);
        var dir = Vector3.Transform(local, rotation);
        _pos[_count] = position;
        _vel[_count] = dir * r.Range(startSpeedMin, startSpeedMax);
        _age[_count] = 0f;
        _life[_count] = r.Range(startLifetimeMin, startLifetimeMax);
        _count++;
    }
}
