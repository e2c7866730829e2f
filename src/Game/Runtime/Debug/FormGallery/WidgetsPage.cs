using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The form gallery's widgets page (template "Scene/FormGallery/WidgetsPage.prefab.json"): the common widgets in
/// use on one casual screen. While active it bursts coins from the screen centre into the coin counter every
/// <c>burstEvery</c> real seconds, glides the leaderboard list up and down, and taps the multi-tap pad twice now and
/// then, so a still frame shows each of them at work.
/// </summary>
public sealed class WidgetsPage : Behaviour
{
    public const string TemplatePath = "Scene/FormGallery/WidgetsPage.prefab.json";

    private const int CoinsPerCoin = 5;

    private List<SheepIcon> sheep = new();
    private List<Color> sheepColors = new();
    private RectTransform? coinTemplate = null;
    private RectTransform? burstOrigin = null;
    private RectTransform? coinIcon = null;
    private Text? coinText = null;
    private Image? coinPill = null;
    private ScrollRect? scrollRect = null;
    private ScrollListEnhancement? list = null;
    private Image? listPanel = null;
    private MultiClickInvoker? tapPad = null;
    private Text? tapText = null;
    private RectTransform? hand = null;
    private Image? playButton = null;
    private Image? gemImage = null;
    private int rowCount = 30;
    private int coinsPerBurst = 8;
    private float burstEvery = 1.3f;
    private float scrollSeconds = 9f;
    private float tapEvery = 2.4f;
    [NonSerialized]
    private BurstItemAnimator? burst;
    [NonSerialized]
    private PointerEventData? tap;
    [NonSerialized]
    private double nextBurst;
    [NonSerialized]
    private double nextTap;
    [NonSerialized]
    private int tapsDue;
    [NonSerialized]
    private double startedAt;
    [NonSerialized]
    private int coins = 12_480;
    [NonSerialized]
    private int doubleTaps;
    [NonSerialized]
    private Action? onCoinLanded;

    /// <summary>The green button with the light sweep.</summary>
    public Graphic? PlayButton => playButton;

    /// <summary>The coin counter pill the coins fly into.</summary>
    public Graphic? CoinCounter => coinPill;

    /// <summary>The coin icon at the counter's left end, where the coins land.</summary>
    public Graphic? CoinIcon => coinIcon?.GetComponent<Graphic>();

    /// <summary>Real seconds since the last burst began.</summary>
    public float SecondsSinceBurst => (float)(Time.UnscaledTime - (nextBurst - burstEvery));

    /// <summary>Coins flying now.</summary>
    public int CoinsInFlight => burst?.ItemsInFlight ?? 0;

    /// <summary>The middle sheep icon.</summary>
    public Graphic? Sheep => sheep.Count > 1 ? sheep[1].GetComponent<Image>() : null;

    /// <summary>The rounded panel holding the recycling list.</summary>
    public Graphic? ListPanel => listPanel;

    /// <summary>The multi-tap pad.</summary>
    public Graphic? TapArea => tapPad?.GetComponent<Graphic>();

    /// <summary>The gem drawn with a second UV set.</summary>
    public Graphic? Uv2Image => gemImage;

    /// <summary>Where the coins burst from (the screen centre).</summary>
    public RectTransform? BurstOrigin => burstOrigin;

    /// <summary>The recycling list.</summary>
    public ScrollListEnhancement? List => list;

    /// <summary>Builds the page from its template in <paramref name="scene"/>, drawn by <paramref name="camera"/> under every form.</summary>
    public static WidgetsPage Create(Camera camera, Scene scene)
    {
        GameObject root = AssetDatabase.Load<ObjectTemplate>(TemplatePath).Instantiate(scene);
        Canvas canvas = root.GetComponent<Canvas>()
            ?? throw new GameLogicException($"{TemplatePath}: the root has no Canvas.");
        canvas.WorldCamera = camera;
        return root.GetComponent<WidgetsPage>()
            ?? throw new GameLogicException($"{TemplatePath}: the root has no WidgetsPage.");
    }

    protected override void Awake()
    {
        onCoinLanded = CoinLanded;
        if (coinTemplate is not null)
            burst = new BurstItemAnimator(coinTemplate);
        else
            Log.Error($"WidgetsPage on '{GameObject.Path}': coinTemplate is not set; no coin burst.");
        tapPad?.OnClick.AddListener(DoubleTapped);
    }

    protected override void Start()
    {
        list?.RefreshItemCount(rowCount);
        for (int i = 0; i < sheep.Count && i < sheepColors.Count; i++)
            sheep[i].SetColor(sheepColors[i]);
        ShowCoins();
    }

    protected override void OnEnable()
    {
        startedAt = Time.UnscaledTime;
        nextBurst = startedAt;
        nextTap = startedAt + 0.6;
        tapsDue = 0;
    }

    protected override void OnDisable() => burst?.Complete(false);

    protected override void OnDestroy() => burst?.Dispose();

    protected override void Update()
    {
        double now = Time.UnscaledTime;
        if (burst is not null && now >= nextBurst)
        {
            nextBurst = now + burstEvery;
            Burst();
        }
        if (scrollRect is not null && scrollSeconds > 0f)
        {
            // Top, down to the bottom and back, eased at both ends.
            double phase = (now - startedAt) / scrollSeconds * 2.0 * Math.PI;
            scrollRect.VerticalNormalizedPosition = (float)(0.5 + 0.5 * Math.Cos(phase));
        }
        if (tapPad is not null && now >= nextTap)
        {
            tapsDue = tapsDue == 0 ? 2 : tapsDue;
            Tap();
            tapsDue--;
            nextTap = now + (tapsDue > 0 ? 0.28 : tapEvery);
        }
    }

    private void Burst()
    {
        if (burstOrigin is null || coinIcon is null)
            return;
        // Spreads are given in canvas units and flown in world units.
        float unit = burstOrigin.Transform.LossyScale.X;
        burst!.PlayAnimation(coinsPerBurst, burstOrigin.Transform.Position, 60f * unit, 420f * unit,
            coinIcon.Transform.Position, 8f * unit, 260f * unit, 0.75f, 0.05f, null, onCoinLanded);
    }

    private void CoinLanded()
    {
        coins += CoinsPerCoin;
        ShowCoins();
        if (coinIcon is not null)
        {
            coinIcon.Transform.DOKill(complete: true);
            coinIcon.Transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.18f, 6);
        }
    }

    private void ShowCoins()
    {
        if (coinText is not null)
            coinText.Content = coins.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void Tap()
    {
        tap ??= new PointerEventData();
        ExecuteEvents.Execute(tapPad!.GameObject, tap, ExecuteEvents.PointerClickHandler);
        tapPad.Transform.DOKill(complete: true);
        tapPad.Transform.DOPunchScale(new Vector3(-0.08f, -0.08f, 0f), 0.18f, 4);
        if (hand is not null)
        {
            hand.Transform.DOKill(complete: true);
            hand.Transform.DOPunchPosition(new Vector3(-8f, 14f, 0f), 0.18f, 4);
        }
    }

    private void DoubleTapped()
    {
        doubleTaps++;
        if (tapText is not null)
        {
            tapText.Content = string.Create(CultureInfo.InvariantCulture, $"Nice! x{doubleTaps}");
            tapText.Transform.DOKill(complete: true);
            tapText.Transform.DOPunchScale(new Vector3(0.2f, 0.2f, 0f), 0.3f, 5);
        }
    }
}
