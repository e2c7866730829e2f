using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>
/// The garage's tutorial guides: a forced first guide (buy, drag onto the car, start), a forced second guide (buy,
/// merge into the car's part), and once a forced guide is done, weak hints that only point. The forced guides wait
/// on the garage form's signals; a guide that finds no open garage form ends as not done with a warning.
/// </summary>
public sealed partial class ProcedureGame
{
    /// <summary>Above this many merges the weak hint for two equal board parts is no longer offered.</summary>
    public const int MergeGuideMaxMergeCount = 6;

    /// <summary>Above this many weak buy hints no more are shown.</summary>
    public const int PurchaseGuideMaxCount = 4;

    /// <summary>The map level whose garage shows the drag hints onto the car.</summary>
    public const int CarDragHintMapLevel = 2;

    internal const string DragAndDropText = "Drag & Drop";
    internal const string DragAndMergeText = "Drag & Merge";

    private bool canShowMergeGudie;

    /// <summary>Whether the weak hint for two equal board parts may be shown; set at the start of each guide sequence.</summary>
    internal bool CanShowMergeGudie
    {
        get => canShowMergeGudie;
        set => canShowMergeGudie = value;
    }

    /// <summary>
    /// The guide sequence of a garage visit: the first forced guide (which then starts the run), else the second,
    /// else a weak drag hint, else the weak buy hint.
    /// </summary>
    public async Task ShowGuide()
    {
        GameDataSystem data = RequireData();
        canShowMergeGudie = data.MergeCount <= MergeGuideMaxMergeCount;
        if (await ShowFirstGuide())
        {
            StartGame();
            Log.Info("第一次强制教学");
            return;
        }
        if (await ShowSecondGuide())
            return;
        if (!ShowWeakMergeGuide())
            ShowWeakPurchaseGuide();
    }

    /// <summary>Buy a part, drag it onto the car, press start; true when it ran to its end.</summary>
    public async Task<bool> ShowFirstGuide()
    {
        if (currentGameStatus != GameStatus.PartMergeReady)
            return false;
        if (OpenMergeForm() is not { } form)
            return false;
        GameDataSystem data = RequireData();
        if (data.FirstGuided || data.CoinCount < MergeUtility.GetNextPartPrice())
            return false;
        if (!await ShowForcedPurchaseGuide(form))
            return false;
        await FrameTask.NextFrame();
        if (!MergeUtility.GetCanReplaceEquip(out MergeStage? stage, out MergeEquipStage? equipStage))
            return false;
        if (!await ShowForcedDragGuide(form, stage!, equipStage!, DragAndDropText))
            return false;
        await FrameTask.NextFrame();
        UIUtility.CloseForm(FormType.ControlForm);
        return await form.ShowStartGameGuideUIForce();
    }

    /// <summary>Buy a part and merge it into the car's equal part; true when it ran to its end.</summary>
    public async Task<bool> ShowSecondGuide()
    {
        if (currentGameStatus != GameStatus.PartMergeReady)
            return false;
        GameDataSystem data = RequireData();
        if (data.SecondGuided || !data.FirstGuided || data.CoinCount < MergeUtility.GetNextPartPrice())
            return false;
        if (OpenMergeForm() is not { } form)
            return false;
        if (!await ShowForcedPurchaseGuide(form))
            return false;
        await FrameTask.NextFrame();
        if (!MergeUtility.GetCanReplaceMerge(out MergeStage? stage, out MergeEquipStage? equipStage))
            return false;
        if (!await ShowForcedDragGuide(form, stage!, equipStage!, DragAndMergeText))
            return false;
        data.SecondGuided = true;
        return true;
    }

    /// <summary>A weak drag hint (onto the car, or between two equal board parts); true when one was drawn.</summary>
    public bool ShowWeakMergeGuide()
    {
        if (currentGameStatus != GameStatus.PartMergeReady || GameDataSystem.Get() is not { } data)
            return false;
        if (!data.FirstGuided && !data.SecondGuided)
            return false;
        return ShowWeakReplaceEquipGuide()
            || ShowWeakReplaceMergeGuide()
            || (canShowMergeGudie && ShowWeakMergeStageGuide());
    }

    /// <summary>The hint to drop a better board part onto the car (first garage course only).</summary>
    public bool ShowWeakReplaceEquipGuide()
    {
        if (!CarDragHintsAllowed())
            return false;
        if (!MergeUtility.GetCanReplaceEquip(out MergeStage? stage, out MergeEquipStage? equipStage))
            return false;
        return ShowWeakDragGuide(StageRootPosition(stage!), DropPointPosition(equipStage!), DragAndDropText);
    }

    /// <summary>The hint to merge a board part into the car's equal part (first garage course only).</summary>
    public bool ShowWeakReplaceMergeGuide()
    {
        if (!CarDragHintsAllowed())
            return false;
        if (!MergeUtility.GetCanReplaceMerge(out MergeStage? stage, out MergeEquipStage? equipStage))
            return false;
        return ShowWeakDragGuide(StageRootPosition(stage!), DropPointPosition(equipStage!), DragAndMergeText);
    }

    /// <summary>The hint to merge two equal board parts.</summary>
    public bool ShowWeakMergeStageGuide()
    {
        if (!BothGuidesDone())
            return false;
        if (!MergeUtility.HaveTwoPartToMerge(out MergeStage? stageOne, out MergeStage? stageTwo))
            return false;
        return ShowWeakDragGuide(StageRootPosition(stageOne!), StageRootPosition(stageTwo!), DragAndMergeText);
    }

    /// <summary>The weak hint on the buy button, at most five times per record and only with enough coins.</summary>
    public void ShowWeakPurchaseGuide()
    {
        if (!BothGuidesDone() || GameDataSystem.Get() is not { } data)
            return;
        if (data.PurchaseGuideCount > PurchaseGuideMaxCount)
            return;
        if (data.CoinCount < MergeUtility.GetNextPartPrice())
            return;
        if (OpenMergeForm() is not { } form)
            return;
        form.ShowPurchaseGuide();
        data.PurchaseGuideCount += 1;
    }

    // The forced buy waits for a coin change; when a buy cannot give a part (a full board, no part in the order
    // table or no template for it) that never comes, so the step is skipped and the guide goes on with the board.
    private static Task<bool> ShowForcedPurchaseGuide(MergeForm form)
    {
        if (Merge.Current.Exists() && Merge.Current!.CanPurchaseNextPart())
            return form.ShowPurchaseGuideForce();
        Log.Info("ProcedureGame: no part can be bought now, so the guide's buy step is skipped.");
        return Task.FromResult(true);
    }

    // Only the dragged slot takes touches while the forced drag guide waits.
    private static async Task<bool> ShowForcedDragGuide(MergeForm form, MergeStage stage, MergeEquipStage equipStage, string text)
    {
        MergeUtility.InEquipGuide(stage);
        try
        {
            return await form.ShowTwoPartGuideUIForce(StageRootPosition(stage), DropPointPosition(equipStage), text);
        }
        finally
        {
            MergeUtility.OutEquipGuide();
        }
    }

    private bool ShowWeakDragGuide(Vector3 pointOne, Vector3 pointTwo, string text)
    {
        if (OpenMergeForm() is not { } form)
            return false;
        form.ShowTwoPartGuideUI(pointOne, pointTwo, text);
        return true;
    }

    private bool BothGuidesDone() =>
        currentGameStatus == GameStatus.PartMergeReady && GameDataSystem.Get() is { FirstGuided: true, SecondGuided: true };

    private bool CarDragHintsAllowed()
    {
        if (!BothGuidesDone())
            return false;
        GameDataSystem data = GameDataSystem.Get()!;
        return data.CurrentMapLevel == CarDragHintMapLevel && data.UnlockedMaxMapLevel <= (LevelTable.values?.Length ?? 0);
    }

    // A guide without the open garage form ends as not done, with a warning.
    private static MergeForm? OpenMergeForm() => MergeUtility.GetOpenMergeForm("the guide");

    private static Vector3 StageRootPosition(MergeStage stage) => stage.Root.Exists() ? stage.Root!.Position : stage.Transform.Position;

    private static Vector3 DropPointPosition(MergeEquipStage equipStage)
    {
        List<Transform> points = equipStage.DetectList;
        return points.Count > 0 && points[0].Exists() ? points[0].Position : equipStage.Transform.Position;
    }
}
