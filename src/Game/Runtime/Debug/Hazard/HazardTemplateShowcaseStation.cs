namespace CrashCourse.Game;

/// <summary>One camera station of <see cref="HazardShowcase"/>: where the camera stands and what it follows.</summary>
public sealed class HazardTemplateShowcaseStation
{
    public string name = "";

    /// <summary>World position of the camera, metres.</summary>
    public Vector3 position;

    /// <summary>The transform looked at (followed while it moves); none looks along +Z.</summary>
    public Transform? target;

    /// <summary>World offset from the target to the point looked at, metres.</summary>
    public Vector3 lookOffset;
}
