using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Scrolls a renderer's main texture by <see cref="offsetXSpeed"/>, <see cref="offsetYSpeed"/> per second (scaled
/// time) through a property block; the shared material is never changed. An offset wraps only once it is above 1.
/// </summary>
public sealed class TextureOffsetAnim : Behaviour
{
    private static readonly int mainTexStId = Shader.PropertyToID("_MainTex_ST");

    internal MeshRenderer? meshRenderer = null;
    internal MaterialPropertyBlock materialPropertyBlock = new();
    internal float offsetXSpeed = 1f;
    internal float offsetYSpeed = 1f;
    internal Vector2 currentOffset;
    internal Vector2 originTilling = Vector2.One;

    /// <summary>The offset written last frame.</summary>
    public Vector2 CurrentOffset => currentOffset;

    protected override void Awake()
    {
        materialPropertyBlock = new MaterialPropertyBlock();
        if (meshRenderer.Exists() && meshRenderer!.SharedMaterial is { } shared)
        {
            Vector4 st = shared.GetVector(mainTexStId);
            originTilling = new Vector2(st.X, st.Y);
        }
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame over <paramref name="deltaTime"/> scaled seconds.</summary>
    internal void Advance(float deltaTime)
    {
        if (!meshRenderer.Exists())
            return;
        currentOffset += new Vector2(offsetXSpeed, offsetYSpeed) * deltaTime;
        if (currentOffset.X > 1f)
            currentOffset.X -= MathF.Floor(currentOffset.X);
        if (currentOffset.Y > 1f)
            currentOffset.Y -= MathF.Floor(currentOffset.Y);
        materialPropertyBlock.SetVector(mainTexStId, new Vector4(originTilling.X, originTilling.Y, currentOffset.X, currentOffset.Y));
        meshRenderer!.SetPropertyBlock(materialPropertyBlock);
    }
}
