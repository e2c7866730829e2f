using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Physics;

/// <summary>The 32×32 layer collision matrix; every pair collides until told otherwise. Read every step.</summary>
public static class PhysicsLayers
{
    private static readonly uint[] Masks = new uint[32];

    /// <summary>Raised on every change of the matrix; the world drops contacts the new matrix forbids.</summary>
    internal static int Version { get; private set; }

    static PhysicsLayers()
    {
        StaticResets.Register("Physics.PhysicsLayers", Reset);
        Reset();
    }

    /// <summary>Lets layers a and b (0–31) collide or not; symmetric.</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        Version++;
        if (collide)
        {
            Masks[a] |= 1u << b;
            Masks[b] |= 1u << a;
        }
        else
        {
            Masks[a] &= ~(1u << b);
            Masks[b] &= ~(1u << a);
        }
    }

    public static bool GetCollision(int a, int b)
    {
        Check(a);
        Check(b);
        return (Masks[a] & (1u << b)) != 0;
    }

    /// <summary>The layers that collide with the given layer, as a bit mask.</summary>
    public static int GetCollisionMask(int layer)
    {
        Check(layer);
        return unchecked((int)Masks[layer]);
    }

    internal static bool Collides(int a, int b) => (Masks[a & 31] & (1u << (b & 31))) != 0;

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers are 0 to 31.");
    }

    private static void Reset()
    {
        for (int i = 0; i < Masks.Length; i++)
            Masks[i] = uint.MaxValue;
        Version++;
    }
}
