namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Names a colour target in a <see cref="CommandBuffer"/>: a temporary by property id (from
/// <see cref="Shader.PropertyToID"/>, got with <see cref="CommandBuffer.GetTemporaryRT(int, RenderTextureDescriptor)"/>),
/// a <see cref="RenderTexture"/>, or <see cref="CameraTarget"/> (the colour target of the camera being drawn).
/// </summary>
public readonly struct RenderTargetIdentifier : IEquatable<RenderTargetIdentifier>
{
    private enum Kind : byte
    {
        None,
        Camera,
        Temporary,
        Texture,
    }

    private readonly Kind kind;

    private RenderTargetIdentifier(Kind kind, int nameId, RenderTexture? texture)
    {
        this.kind = kind;
        NameId = nameId;
        Texture = texture;
    }

    /// <summary>A temporary target by its property id.</summary>
    public RenderTargetIdentifier(int nameId)
        : this(Kind.Temporary, nameId, null)
    {
    }

    public RenderTargetIdentifier(RenderTexture texture)
        : this(Kind.Texture, 0, texture ?? throw new ArgumentNullException(nameof(texture)))
    {
    }

    /// <summary>The colour target of the camera being drawn.</summary>
    public static RenderTargetIdentifier CameraTarget => new(Kind.Camera, 0, null);

    /// <summary>True for the default value, which names nothing.</summary>
    public bool IsNone => kind == Kind.None;

    internal bool IsCameraTarget => kind == Kind.Camera;

    internal bool IsTemporary => kind == Kind.Temporary;

    internal int NameId { get; }

    internal RenderTexture? Texture { get; }

    public static implicit operator RenderTargetIdentifier(int nameId) => new(nameId);

    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(texture);

    public bool Equals(RenderTargetIdentifier other) =>
        kind == other.kind && NameId == other.NameId && ReferenceEquals(Texture, other.Texture);

    public override bool Equals(object? obj) => obj is RenderTargetIdentifier other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(kind, NameId, Texture);

    public static bool operator ==(RenderTargetIdentifier left, RenderTargetIdentifier right) => left.Equals(right);

    public static bool operator !=(RenderTargetIdentifier left, RenderTargetIdentifier right) => !left.Equals(right);

    public override string ToString() => kind switch
    {
        Kind.Camera => "camera target",
        Kind.Temporary => $"temporary '{Shader.PropertyName(NameId)}'",
        Kind.Texture => Texture!.ToString(),
        _ => "none",
    };
}
