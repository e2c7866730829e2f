/*
 * Serves as the exact-match key for pooled targets: RenderTargetPool.Get reuses a free target only
 * when its descriptor equals the requested one, so 1280×720 depth 0 never stands in for 1280×720
 * depth 24.
 */
namespace CrashCourse.Engine.Rendering;

/// <summary>The size of an off-screen colour target (pixels) and whether it has a depth buffer (bits, 0 = none).</summary>
public struct RenderTextureDescriptor : IEquatable<RenderTextureDescriptor>
{
    public int width;
    public int height;
    public int depthBufferBits;

    /// <summary>
    /// Stores the values unchecked; RenderTargetPool.Get throws on a width or height of 0 or less,
    /// which includes the default value, before making a target.
    /// </summary>
    public RenderTextureDescriptor(int width, int height, int depthBufferBits = 0)
    {
        this.width = width;
        this.height = height;
        this.depthBufferBits = depthBufferBits;
    }

    public readonly bool Equals(RenderTextureDescriptor other) =>
        width == other.width && height == other.height && depthBufferBits == other.depthBufferBits;

    public override readonly bool Equals(object? obj) => obj is RenderTextureDescriptor other && Equals(other);

    /// <summary>
    /// Combines the same three fields Equals compares, so equal descriptors hash alike; a field
    /// added to one must be added to the other.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(width, height, depthBufferBits);

    public static bool operator ==(RenderTextureDescriptor left, RenderTextureDescriptor right) => left.Equals(right);

    public static bool operator !=(RenderTextureDescriptor left, RenderTextureDescriptor right) => !left.Equals(right);

    public override readonly string ToString() => $"{width}×{height} depth {depthBufferBits}";
}
