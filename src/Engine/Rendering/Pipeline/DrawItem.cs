using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>One submitted draw, kept until its pass is sorted and drawn.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public Matrix4x4 LocalToWorld;
    public Material Material;
    public MaterialPropertyBlock? Block;
    public int SubMesh;
    public int SortingOrder;
    public int RenderQueue;
    public int StateKey;
    public int MaterialKey;
    public float Distance;
    public int Sequence;
}
