using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Tweening;

namespace CrashCourse.Game;

/// <summary>
/// One slot of the garage board: it holds at most one part at its <see cref="root"/>. Filling and freeing write the
/// saved slot map at once; the root's scale when the slot was created is its rest scale.
/// </summary>
public sealed class MergeStage : Behaviour
{
    internal bool isEmpty = true;
    internal MergePart? part = null;
    internal Transform? root = null;
    internal Collider? collider = null;
    internal int id;

    [NonSerialized]
    internal Vector3 rootScale = Vector3.One;

    /// <summary>The slot's key in the saved slot map.</summary>
    public int ID => id;

    public bool IsEmpty => isEmpty;

    public MergePart? Part => part;

    public Transform? Root => root;

    /// <summary>The root, or the slot's own transform when none is set.</summary>
    internal Transform RootTransform => root.Exists() ? root! : Transform;

    /// <summary>
    /// Puts <paramref name="mergePart"/> on the slot: under the root keeping its world position, identity local
    /// rotation and unit scale, in the normal view; records it in the saved slot map unless the id has a record.
    /// </summary>
    public void Fill(MergePart mergePart)
    {
        ArgumentNullException.ThrowIfNull(mergePart);
        part = mergePart;
        isEmpty = false;
        Transform partTransform = mergePart.Transform;
        partTransform.SetParent(RootTransform, true);
        partTransform.LocalRotation = Quaternion.Identity;
        partTransform.LocalScale = Vector3.One;
        mergePart.SetNormalView();
        GameDataSystem.Get()?.AddStageInfo(id, mergePart.info);
    }

    /// <summary>Empties the slot and removes its record from the saved slot map.</summary>
    public void Free()
    {
        part = null;
        isEmpty = true;
        GameDataSystem.Get()?.RemoveStageInfo(id);
    }

    /// <summary>Pulses the root between its rest scale and 1.1 times it, <paramref name="time"/> seconds each way, until stopped.</summary>
    public void PlayMergeTip(float time)
    {
        RootTransform.DOScale(rootScale * 1.1f, time)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.Linear)
            .SetId(Merge.TweenId);
    }

    /// <summary>Kills the board tweens, completing them, and puts the root back at its rest scale.</summary>
    public void StopMergeTip()
    {
        Merge.KillMergeTweens();
        RootTransform.LocalScale = rootScale;
    }

    /// <summary>Switches the slot's collider off, so touches pass it (a forced guide leaves only its own slot).</summary>
    public void InEqipGuide()
    {
        if (collider.Exists())
            collider!.Enabled = false;
    }

    /// <summary>Switches the slot's collider back on.</summary>
    public void OutEqipGuide()
    {
        if (collider.Exists())
            collider!.Enabled = true;
    }

    protected override void Awake()
    {
        rootScale = RootTransform.LocalScale;
    }
}
