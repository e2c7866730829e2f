using CrashCourse.Engine.Assets;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>
/// The form test host with the shipped garage form, the shipped part prices, a save on map level 4 of the first
/// level table (coin weight 1, so the first part costs 150) and a stand-in board of slots that are empty or not.
/// </summary>
internal sealed class MergeFormTestHost : FormTestHost
{
    public const int FirstPrice = 150;

    private readonly List<MergeStage> slots = new();

    public MergeFormTestHost(int slotCount = 3)
        : base("mergeform")
    {
        PartPurchasePriceTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/PartPurchasePrice.bytes")));
        UseLevel(4);
        var board = new GameObject("Board");
        board.SetActive(false);
        MergeStageController stages = board.AddComponent<MergeStageController>();
        for (int i = 0; i < slotCount; i++)
        {
            var slot = new GameObject("Slot " + (i + 1)).AddComponent<MergeStage>();
            slot.Transform.SetParent(board.Transform);
            slot.id = i + 1;
            stages.mergeStages.Add(slot);
            slots.Add(slot);
        }
        Board = board.AddComponent<CrashCourse.Game.Merge>();
        Board.stageController = stages;
        board.SetActive(true);
    }

    public CrashCourse.Game.Merge Board { get; }

    /// <summary>Sets the coins to <paramref name="coins"/> (one coin change event).</summary>
    public void SetCoins(int coins) => Data.IncreaseCoin(coins - Data.CoinCount);

    /// <summary>Marks every slot full, or all but the first.</summary>
    public void FillSlots(bool leaveOneFree = false)
    {
        for (int i = 0; i < slots.Count; i++)
            slots[i].isEmpty = leaveOneFree && i == 0;
    }

    /// <summary>Queues a board change event, as the board fires after a buy, a move or a merge.</summary>
    public static void FireBoardChange() => FrameworkEntry.Event!.Fire(null, OnMergeStageRefreshArgs.Create(false));

    /// <summary>Opens the garage form and runs until its slide-in ended.</summary>
    public MergeForm OpenMergeForm()
    {
        MergeForm form = Open<MergeForm>(FormType.MergeForm);
        RunUntil(() => form.insideSequence is null);
        Run(1);
        return form;
    }
}
