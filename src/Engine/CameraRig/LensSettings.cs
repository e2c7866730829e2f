namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// The lens a virtual camera asks of the output camera: vertical field of view in degrees, clip planes in metres
/// and the orthographic half-height in metres (used only when the output camera is orthographic).
/// </summary>
public readonly record struct LensSettings(
    float FieldOfView = 60f,
    float NearClipPlane = 0.3f,
    float FarClipPlane = 1000f,
    float OrthographicSize = 5f)
{
    public static LensSettings Default => new(60f, 0.3f, 1000f, 5f);

    /// <summary>Each value linearly between <paramref name="a"/> and <paramref name="b"/>, <paramref name="t"/> clamped to 0..1.</summary>
    public static LensSettings Lerp(in LensSettings a, in LensSettings b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new LensSettings(
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
            a.NearClipPlane + (b.NearClipPlane - a.NearClipPlane) * t,
            a.FarClipPlane + (b.FarClipPlane - a.FarClipPlane) * t,
            a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t);
    }

    /// <summary>Throws when a value is out of range, naming <paramref name="owner"/> and the field.</summary>
    internal void Validate(string owner)
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f))
            throw new ArgumentOutOfRangeException(nameof(FieldOfView), FieldOfView, $"{owner}: lens field of view must lie between 0 and 180 degrees.");
        if (!(NearClipPlane > 0f) || !float.IsFinite(NearClipPlane))
            throw new ArgumentOutOfRangeException(nameof(NearClipPlane), NearClipPlane, $"{owner}: lens near clip plane must be above 0.");
        if (!(FarClipPlane > NearClipPlane) || !float.IsFinite(FarClipPlane))
            throw new ArgumentOutOfRangeException(nameof(FarClipPlane), FarClipPlane, $"{owner}: lens far clip plane must lie beyond the near plane ({NearClipPlane}).");
        if (!(OrthographicSize > 0f) || !float.IsFinite(OrthographicSize))
            throw new ArgumentOutOfRangeException(nameof(OrthographicSize), OrthographicSize, $"{owner}: lens orthographic size must be above 0.");
    }
}
