using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Developer scene helper ("--scene Garage"): opens a garage board without the game around it. On its first frame
/// it shows the board with its slots and overlay cameras, fills the slots in list order with copies of the named part
/// templates ("Wheel_3"; an empty name leaves the slot free), shows the car's variants and stage labels of the given
/// levels, and starts the looping effects asked for; <see cref="burstEffect"/> then plays at <see cref="burstSlot"/>
/// every <see cref="burstInterval"/> seconds. Nothing is saved.
/// </summary>
public sealed class GarageShowcase : Behaviour
{
    public Merge? board;
    public CarEntity? car;
    public List<string> parts = new();
    public int wheelLevel;
    public int engineLevel;
    public int turboLevel;

    /// <summary>Slot ids that show the looping merge-hint stars.</summary>
    public List<int> starSlots = new();

    /// <summary>The equip stage whose drop points show the looping car markers; none shows none.</summary>
    public PartType carTipStage = PartType.none;

    public FxType burstEffect = FxType.None;
    public int burstSlot = 1;

    /// <summary>Seconds between two bursts (scaled time).</summary>
    public float burstInterval = 1.5f;

    [NonSerialized]
    private float burstTimer;

    protected override void Start()
    {
        if (!board.Exists())
        {
            Log.Warning($"GarageShowcase on '{GameObject.Path}' has no board to show.");
            Enabled = false;
            return;
        }
        board!.EnableSelf(true);
        board.StageController?.EnableAllStages(true);
        board.EnableMergeCamera(true);
        FillSlots(board);
        if (car.Exists())
            ShowCar(car!);
        if (board.FxController is { } effects)
        {
            foreach (int id in starSlots)
            {
                if (FindStage(board, id) is { } stage)
                    effects.PlayEffectWithPosition(FxType.Star, stage.RootTransform.Position, true, 0f);
            }
            MergeEquipStage? tip = car.Exists() ? car!.MergeUseStages.Find(s => s.Exists() && s.type == carTipStage) : null;
            if (tip is not null)
            {
                foreach (Transform point in tip.DetectList)
                    effects.PlayEffectWithPosition(FxType.CarTip, point.Position, true, 0f);
            }
        }
    }

    protected override void Update()
    {
        if (burstEffect == FxType.None || !board.Exists() || board!.FxController is not { } effects)
            return;
        burstTimer -= Time.DeltaTime;
        if (burstTimer > 0f)
            return;
        burstTimer = burstInterval;
        if (FindStage(board, burstSlot) is { } stage)
            effects.PlayEffectWithPosition(burstEffect, stage.RootTransform.Position, false, Merge.EffectSeconds);
    }

    private void FillSlots(Merge garage)
    {
        List<MergeStage> stages = garage.StageController?.MergeStages ?? [];
        Transform holder = garage.PartController.Exists() ? garage.PartController!.Transform : garage.Transform;
        for (int i = 0; i < parts.Count && i < stages.Count; i++)
        {
            if (string.IsNullOrEmpty(parts[i]) || !stages[i].Exists())
                continue;
            string path = "Merge/" + parts[i] + AssetDatabase.TemplateExtension;
            MergePart? part = AssetDatabase.Load<ObjectTemplate>(path).Instantiate(GameObject.Scene, holder).GetComponent<MergePart>();
            if (part is null)
            {
                Log.Warning($"GarageShowcase: '{path}' has no MergePart on its root.");
                continue;
            }
            part.Transform.Position = stages[i].RootTransform.Position;
            part.isUsing = true;
            part.SetMaxLevel(false);
            stages[i].Fill(part);
        }
    }

    private void ShowCar(CarEntity shown)
    {
        shown.SetPartActiveByPartInfo(PartType.wheel, wheelLevel);
        shown.SetPartActiveByPartInfo(PartType.engine, engineLevel);
        shown.SetPartActiveByPartInfo(PartType.turbo, turboLevel);
        if (shown.PartStageRoot.Exists())
            shown.PartStageRoot!.GameObject.SetActive(true);
        foreach (MergeEquipStage stage in shown.MergeUseStages)
        {
            if (!stage.Exists() || stage.levelText is null)
                continue;
            int level = stage.type switch
            {
                PartType.wheel => wheelLevel,
                PartType.engine => engineLevel,
                _ => turboLevel,
            };
            stage.levelText.Text = "LV." + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static MergeStage? FindStage(Merge garage, int id) =>
        garage.StageController?.MergeStages.Find(s => s.Exists() && s.ID == id);
}
