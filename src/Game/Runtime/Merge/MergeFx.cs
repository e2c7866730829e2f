using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>A garage effect: a template of the effect controller or a pooled copy of one.</summary>
public sealed class MergeFx : Behaviour
{
    internal FxType type = FxType.None;
    internal ParticleSystem? effect = null;

    [NonSerialized]
    internal bool isUsing;
    [NonSerialized]
    internal Vector3 localScale = Vector3.One;

    public FxType FxType => type;

    /// <summary>Handed out and not recycled since.</summary>
    public bool IsUsing => isUsing;

    /// <summary>Puts the local scale back to what it was when the effect object was created.</summary>
    public void SetDefaultLocalScale() => Transform.LocalScale = localScale;

    protected override void Awake()
    {
        localScale = Transform.LocalScale;
    }
}
