/*
 * Converts a symmetric 3×3 inertia tensor to principal moments plus a rotation, and back.
 * Diagonalize copies the tensor into a row-major array and calls Rotate on each off-diagonal pair
 * in turn, which updates that array and the accumulated axes in place. FromPrincipal goes the
 * other way, and both take the rotated X, Y and Z axes as the principal axes, so the output of one
 * can feed the other.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>Inertia tensors: building one from principal moments and finding the principal axes of one.</summary>
internal static class InertiaMath
{
    /// <summary>R·diag(moments)·Rᵀ, the tensor in body axes.</summary>
    public static JSymmetricMatrix FromPrincipal(Vector3 moments, Quaternion rotation)
    {
        Vector3 a = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 b = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 c = Vector3.Transform(Vector3.UnitZ, rotation);
        float Element(int i, int j) =>
            (moments.X * Get(a, i) * Get(a, j)) + (moments.Y * Get(b, i) * Get(b, j)) + (moments.Z * Get(c, i) * Get(c, j));
        return new JSymmetricMatrix(Element(0, 0), Element(0, 1), Element(0, 2), Element(1, 1), Element(1, 2), Element(2, 2));
    }

    /// <summary>Principal moments and the rotation whose X, Y, Z axes are the principal axes (cyclic Jacobi).</summary>
    public static void Diagonalize(in JSymmetricMatrix m, out Vector3 moments, out Quaternion rotation)
    {
        Span<float> a = [m.M11, m.M12, m.M13, m.M12, m.M22, m.M23, m.M13, m.M23, m.M33];
        Span<float> v = [1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f];
        for (int sweep = 0; sweep < 24; sweep++)
        {
            float off = (a[1] * a[1]) + (a[2] * a[2]) + (a[5] * a[5]);
            // The limit scales with the squared diagonal, and the added 1 keeps it above zero, so
            // an all-zero tensor stops here at once with the identity rotation.
            if (off < 1e-18f * (1f + (a[0] * a[0]) + (a[4] * a[4]) + (a[8] * a[8])))
                break;
            Rotate(a, v, 0, 1);
            Rotate(a, v, 0, 2);
            Rotate(a, v, 1, 2);
        }

        moments = new Vector3(a[0], a[4], a[8]);
        // Columns of v are the axes; make them a right-handed rotation.
        var x = new Vector3(v[0], v[3], v[6]);
        var y = new Vector3(v[1], v[4], v[7]);
        var z = Vector3.Cross(x, y);
        // Matrix4x4 transforms row vectors, so the axes go in as rows; as columns they would give
        // the inverse rotation.
        var matrix = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(matrix));
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void Rotate(Span<float> a, Span<float> v, int p, int q)
    {
        float apq = a[(p * 3) + q];
        // Already zero for this purpose; going on would divide by it below.
        if (MathF.Abs(apq) < 1e-30f)
            return;
        float app = a[(p * 3) + p];
        float aqq = a[(q * 3) + q];
        float theta = (aqq - app) / (2f * apq);
        // Takes the smaller root, so |t| ≤ 1 and the turn is at most 45°. Sign(0) is 0, hence the
        // substitute 1: app = aqq = 2 with apq = 1 gives t = 1, c = s ≈ 0.707 and new diagonal
        // entries 1 and 3.
        float t = MathF.Sign(theta == 0f ? 1f : theta) / (MathF.Abs(theta) + MathF.Sqrt((theta * theta) + 1f));
        float c = 1f / MathF.Sqrt((t * t) + 1f);
        float s = t * c;
        for (int k = 0; k < 3; k++)
        {
            float akp = a[(k * 3) + p];
            float akq = a[(k * 3) + q];
            a[(k * 3) + p] = (c * akp) - (s * akq);
            a[(k * 3) + q] = (s * akp) + (c * akq);
        }

        // Must follow the column pass and read what it wrote; the two together keep the matrix
        // symmetric.
        for (int k = 0; k < 3; k++)
        {
            float apk = a[(p * 3) + k];
            float aqk = a[(q * 3) + k];
            a[(p * 3) + k] = (c * apk) - (s * aqk);
            a[(q * 3) + k] = (s * apk) + (c * aqk);
        }

        for (int k = 0; k < 3; k++)
        {
            float vkp = v[(k * 3) + p];
            float vkq = v[(k * 3) + q];
            v[(k * 3) + p] = (c * vkp) - (s * vkq);
            v[(k * 3) + q] = (s * vkp) + (c * vkq);
        }
    }
}
