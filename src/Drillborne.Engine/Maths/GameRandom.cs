using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>
/// Seedable random source (PCG32). Game logic draws from one instance and effects from another,
/// so that cosmetic draws never shift the sequence the game logic sees.
/// Integer ranges exclude their upper end; float ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;
    private const ulong Increment = 1442695040888963407UL;
    private const ulong Multiplier = 6364136223846793005UL;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = 0;
        NextUInt();
        _state += (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        NextUInt();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + Increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>An integer in [min, maxExclusive). When max is not above min, returns min.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        // Multiply-shift maps 32 random bits onto the span without modulo bias worth noting at these sizes.
        ulong r = ((ulong)NextUInt() * span) >> 32;
        return (int)(min + (long)r);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps reaches both ends exactly.
        float t = (NextUInt() >> 8) / 16777215f;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);
}
