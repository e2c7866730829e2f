namespace CrashCourse.Game;

/// <summary>
/// Fills and shows the car's equip stages with the equipped part levels while the garage is open; on map level 1
/// (no garage) the stages stay hidden and empty. Detaching hides them.
/// </summary>
public sealed class CarPropertyShow : SpecificEntityComponentBase<CarEntity>
{
    internal Transform? root;
    internal List<MergeEquipStage> mergeUseStages = new();

    public override int ID => EntityComponentID.CarPropertyShow;

    /// <summary>Equips every stage with the saved level of its type (other types: level 0).</summary>
    public void InitPartLevel()
    {
        if (GameDataSystem.Get() is not { } data)
            return;
        for (int i = 0; i < mergeUseStages.Count; i++)
        {
            MergeEquipStage stage = mergeUseStages[i];
            if (!stage.Exists())
                continue;
            int level = stage.type switch
            {
                PartType.wheel => data.CurrentWheelPartLevel,
                PartType.engine => data.CurrentEnginePartLevel,
                PartType.turbo => data.CurrentTurboPartLevel,
                _ => 0,
            };
            InitStage(stage, level);
        }
    }

    /// <summary>Gives the stage's part back to the board's pool, then equips a part of its type at <paramref name="level"/>.</summary>
    public void InitStage(MergeEquipStage stage, int level)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Merge? board = Merge.Current;
        if (!board.Exists() || board!.PartController is not { } parts)
        {
            Log.Warning($"CarPropertyShow: there is no garage board (Merge.Current) to equip '{stage.GameObject.Path}' from.");
            return;
        }
        if (stage.part.Exists())
            parts.RecycleAPart(stage.part!);
        stage.part = null;
        board.InitStagesInCar(stage, level);
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is not { } car)
            return;
        root = car.PartStageRoot;
        if (GameDataSystem.Get() is { CurrentMapLevel: not 1 })
        {
            mergeUseStages = car.MergeUseStages;
            InitPartLevel();
            root?.GameObject.SetActive(true);
        }
        else
        {
            root?.GameObject.SetActive(false);
        }
    }

    protected internal override void OnComponentDetach()
    {
        if (root.Exists())
            root!.GameObject.SetActive(false);
        base.OnComponentDetach();
    }
}
