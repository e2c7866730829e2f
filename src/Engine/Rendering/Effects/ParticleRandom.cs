using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A small xorshift generator each particle system owns, so effects never draw from (and never shift) the game's
/// shared random sequence, and a system with a fixed seed repeats exactly.
/// </summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777215f);
    }

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A seed from a text (FNV-1a), stable across runs and machines.</summary>
    public static uint SeedFrom(string text)
    {
        uint hash = 2166136261u;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return hash;
    }

    /// <summary>The seed of the object's path (its names from the root, joined by '/'), made without building the text.</summary>
    public static uint SeedFrom(Transform transform) => Hash(transform, 2166136261u);

    private static uint Hash(Transform transform, uint hash)
    {
        if (transform.Parent is not null)
        {
            hash = Hash(transform.Parent, hash);
            hash = (hash ^ '/') * 16777619u;
        }
        foreach (char c in transform.GameObject.Name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return hash;
    }
}
