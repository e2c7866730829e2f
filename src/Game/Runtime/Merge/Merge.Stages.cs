using CrashCourse.Engine.Tweening;

namespace CrashCourse.Game;

/// <summary>Restoring the board from the save, equipping the car's stages and buying parts.</summary>
public sealed partial class Merge
{
    /// <summary>Seconds a non-looping board effect plays before it is recycled.</summary>
    public const float EffectSeconds = 5f;

    /// <summary>
    /// Puts the saved parts back: every empty slot whose id the saved slot map holds gets a pooled part of the
    /// saved kind at its root; other empty slots are freed. Slots that still hold a part keep it. A saved part
    /// without a template frees its slot, with a warning.
    /// </summary>
    public void InitStages()
    {
        KillMergeTweens();
        Dictionary<int, PartInfo> saved = GameDataSystem.Get()?.StageInfo ?? new Dictionary<int, PartInfo>();
        List<MergeStage> slots = Stages.mergeStages;
        for (int i = 0; i < slots.Count; i++)
        {
            MergeStage slot = slots[i];
            if (!slot.Exists() || !slot.isEmpty)
                continue;
            if (!saved.TryGetValue(slot.id, out PartInfo info))
            {
                slot.Free();
                continue;
            }
            MergePart? part = Parts.GetAMergePart(info);
            if (part is null)
            {
                Log.Warning($"Garage slot {slot.id}: the saved part {info} has no template ({MergePartController.TemplatePathOf(info)}); the slot is freed.");
                slot.Free();
                continue;
            }
            part.Transform.Position = slot.RootTransform.Position;
            slot.Fill(part);
            part.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Equips <paramref name="stage"/> with a pooled part of its type at <paramref name="level"/>; the car's part
    /// display calls it. Without a template the stage stays empty, with a warning.
    /// </summary>
    public void InitStagesInCar(MergeEquipStage stage, int level)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var info = new PartInfo(stage.type, level);
        MergePart? part = Parts.GetAMergePart(info);
        if (part is null)
        {
            Log.Warning($"Equip stage '{stage.GameObject.Path}': {info} has no template ({MergePartController.TemplatePathOf(info)}); the stage stays empty.");
            return;
        }
        stage.EquipPart(part);
    }

    /// <summary>
    /// Buys the next part onto the first free slot: the course's order table names it (cycling, by the purchases
    /// made on this course), <paramref name="byCoin"/> pays the next part's price (false: the ad reward, free),
    /// the part pops up with an effect and the board refreshes. A full board shows "No Space"; an order row without
    /// a part, or a part without a template, is refused with a warning before anything is charged or counted.
    /// </summary>
    public void PurchasePart(bool byCoin)
    {
        KillMergeTweens();
        MergeStage? slot = Stages.GetEmptyStage();
        if (slot is null)
        {
            MergeUtility.ShowMergeText("No Space");
            return;
        }
        GameDataSystem data = GameDataSystem.Get()
            ?? throw new GameLogicException("Merge.PurchasePart needs GameDataSystem, which is not registered.");
        int purchases = data.CurrentLevelPurchaseCount();
        PartInfo info = TableUtility.GetPartPurchase(purchases, out _);
        if (info.type == PartType.none)
        {
            Log.Warning("没有零件可以购买: " + DescribeOrderRow(data, purchases) + "; nothing is bought.");
            return;
        }
        if (!Parts.HasTemplate(info))
        {
            Log.Warning($"没有零件可以购买: {DescribeOrderRow(data, purchases)} sells {info}, which has no template ({MergePartController.TemplatePathOf(info)}); nothing is bought.");
            return;
        }
        int price = byCoin ? MergeUtility.GetNextPartPrice() : 0;
        data.PurchasePart(price);
        MergePart part = Parts.GetAMergePart(info)!;
        Transform partTransform = part.Transform;
        partTransform.Position = slot.RootTransform.Position;
        slot.Fill(part);
        data.SaveDataImmediate();
        part.GameObject.SetActive(true);
        FireRefresh(false);
        partTransform.LocalScale = new Vector3(0.5f, 0.5f, 0.25f);
        Sequence pop = Tweens.Sequence().SetId(TweenId);
        pop.Append(partTransform.DOScale(new Vector3(1f, 1f, 0.5f), 0.1f));
        pop.Append(partTransform.DOScale(Vector3.One, 0.2f));
        Effects.PlayEffectWithPosition(FxType.Purchase, partTransform.Position, false, EffectSeconds);
    }

    /// <summary>
    /// Whether a buy would give a part now: a slot is free and the course's order table gives a part with a template
    /// for this purchase. The forced buy guide is skipped when it would not (no coin change would ever end it).
    /// </summary>
    public bool CanPurchaseNextPart()
    {
        if (Stages.GetEmptyStage() is null || GameDataSystem.Get() is not { } data)
            return false;
        PartInfo info = TableUtility.GetPartPurchase(data.CurrentLevelPurchaseCount(), out _);
        return info.type != PartType.none && Parts.HasTemplate(info);
    }

    private static string DescribeOrderRow(GameDataSystem data, int purchases)
    {
        int level = data.CurrentMapLevel;
        string table = LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? row) ? row.PartPurchaseTable : "(no level table row)";
        int rows = PartPurchaseOrderTable.values?.Length ?? 0;
        return rows == 0
            ? string.Format(CultureInfo.InvariantCulture, "the part purchase order table '{0}' of map level {1} has no rows", table, level)
            : string.Format(CultureInfo.InvariantCulture, "the part purchase order table '{0}' of map level {1}, row id {2} (purchase {3})",
                table, level, (purchases % rows) + 1, purchases + 1);
    }
}
