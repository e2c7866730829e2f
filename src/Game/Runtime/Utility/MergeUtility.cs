namespace CrashCourse.Game;

/// <summary>
/// The garage board's static rules: the next part's price, the course's maxima and the pair finders of the guides.
/// The finders read the slots of <see cref="Merge.Current"/> and the equip stages of the current car, in list order.
/// </summary>
public static class MergeUtility
{
    private static readonly List<MergeStage> NoSlots = new();
    private static readonly List<MergeEquipStage> NoStages = new();

    static MergeUtility()
    {
        StaticResets.Register(nameof(MergeUtility), () => CarSource = CommonUtility.GetCarEntity);
    }

    /// <summary>
    /// Answers the car whose equip stages the board reads: the game procedure's current car. A headless stage that
    /// runs the board without the game procedure installs its own.
    /// </summary>
    internal static Func<CarEntity?> CarSource { get; set; } = CommonUtility.GetCarEntity;

    /// <summary>The current car, or none.</summary>
    public static CarEntity? CurrentCar()
    {
        CarEntity? car = CarSource();
        return car.Exists() ? car : null;
    }

    /// <summary>
    /// The coin price of the next part: the price row of the purchase after every part bought so far (past the
    /// table, its last row) times the current course's coin weight (1 without a row), rounded up. The product is
    /// taken in single precision, so 150 × 0.8 is 120, not the 121 a double product of the stored weight gives.
    /// </summary>
    public static int GetNextPartPrice()
    {
        GameDataSystem data = GameDataSystem.Get()
            ?? throw new GameLogicException("MergeUtility.GetNextPartPrice needs GameDataSystem, which is not registered.");
        int price = TableUtility.PurchasePartCoinCount(data.TotalPurchaseCount, out _);
        float weight = TableUtility.GetLevelCoinWeight(data.CurrentMapLevel);
        return (int)MathF.Ceiling(price * weight);
    }

    /// <summary>The current course's highest level of <paramref name="type"/>; 0 for none, a course without a row or no save data.</summary>
    public static int GetCurrentMapMaxPart(PartType type)
    {
        GameDataSystem? data = GameDataSystem.Get();
        return data is null ? 0 : TableUtility.GetMaxPartLevel(type, data.CurrentMapLevel);
    }

    /// <summary>
    /// The open garage form, or none with a warning that <paramref name="purpose"/> is skipped. Every call from the
    /// board to the form goes through here: the board runs before the form opens and after a ramp skip closes it.
    /// </summary>
    public static MergeForm? GetOpenMergeForm(string purpose)
    {
        MergeForm? form = UIUtility.GetForm<MergeForm>(FormType.MergeForm);
        if (form is null)
            Log.Warning($"No garage form is open: {purpose} is skipped.");
        return form;
    }

    /// <summary>Shows a floating text over the board on the open garage form; a warning naming it when none is open.</summary>
    public static void ShowMergeText(string text)
    {
        GetOpenMergeForm("the text \"" + text + "\"")?.ShowText(text);
    }

    /// <summary>The first equip stage whose equipped part equals <paramref name="partInfo"/> or is of its type and lower.</summary>
    public static MergeEquipStage? GetCanEquipStageAccordingPart(PartInfo partInfo)
    {
        List<MergeEquipStage> stages = EquipStages();
        for (int i = 0; i < stages.Count; i++)
        {
            MergePart? equipped = stages[i].Exists() ? stages[i].part : null;
            if (equipped is null)
                continue;
            if (equipped.info.IsEqualed(partInfo) || equipped.info.IsSmaller(partInfo))
                return stages[i];
        }
        return null;
    }

    /// <summary>
    /// For the first equip stage (in list order) whose part is below the course maximum, the first filled slot
    /// holding an equal part: a pair that merges into the car.
    /// </summary>
    public static bool GetCanReplaceMerge(out MergeStage? normalMergeStage, out MergeEquipStage? equipMergeStage) =>
        FindSlotForEquipStage(static (slotPart, equipped) => slotPart.IsEqualed(equipped), out normalMergeStage, out equipMergeStage);

    /// <summary>As <see cref="GetCanReplaceMerge"/>, with a slot part of the same type and a higher level: a pair that replaces.</summary>
    public static bool GetCanReplaceEquip(out MergeStage? normalMergeStage, out MergeEquipStage? equipMergeStage) =>
        FindSlotForEquipStage(static (slotPart, equipped) => equipped.IsSmaller(slotPart), out normalMergeStage, out equipMergeStage);

    /// <summary>For each filled slot, the first equip stage below the maximum whose part equals the slot's. Nothing calls it.</summary>
    public static bool GetCanMergePartAndStage(out MergeStage? mergeStage, out MergeEquipStage? mergeEquipStage)
    {
        List<MergeStage> slots = Slots();
        List<MergeEquipStage> stages = EquipStages();
        for (int i = 0; i < slots.Count; i++)
        {
            MergePart? slotPart = FilledPart(slots[i]);
            if (slotPart is null)
                continue;
            for (int j = 0; j < stages.Count; j++)
            {
                MergePart? equipped = stages[j].Exists() ? stages[j].part : null;
                if (equipped is not null && !equipped.isMaxLevel && equipped.info.IsEqualed(slotPart.info))
                {
                    mergeStage = slots[i];
                    mergeEquipStage = stages[j];
                    return true;
                }
            }
        }
        mergeStage = null;
        mergeEquipStage = null;
        return false;
    }

    /// <summary>The first pair of filled slots i before j (in list order) holding equal parts.</summary>
    public static bool HaveTwoPartToMerge(out MergeStage? stageOne, out MergeStage? stageTwo)
    {
        List<MergeStage> slots = Slots();
        for (int i = 0; i < slots.Count; i++)
        {
            MergePart? first = FilledPart(slots[i]);
            if (first is null)
                continue;
            for (int j = i + 1; j < slots.Count; j++)
            {
                MergePart? second = FilledPart(slots[j]);
                if (second is not null && second.info.IsEqualed(first.info))
                {
                    stageOne = slots[i];
                    stageTwo = slots[j];
                    return true;
                }
            }
        }
        stageOne = null;
        stageTwo = null;
        return false;
    }

    /// <summary>Switches off the collider of every slot but <paramref name="stageOne"/>, so a forced guide's drag is the only one possible.</summary>
    public static void InEquipGuide(MergeStage? stageOne)
    {
        List<MergeStage> slots = Slots();
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].Exists() && slots[i] != stageOne)
                slots[i].InEqipGuide();
        }
    }

    /// <summary>Switches the collider of every slot back on.</summary>
    public static void OutEquipGuide()
    {
        List<MergeStage> slots = Slots();
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].Exists())
                slots[i].OutEqipGuide();
        }
    }

    private static bool FindSlotForEquipStage(Func<PartInfo, PartInfo, bool> fits, out MergeStage? normalMergeStage, out MergeEquipStage? equipMergeStage)
    {
        List<MergeStage> slots = Slots();
        List<MergeEquipStage> stages = EquipStages();
        for (int i = 0; i < stages.Count; i++)
        {
            MergePart? equipped = stages[i].Exists() ? stages[i].part : null;
            if (equipped is null || equipped.isMaxLevel)
                continue;
            for (int j = 0; j < slots.Count; j++)
            {
                MergePart? slotPart = FilledPart(slots[j]);
                if (slotPart is not null && fits(slotPart.info, equipped.info))
                {
                    normalMergeStage = slots[j];
                    equipMergeStage = stages[i];
                    return true;
                }
            }
        }
        normalMergeStage = null;
        equipMergeStage = null;
        return false;
    }

    private static MergePart? FilledPart(MergeStage? stage) =>
        stage.Exists() && !stage!.isEmpty && stage.part.Exists() ? stage.part : null;

    private static List<MergeStage> Slots()
    {
        Merge? board = Merge.Current;
        return board.Exists() && board!.stageController.Exists() ? board.stageController!.mergeStages : NoSlots;
    }

    private static List<MergeEquipStage> EquipStages() => CurrentCar()?.mergeUseStages ?? NoStages;
}
