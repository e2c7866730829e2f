using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// One sheep icon per sheep of the current course, in a centred row: white for the sheep found, dimmed for the
/// rest. Icons are pooled copies of a hidden template under this panel.
/// </summary>
public sealed class SheepCoinDisplay : StaticUIElement
{
    private SheepIcon? sheepIconTemplate = null;
    private Color sheepCoinDimColor = new(0.2f, 0.25f, 0.4f, 0.45f);
    private float sheepIconSpacing = 110f;

    [NonSerialized]
    private SimpleObjectPool<SheepIcon>? sheepIconPool;
    [NonSerialized]
    private readonly List<SheepIcon> shownSheepIcons = new();

    /// <summary>The icons shown now, in order.</summary>
    public IReadOnlyList<SheepIcon> ShownSheepIcons => shownSheepIcons;

    /// <summary>The colour of a sheep not yet found.</summary>
    public Color SheepCoinDimColor => sheepCoinDimColor;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        SheepIcon template = AssetFieldGuard.Require(this, sheepIconTemplate, nameof(sheepIconTemplate));
        template.GameObject.SetActive(false);
        sheepIconPool = new SimpleObjectPool<SheepIcon>(
            () => Instantiate(template, Transform),
            static icon => icon.GameObject.SetActive(true),
            static icon => icon.GameObject.SetActive(false),
            static icon => Destroy(icon.GameObject));
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        GameDataSystem data = GameDataSystem.Get() ?? throw new GameLogicException(
            $"'{GameObject.Path}' (SheepCoinDisplay): the sheep display needs the current map level, and GameDataSystem is not registered.");
        int level = data.CurrentMapLevel;
        int got = data.SheepGotCountInLevel(level);
        if (!LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? row))
            throw new TableKeyNotFoundException(typeof(LevelTable), level);
        int count = row.SheepCount;
        for (int i = 0; i < count; i++)
        {
            SheepIcon icon = sheepIconPool!.Spawn();
            icon.SetColor(i < got ? Color.White : sheepCoinDimColor);
            icon.Transform.SetSiblingIndex(i);
            if (icon.GameObject.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2((i - (count - 1) * 0.5f) * sheepIconSpacing, 0f);
            shownSheepIcons.Add(icon);
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        for (int i = 0; i < shownSheepIcons.Count; i++)
            sheepIconPool?.Release(shownSheepIcons[i]);
        shownSheepIcons.Clear();
    }
}
