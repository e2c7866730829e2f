using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// The coin counter (UI group 4): opened once after the first course load and never closed. It shows the coin and
/// sheep-coin totals with a punch when they change, moves the sheep-coin panel out when a run starts and back when
/// the course is ready, and bursts coins into the counter, crediting them when the last has landed. A hidden
/// two-tap spot opens the ad SDK's mediation debugger. Tweens and the burst run on scaled time.
/// </summary>
public sealed class CoinCountForm : UIFormLogic
{
    /// <summary>The sound of a coin burst.</summary>
    public const int BurstSoundId = 0;

    /// <summary>Seconds between two coins of a burst.</summary>
    public const float BurstInterval = 0.01f;

    private const float PunchStartScale = 0.5f;
    private const float CoinPunchDuration = 0.3f;
    private const float SheepCoinPunchDuration = 0.4f;

    private Text? coinCountText = null;
    private Text? sheepCoinCountText = null;
    private RectTransform? burstCoinTemplate = null;
    private RectTransform? burstCoinEndPoint = null;
    private int burstCoinCount = 10;
    private float burstCoinAnimTime = 0.7f;
    private float burstCoinStartSpawnRange = 1f;
    private float burstCoinStartControlPointRange = 2f;
    private float burstCoinEndRange = 1f;
    private float burstCoinEndControlPointRange = 2f;
    private RectTransform? sheepCoinPanelRoot = null;
    private RectTransform? sheepCoinPanelOutsidePoint = null;
    private RectTransform? sheepCoinPanelInsidePoint = null;
    private float sheepCoinPanelHideAnimDuration = 0.5f;
    private MultiClickInvoker? adSdkDebugButton = null;

    [NonSerialized]
    private BurstItemAnimator? burstCoinAnimator;
    [NonSerialized]
    private EventHandler<GameEventArgs>? onCoinCountChanged;
    [NonSerialized]
    private EventHandler<GameEventArgs>? onSheepCoinCountChanged;
    [NonSerialized]
    private EventHandler<GameEventArgs>? onGameStatusChanged;
    [NonSerialized]
    private Action? showMediationDebugger;

    public Text? CoinCountText => coinCountText;

    public Text? SheepCoinCountText => sheepCoinCountText;

    /// <summary>The coin text's rectangle.</summary>
    public RectTransform? CoinCountTextRectTransform => coinCountText?.GameObject.GetComponent<RectTransform>();

    public RectTransform? SheepCoinPanelRoot => sheepCoinPanelRoot;

    public RectTransform? SheepCoinPanelInsidePoint => sheepCoinPanelInsidePoint;

    public RectTransform? SheepCoinPanelOutsidePoint => sheepCoinPanelOutsidePoint;

    public MultiClickInvoker? AdSdkDebugButton => adSdkDebugButton;

    /// <summary>Coins per burst.</summary>
    public int BurstCoinCount => burstCoinCount;

    /// <summary>Seconds each coin flies.</summary>
    public float BurstCoinAnimTime => burstCoinAnimTime;

    /// <summary>False while a burst is under way.</summary>
    public bool IsBurstComplete => burstCoinAnimator?.IsAnimationComplete ?? true;

    /// <summary>
    /// Bursts coins from <paramref name="burstPoint"/> (a world point on the UI camera's plane) into the counter and,
    /// when the last has landed, adds <paramref name="coinCount"/> coins to the save, then calls
    /// <paramref name="onComplete"/>. A burst still under way is ended first and its coins are never credited.
    /// </summary>
    public void BurstCoinAndGain(int coinCount, Vector3 burstPoint, Action? onComplete)
    {
        BurstItemAnimator animator = burstCoinAnimator ?? throw new GameLogicException(
            $"Form '{GameObject.Path}' (CoinCountForm): a burst before the form was initialised.");
        RectTransform end = burstCoinEndPoint!;
        SoundUtility.PlaySound(BurstSoundId);
        GameDataSystem? data = GameDataSystem.Get();
        end.ForceUpdateRectTransforms();
        animator.PlayAnimation(burstCoinCount, burstPoint, burstCoinStartSpawnRange, burstCoinStartControlPointRange,
            end.Transform.Position, burstCoinEndRange, burstCoinEndControlPointRange, burstCoinAnimTime, BurstInterval,
            () =>
            {
                if (data is null)
                    Log.Warning($"CoinCountForm: GameDataSystem is not registered; the {coinCount} coins of the burst are not credited.");
                else
                {
                    data.IncreaseCoin(coinCount);
                    data.SaveDataImmediate();
                }
                onComplete?.Invoke();
            },
            null);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Require(coinCountText, nameof(coinCountText));
        Require(sheepCoinCountText, nameof(sheepCoinCountText));
        Require(burstCoinEndPoint, nameof(burstCoinEndPoint));
        Require(sheepCoinPanelRoot, nameof(sheepCoinPanelRoot));
        Require(sheepCoinPanelOutsidePoint, nameof(sheepCoinPanelOutsidePoint));
        Require(sheepCoinPanelInsidePoint, nameof(sheepCoinPanelInsidePoint));
        Require(adSdkDebugButton, nameof(adSdkDebugButton));
        burstCoinAnimator = new BurstItemAnimator(Require(burstCoinTemplate, nameof(burstCoinTemplate)));
        onCoinCountChanged = OnCoinCountChanged;
        onSheepCoinCountChanged = OnSheepCoinCountChanged;
        onGameStatusChanged = OnGameStatusChanged;
        showMediationDebugger = ShowMediationDebugger;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (FrameworkEntry.Event is { } hub)
        {
            Subscribe(hub, GameEventID.OnCoinCountChanged, onCoinCountChanged!);
            Subscribe(hub, GameEventID.OnSheepCoinCountChanged, onSheepCoinCountChanged!);
            Subscribe(hub, GameEventID.OnGameStatusChanged, onGameStatusChanged!);
        }
        if (GameDataSystem.Get() is { } data)
        {
            coinCountText!.Content = data.CoinCount.ToString(CultureInfo.InvariantCulture);
            sheepCoinCountText!.Content = data.SheepCoinCount.ToString(CultureInfo.InvariantCulture);
        }
        // One listener however often the form opens.
        adSdkDebugButton!.OnClick.RemoveListener(showMediationDebugger!);
        adSdkDebugButton.OnClick.AddListener(showMediationDebugger!);
        PlacePanelInside();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (FrameworkEntry.Event is { } hub)
        {
            hub.TryUnsubscribe(GameEventID.OnCoinCountChanged, onCoinCountChanged);
            hub.TryUnsubscribe(GameEventID.OnSheepCoinCountChanged, onSheepCoinCountChanged);
            hub.TryUnsubscribe(GameEventID.OnGameStatusChanged, onGameStatusChanged);
        }
    }

    private void OnCoinCountChanged(object? sender, GameEventArgs e)
    {
        if (e is not OnCoinCountChangedEventArgs changed)
            return;
        Text text = coinCountText!;
        text.Content = changed.count.ToString(CultureInfo.InvariantCulture);
        // A punch still running is not stopped: the new one takes over from the small scale.
        text.Transform.LocalScale = new Vector3(PunchStartScale);
        text.Transform.DOScale(1f, CoinPunchDuration).SetEase(Ease.OutBack);
    }

    private void OnSheepCoinCountChanged(object? sender, GameEventArgs e)
    {
        if (e is not OnSheepCoinCountChangedEventArgs changed)
            return;
        Text text = sheepCoinCountText!;
        text.Content = changed.count.ToString(CultureInfo.InvariantCulture);
        text.Transform.DOKill();
        text.Transform.LocalScale = new Vector3(PunchStartScale);
        text.Transform.DOScale(1f, SheepCoinPunchDuration).SetEase(Ease.OutBack);
    }

    private void OnGameStatusChanged(object? sender, GameEventArgs e)
    {
        if (e is not OnGameStatusChangedEventArgs changed)
            return;
        Transform panel = sheepCoinPanelRoot!.Transform;
        switch (changed.GameStatus)
        {
            case GameStatus.Ready:
                panel.DOKill();
                PlacePanelInside();
                break;
            case GameStatus.CarEngineStarted:
                PlacePanelInside();
                panel.DOKill();
                sheepCoinPanelOutsidePoint!.ForceUpdateRectTransforms();
                panel.DOMove(sheepCoinPanelOutsidePoint.Transform.Position, sheepCoinPanelHideAnimDuration);
                break;
        }
    }

    private void PlacePanelInside()
    {
        sheepCoinPanelInsidePoint!.ForceUpdateRectTransforms();
        sheepCoinPanelRoot!.Transform.Position = sheepCoinPanelInsidePoint.Transform.Position;
    }

    private static void ShowMediationDebugger()
    {
        Log.Info("show mediation debugger");
        ServiceRegistry.AdMediation.ShowMediationDebugger();
    }

    private static void Subscribe(EventHub hub, int id, EventHandler<GameEventArgs> handler)
    {
        if (!hub.Check(id, handler))
            hub.Subscribe(id, handler);
    }


    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
