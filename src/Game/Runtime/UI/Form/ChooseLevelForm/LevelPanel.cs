using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// One row of the course list. Row i shows course k = i + 2 under "LEVEL {i + 1}" with its picture, GO (under the
/// debug switch or once unlocked) or a lock, and one sheep icon per sheep of the course, white for those got. The
/// row past the level table shows "coming soon". A row gives its picture back when it turns invisible, so it loads
/// it again when shown.
/// </summary>
public sealed class LevelPanel : Behaviour, ScrollListEnhancement.IItem
{
    /// <summary>The course pictures, under the sprite folder: this + the level row's icon.</summary>
    public const string MapIconFolder = "Map/";

    /// <summary>Seconds (scaled) a picture takes to fade in once it arrived.</summary>
    public const float MapFadeDuration = 0.3f;

    private RectTransform? rootRectTransform = null;
    private Text? levelNameText = null;
    private GameObject? mapRootGameObject = null;
    private Image? mapImage = null;
    private GameObject? comingSoonGameObject = null;
    private Button? goButton = null;
    private GameObject? lockGameObject = null;
    private SheepIcon? sheepIconTemplate = null;
    private Color sheepIconDimColor = Color.FromHex("#3A466E55");
    // Our canvas has no layout groups: icon i sits this many canvas units right of the template's place.
    private float sheepIconSpacing = 70f;

    [NonSerialized]
    private SimpleObjectPool<SheepIcon>? sheepIconPool;
    [NonSerialized]
    private readonly List<SheepIcon> shownSheepIcons = new();
    [NonSerialized]
    private int loadingMapSpriteId = -1;
    [NonSerialized]
    private object? loadedMapSprite;
    [NonSerialized]
    private LevelTable.Value? currentLevelValue;
    [NonSerialized]
    private Action<LevelPanel>? onClickGoButton;
    [NonSerialized]
    private Action<object?>? onMapLoaded;

    public RectTransform RootRectTransform => rootRectTransform ?? throw AssetFieldGuard.Missing(this, nameof(rootRectTransform));

    /// <summary>The course shown; none for the coming-soon row and while invisible.</summary>
    public LevelTable.Value? CurrentLevelValue => currentLevelValue;

    /// <summary>The picture held; none while it loads and while invisible.</summary>
    public object? LoadedMapSprite => loadedMapSprite;

    /// <summary>The sheep icons shown, in order.</summary>
    public IReadOnlyList<SheepIcon> ShownSheepIcons => shownSheepIcons;

    public Text? LevelNameText => levelNameText;

    public GameObject? MapRootGameObject => mapRootGameObject;

    public Image? MapImage => mapImage;

    public GameObject? ComingSoonGameObject => comingSoonGameObject;

    public Button? GoButton => goButton;

    public GameObject? LockGameObject => lockGameObject;

    public Color SheepIconDimColor => sheepIconDimColor;

    /// <summary>What GO does with this row.</summary>
    public void BindCallbacks(Action<LevelPanel> onClickGo) => onClickGoButton = onClickGo;

    public void OnSpawn()
    {
        onMapLoaded = OnMapLoaded;
        Require(goButton, nameof(goButton)).OnClick.AddListener(() => onClickGoButton?.Invoke(this));
        SheepIcon template = Require(sheepIconTemplate, nameof(sheepIconTemplate));
        Transform? parent = template.Transform.Parent;
        sheepIconPool = new SimpleObjectPool<SheepIcon>(
            () => Instantiate(template.GameObject, parent).GetComponent<SheepIcon>()!,
            icon => icon.GameObject.SetActive(true),
            icon => icon.GameObject.SetActive(false),
            icon => Destroy(icon.GameObject));
        template.GameObject.SetActive(false);
    }

    public void OnVisible(int index)
    {
        int level = index + 2;
        if (currentLevelValue?.Id == level)
            return;
        for (int i = 0; i < shownSheepIcons.Count; i++)
            sheepIconPool!.Release(shownSheepIcons[i]);
        shownSheepIcons.Clear();
        Text label = Require(levelNameText, nameof(levelNameText));
        int rows = LevelTable.values?.Length ?? 0;
        if (level > rows)
        {
            label.Content = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", index + 1);
            Require(lockGameObject, nameof(lockGameObject)).SetActive(false);
            Require(goButton, nameof(goButton)).GameObject.SetActive(false);
            Require(mapRootGameObject, nameof(mapRootGameObject)).SetActive(false);
            Require(comingSoonGameObject, nameof(comingSoonGameObject)).SetActive(true);
            currentLevelValue = null;
            return;
        }
        if (!LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? row))
            throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "{0} no key: {1}", "LevelTable", level));
        currentLevelValue = row;
        label.Content = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", index + 1);
        Require(comingSoonGameObject, nameof(comingSoonGameObject)).SetActive(false);
        Require(mapRootGameObject, nameof(mapRootGameObject)).SetActive(true);
        ReleaseResources();
        Require(mapImage, nameof(mapImage)).Color = Color.White.WithAlpha(0f);
        loadingMapSpriteId = ResourceUtility.LoadSprite(MapIconFolder + row.Icon, onMapLoaded ??= OnMapLoaded);

        GameDataSystem? data = GameDataSystem.Get();
        bool open = DebugSettings.IsLevelSelectEnabled || (data is not null && data.UnlockedMaxMapLevel >= level);
        Require(goButton, nameof(goButton)).GameObject.SetActive(open);
        Require(lockGameObject, nameof(lockGameObject)).SetActive(!open);

        int got = data?.SheepGotCountInLevel(level) ?? 0;
        RectTransform template = Require(sheepIconTemplate, nameof(sheepIconTemplate)).GameObject.GetComponent<RectTransform>()
            ?? throw new GameLogicException($"LevelPanel '{GameObject.Path}': the sheep icon template has no RectTransform.");
        for (int i = 0; i < row.SheepCount; i++)
        {
            SheepIcon icon = sheepIconPool!.Spawn();
            icon.SetColor(i < got ? Color.White : sheepIconDimColor);
            icon.Transform.SetSiblingIndex(i);
            if (icon.GameObject.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = template.AnchoredPosition + new Vector2(i * sheepIconSpacing, 0f);
            shownSheepIcons.Add(icon);
        }
    }

    /// <summary>Gives the picture back and forgets the course, so the next show loads it again.</summary>
    public void OnInvisible()
    {
        ReleaseResources();
        currentLevelValue = null;
    }

    public void OnDispose()
    {
        ReleaseResources();
        sheepIconPool?.Dispose();
        sheepIconPool = null;
    }

    /// <summary>Gives the held picture back and abandons a load still on its way.</summary>
    public void ReleaseResources()
    {
        if (loadedMapSprite is not null)
        {
            if (mapImage.Exists())
                mapImage!.Sprite = null;
            ResourceUtility.UnLoadAsset(loadedMapSprite);
            loadedMapSprite = null;
        }
        if (loadingMapSpriteId >= 0)
        {
            ResourceUtility.TryStopLoadingResource(loadingMapSpriteId);
            loadingMapSpriteId = -1;
        }
    }

    // Only the latest load reaches here: a row that moved on stopped the one before.
    private void OnMapLoaded(object? asset)
    {
        loadingMapSpriteId = -1;
        if (asset is not Sprite sprite)
        {
            Log.Error($"LevelPanel '{GameObject.Path}': the course picture arrived as {asset?.GetType().Name ?? "nothing"}, not a Sprite.");
            ResourceUtility.UnLoadAsset(asset);
            return;
        }
        loadedMapSprite = sprite;
        Image image = mapImage!;
        image.Sprite = sprite;
        Tweens.KillTarget(image);
        Tween.To(() => image.Color.A, alpha => image.Color = image.Color.WithAlpha(alpha), 1f, MapFadeDuration).SetTarget(image);
    }

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
