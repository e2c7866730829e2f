using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Tweening;

namespace CrashCourse.Game;

/// <summary>
/// What a dropped part does: onto the board it moves, merges with an equal part or goes back; onto the car it
/// merges into or replaces the equipped part or goes back. Every change kills the board tweens first (completing).
/// </summary>
public sealed partial class Merge
{
    /// <summary>The upward velocity change (m/s) of the car's hop when a part is equipped.</summary>
    public const float CarHopVelocity = 4f;

    /// <summary>The car hops only while it stands less than this far (m) above the course's start point.</summary>
    public const float CarHopMaxHeight = 2f;

    /// <summary>
    /// A drop of <paramref name="stageOne"/>'s part onto <paramref name="stageTwo"/> (none: off the board): back
    /// when there is no other slot, onto an empty slot, merged with an equal part below the course maximum, else
    /// back with "Level Max" or "Can't Merge".
    /// </summary>
    public void MergePart(MergeStage? stageOne, MergeStage? stageTwo)
    {
        if (stageOne is null)
            return;
        if (stageTwo is null || stageTwo == stageOne)
        {
            ReStorePart(stageOne);
            return;
        }
        if (stageTwo.isEmpty)
        {
            TransferPartToAnotherStage(stageOne, stageTwo);
            return;
        }
        MergePart? held = stageOne.part;
        MergePart? target = stageTwo.part;
        if (held is not null && target is not null && held.info.IsEqualed(target.info))
        {
            if (held.info.level < MergeUtility.GetCurrentMapMaxPart(held.info.type))
            {
                MergeTwoPartInStage(stageOne, stageTwo);
            }
            else
            {
                ReStorePart(stageOne);
                MergeUtility.ShowMergeText("Level Max");
            }
            return;
        }
        ReStorePart(stageOne);
        MergeUtility.ShowMergeText("Can't Merge");
    }

    /// <summary>Sends the slot's part back to its root (0.1 s, a landing effect, a squash). Fires no refresh.</summary>
    public void ReStorePart(MergeStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        KillMergeTweens();
        MergePart? part = stage.part;
        if (part is null)
            return;
        Transform partTransform = part.Transform;
        Sequence back = Tweens.Sequence().SetId(TweenId);
        back.Append(partTransform.DOMove(stage.RootTransform.Position, 0.1f).OnComplete(() => PlaySpaceEffect(partTransform)));
        back.Append(partTransform.DOScale(new Vector3(1f, 0.5f, 1f), 0.1f));
        back.Append(partTransform.DOScale(Vector3.One, 0.1f));
    }

    /// <summary>Moves the part of <paramref name="stageOne"/> onto the empty <paramref name="stageTwo"/>; the slot map follows at once.</summary>
    public void TransferPartToAnotherStage(MergeStage stageOne, MergeStage stageTwo)
    {
        ArgumentNullException.ThrowIfNull(stageOne);
        ArgumentNullException.ThrowIfNull(stageTwo);
        KillMergeTweens();
        MergePart? part = stageOne.part;
        if (part is null)
            return;
        stageOne.Free();
        stageTwo.Fill(part);
        FireRefresh(false);
        Transform partTransform = part.Transform;
        partTransform.DOMove(stageTwo.RootTransform.Position, moveDuration)
            .SetId(TweenId)
            .OnComplete(() => PlaySpaceEffect(partTransform));
    }

    /// <summary>
    /// Merges the equal parts of both slots into one part of the next level on <paramref name="stageTwo"/>. The
    /// slot map, the merge count and the report change at once; the two parts then fly together, vanish into the
    /// new part and it settles on the slot. Without a template for the next level nothing changes and the held
    /// part goes back.
    /// </summary>
    public void MergeTwoPartInStage(MergeStage stageOne, MergeStage stageTwo)
    {
        ArgumentNullException.ThrowIfNull(stageOne);
        ArgumentNullException.ThrowIfNull(stageTwo);
        KillMergeTweens();
        MergePart? partOne = stageOne.part;
        MergePart? partTwo = stageTwo.part;
        if (partOne is null || partTwo is null)
            return;
        var nextInfo = new PartInfo(partTwo.info.type, partTwo.info.level + 1);
        MergePart? newPart = TakeMergedPart(nextInfo, "a board merge");
        if (newPart is null)
        {
            ReStorePart(stageOne);
            return;
        }
        stageOne.Free();
        stageTwo.Free();
        stageTwo.Fill(newPart);
        FireRefresh(false);
        CountMerge(nextInfo, "stage");

        Transform one = partOne.Transform;
        Transform two = partTwo.Transform;
        Transform merged = newPart.Transform;
        Vector3 p = two.Position;
        Vector3 rise = p + new Vector3(0f, 0.5f, 0f);
        Vector3 q = p + Vector3.UnitY;
        var squashed = new Vector3(1f, 1f, 0.5f);
        one.Position = p;
        Sequence sequence = Tweens.Sequence().SetId(TweenId);
        sequence.Append(one.DOMove(rise, 0.05f));
        sequence.Join(two.DOMove(rise, 0.05f));
        sequence.Append(one.DOMove(q, 0.15f));
        sequence.Join(two.DOMove(q, 0.15f));
        sequence.Join(one.DOScale(squashed, 0.15f));
        // The last tween of the step: the two parts have arrived when it ends.
        sequence.Join(two.DOScale(squashed, 0.15f).OnComplete(() =>
        {
            Parts.RecycleAPart(partOne);
            Parts.RecycleAPart(partTwo);
            merged.Position = q;
            newPart.GameObject.SetActive(true);
            Effects.PlayEffectWithTransform(FxType.Merge, merged, false, EffectSeconds);
            merged.LocalScale = squashed;
        }));
        sequence.Append(merged.DOMove(stageTwo.RootTransform.Position, 0.3f).OnComplete(() => PlaySpaceEffect(merged)));
        sequence.Join(merged.DOScale(Vector3.One, 0.3f));
        sequence.Append(merged.DOScale(new Vector3(1.3f, 1f, 1f), 0.05f));
        sequence.Append(merged.DOScale(Vector3.One, 0.05f));
    }

    /// <summary>
    /// A drop of <paramref name="stage"/>'s part onto the equip stage <paramref name="useStage"/>: an equal part
    /// merges into the equipped one unless that is at the course maximum ("Level Max"), a better part of the type
    /// replaces it, anything else goes back with "Can't Use Part".
    /// </summary>
    public void MovePartToCar(MergeEquipStage useStage, MergeStage stage)
    {
        ArgumentNullException.ThrowIfNull(useStage);
        ArgumentNullException.ThrowIfNull(stage);
        MergePart? held = stage.part;
        MergePart? equipped = useStage.part;
        if (held is null)
            return;
        if (equipped is null)
        {
            // Only a missing template leaves a stage empty (it was logged then): the stage takes nothing.
            ReStorePart(stage);
            MergeUtility.ShowMergeText("Can't Use Part");
            return;
        }
        if (held.info.IsEqualed(equipped.info))
        {
            if (!equipped.isMaxLevel)
            {
                MergeTwoPartInCar(useStage, stage);
            }
            else
            {
                ReStorePart(stage);
                MergeUtility.ShowMergeText("Level Max");
            }
            return;
        }
        if (equipped.info.IsSmaller(held.info))
        {
            ReplacePartToCar(useStage, stage);
            return;
        }
        ReStorePart(stage);
        MergeUtility.ShowMergeText("Can't Use Part");
    }

    /// <summary>
    /// Merges the slot's part into the equal equipped part: the car gets the next level (the car hops), the board
    /// refreshes as equipping, the merge is counted and reported. Without a template for the next level nothing
    /// changes and the part goes back.
    /// </summary>
    public void MergeTwoPartInCar(MergeEquipStage equipStage, MergeStage stage)
    {
        ArgumentNullException.ThrowIfNull(equipStage);
        ArgumentNullException.ThrowIfNull(stage);
        MergePart? held = stage.part;
        MergePart? equipped = equipStage.part;
        if (held is null || equipped is null)
            return;
        var nextInfo = new PartInfo(equipped.info.type, equipped.info.level + 1);
        MergePart? newPart = TakeMergedPart(nextInfo, "a merge into the car");
        if (newPart is null)
        {
            ReStorePart(stage);
            return;
        }
        stage.Free();
        Parts.RecycleAPart(held);
        Parts.RecycleAPart(equipped);
        equipStage.EquipPart(newPart);
        HopCar();
        FireRefresh(true);
        CountMerge(nextInfo, "car");
        KillMergeTweens();
        Transform merged = newPart.Transform;
        Sequence pulse = Tweens.Sequence().SetId(TweenId);
        pulse.Append(merged.DOScale(1.2f, 0.2f));
        pulse.Append(merged.DOScale(1f, 0.2f));
    }

    /// <summary>
    /// Equips the slot's better part in place of the equipped one, which flies back to the freed slot (a car's
    /// default part, level 0, goes to the pool instead); the car hops, the board refreshes as equipping and the
    /// drop is reported.
    /// </summary>
    public void ReplacePartToCar(MergeEquipStage equipStage, MergeStage stage)
    {
        ArgumentNullException.ThrowIfNull(equipStage);
        ArgumentNullException.ThrowIfNull(stage);
        MergePart? old = equipStage.part;
        MergePart? incoming = stage.part;
        if (old is null || incoming is null)
            return;
        stage.Free();
        bool oldGoesBack = old.info.level != 0;
        if (oldGoesBack)
        {
            stage.Fill(old);
            old.GameObject.SetActive(true);
        }
        else
        {
            Parts.RecycleAPart(old);
        }
        equipStage.EquipPart(incoming);
        HopCar();
        FireRefresh(true);
        ReportEventSystem.Get()?.ReportDropElement(incoming.info.type.ToString(), incoming.info.level);
        if (!oldGoesBack)
            return;
        KillMergeTweens();
        Transform back = old.Transform;
        back.DOMove(stage.RootTransform.Position, 0.1f)
            .SetId(TweenId)
            .OnComplete(() => PlaySpaceEffect(back));
    }

    /// <summary>
    /// The hints while a part is held below its course maximum: a star over and a pulse of every slot holding an
    /// equal part, and car markers at the drop points of the equip stage that could take it.
    /// </summary>
    public void MergeTip(MergeStage mergeStage)
    {
        ArgumentNullException.ThrowIfNull(mergeStage);
        MergePart? held = mergeStage.part;
        if (held is null || held.info.level >= MergeUtility.GetCurrentMapMaxPart(held.info.type))
            return;
        List<MergeStage> equal = Stages.GetCanMergeStages(mergeStage);
        for (int i = 0; i < equal.Count; i++)
        {
            Effects.PlayEffectWithPosition(FxType.Star, equal[i].RootTransform.Position, true, 0f);
            equal[i].PlayMergeTip(tipDuration);
        }
        MergeEquipStage? useStage = MergeUtility.GetCanEquipStageAccordingPart(held.info);
        if (useStage is null)
            return;
        for (int i = 0; i < useStage.detectList.Count; i++)
        {
            if (useStage.detectList[i].Exists())
                Effects.PlayEffectWithPosition(FxType.CarTip, useStage.detectList[i].Position, true, 0f);
        }
    }

    /// <summary>Ends the hints: every star and car marker stops, every slot root is back at its rest scale.</summary>
    public void StopMergeTip()
    {
        Effects.StopEffectWithType(FxType.Star);
        Effects.StopEffectWithType(FxType.CarTip);
        List<MergeStage> slots = Stages.mergeStages;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].Exists())
                slots[i].StopMergeTip();
        }
    }

    private MergePart? TakeMergedPart(PartInfo info, string action)
    {
        MergePart? part = Parts.GetAMergePart(info);
        if (part is null)
            Log.Warning($"Garage board: {action} would make {info}, which has no template ({MergePartController.TemplatePathOf(info)}); nothing changes.");
        return part;
    }

    private static void CountMerge(PartInfo merged, string position)
    {
        if (GameDataSystem.Get() is { } data)
            data.MergeCount += 1;
        ReportEventSystem.Get()?.ReportMergeElement(merged.type.ToString(), merged.level, position);
    }

    private void PlaySpaceEffect(Transform part) =>
        Effects.PlayEffectWithPosition(FxType.OnSpace, part.Position, false, EffectSeconds);

    /// <summary>The car jumps a little when a part is equipped, while it stands near the start point.</summary>
    private static void HopCar()
    {
        CarEntity? car = MergeUtility.CurrentCar();
        Map? map = Map.Current;
        if (car is null || !map.Exists() || map!.StartPoint is not { } start)
            return;
        if (car.Transform.Position.Y < start.Position.Y + CarHopMaxHeight)
            car.Rigidbody.AddForce(Vector3.UnitY * CarHopVelocity, ForceMode.VelocityChange);
    }
}
