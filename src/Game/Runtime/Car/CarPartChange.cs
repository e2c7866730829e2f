namespace CrashCourse.Game;

/// <summary>
/// Shows the car model's variants of the equipped part levels and, when a part is equipped (a board refresh that is
/// equipping), swaps the variants of every changed type, makes them glow and plays the equip sound once per type.
/// </summary>
public sealed partial class CarPartChange : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>The part-equip sound.</summary>
    public const int PartEquipSoundId = 19;

    internal CarEntity? localCar;
    internal int wheelLevel;
    internal int turboLevel;
    internal int engineLevel;

    private readonly EventHandler<GameEventArgs> onMergeStageRefresh;

    public CarPartChange()
    {
        onMergeStageRefresh = OnMergeStageRefresh;
    }

    public override int ID => EntityComponentID.CarPartChange;

    public int WheelLevel => wheelLevel;

    public int EngineLevel => engineLevel;

    public int TurboLevel => turboLevel;

    /// <summary>Shows the wheel variants of <paramref name="level"/> and stores it.</summary>
    public void ChangeWheelPerform(int level)
    {
        localCar?.SetPartActiveByPartInfo(PartType.wheel, level);
        wheelLevel = level;
    }

    /// <summary>Shows the engine variants of <paramref name="level"/> and stores it.</summary>
    public void ChangeEnginePerform(int level)
    {
        localCar?.SetPartActiveByPartInfo(PartType.engine, level);
        engineLevel = level;
    }

    /// <summary>Shows the turbo variants of <paramref name="level"/> and stores it.</summary>
    public void ChangeTurboPerform(int level)
    {
        localCar?.SetPartActiveByPartInfo(PartType.turbo, level);
        turboLevel = level;
    }

    /// <summary>For wheel, engine and turbo in turn: a type whose equipped level changed swaps its variants and glows.</summary>
    public void RefreshPart()
    {
        if (GameDataSystem.Get() is not { } data)
            return;
        int wheel = data.CurrentWheelPartLevel;
        if (wheel != wheelLevel)
        {
            ChangeWheelPerform(wheel);
            HighLightPart(PartType.wheel, wheel);
        }
        int engine = data.CurrentEnginePartLevel;
        if (engine != engineLevel)
        {
            ChangeEnginePerform(engine);
            HighLightPart(PartType.engine, engine);
        }
        int turbo = data.CurrentTurboPartLevel;
        if (turbo != turboLevel)
        {
            ChangeTurboPerform(turbo);
            HighLightPart(PartType.turbo, turbo);
        }
    }

    /// <summary>Every variant of that type and level starts its highlight (stock variants do nothing); then the equip sound plays once.</summary>
    public void HighLightPart(PartType partType, int level)
    {
        List<CarPartInfo>? tags = localCar?.GetCarPartByInfo(partType, level);
        if (tags is not null)
        {
            for (int i = 0; i < tags.Count; i++)
            {
                if (tags[i].Exists())
                    tags[i].StartHightLight();
            }
        }
        SoundUtility.PlaySound(PartEquipSoundId);
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnMergeStageRefresh, onMergeStageRefresh);
        localCar = MergeUtility.CurrentCar();
        GameDataSystem? data = GameDataSystem.Get();
        ChangeWheelPerform(data?.CurrentWheelPartLevel ?? 0);
        ChangeEnginePerform(data?.CurrentEnginePartLevel ?? 0);
        ChangeTurboPerform(data?.CurrentTurboPartLevel ?? 0);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnMergeStageRefresh, onMergeStageRefresh);
        base.OnComponentDetach();
    }

    private void OnMergeStageRefresh(object? sender, GameEventArgs e)
    {
        if (e is OnMergeStageRefreshArgs { IsEquipping: true })
            RefreshPart();
    }
}
