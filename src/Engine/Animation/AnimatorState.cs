namespace CrashCourse.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: the clip it plays and how fast. In files: <c>{ "name", "clip", "speed" }</c>.</summary>
public sealed class AnimatorState
{
    private string name = "";
    private AnimationClip? clip;
    private float speed = 1f;

    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string Name
    {
        get => name ?? "";
        set => name = value;
    }

    /// <summary>The clip played (none holds the pose).</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Playback rate (1 = the clip's own seconds).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }
}
