using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// An image whose first quad also carries a second UV set: (0, 1), (0, 0), (1, 0), (1, 1) on its lower-left,
/// upper-left, upper-right and lower-right corners, for shaders that need a 0..1 frame over the whole image
/// whatever the sprite's own UVs are. Further vertices (a sliced image's other quads) keep theirs.
/// </summary>
public sealed class ImageWithUV2 : Image
{
    private static readonly Vector2[] CornerUv1 = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)];

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        base.OnPopulateMesh(builder);
        int count = Math.Min(builder.VertexCount, CornerUv1.Length);
        for (int i = 0; i < count; i++)
            builder.SetVertex(i, builder.GetVertex(i) with { Uv1 = CornerUv1[i] });
    }
}
