using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The screen that closes every run (UI group 3), opened with an <see cref="OpenParameter"/>. Its window slides in,
/// the jump distance, coins and bonus count up, the course bar fills, then the end buttons pop in by outcome: claim
/// (the coins fly into the counter), claim and next course, or the newly unlocked course with its picture; the
/// rewarded-ad button shows but acts only when an ad can be shown. A tap pays, closes the form and reports the
/// choice through the parameter's callback. Everything runs on this form's routine and tweens, on scaled time;
/// closing ends them.
/// </summary>
public sealed partial class EvaluationForm : UIFormLogic
{
    /// <summary>Played when the form opens.</summary>
    public const int OpenSoundId = 7;

    /// <summary>Looped while the numbers count up.</summary>
    public const int CountSoundId = 3;

    /// <summary>The pictures of the courses, under the sprite folder: this + the level row's icon.</summary>
    public const string MapIconFolder = "Map/";

    /// <summary>Seconds each button takes to pop in.</summary>
    public const float ButtonPopDuration = 0.3f;

    /// <summary>Seconds between the ad button's pop and the end buttons'.</summary>
    public const float EndButtonsDelay = 0.5f;

    /// <summary>Seconds the next course's picture takes to fade in.</summary>
    public const float NextMapIconFadeDuration = 0.3f;

    private Text? jumpDistanceText = null;
    private Text? highestJumpDistanceText = null;
    private Text? rewardCoinCountText = null;
    private Text? bonusCoinCountText = null;
    private MapProgress? mapProgress = null;
    private float progressIncreaseVibrateInterval = 0.15f;
    private Button? watchAdButton = null;
    private Text? watchAdMultipleText = null;
    private Text? watchAdButtonCoinCountText = null;
    private Button? gainCoinButton = null;
    private Text? gainCoinButtonCoinCountText = null;
    private Button? gotoNextMapButton = null;
    private RectTransform? unlockNextMapRootTransform = null;
    private Button? unlockNextMapButton = null;
    private Image? nextMapIconImage = null;
    private RectTransform? windowRoot = null;
    private RectTransform? windowRootOutPoint = null;
    private float windowRootSlideInDuration = 0.3f;
    private float textChangeDuration = 0.5f;

    [NonSerialized]
    private OpenParameter? openParameter;
    [NonSerialized]
    private int watchAdMultiple;
    [NonSerialized]
    private int loadingNextMapIconSpriteId = -1;
    [NonSerialized]
    private object? loadedNextMapIconSprite;
    [NonSerialized]
    private AdvertisementSystem? advertisementSystem;
    [NonSerialized]
    private Routine? evaluationRoutine;
    [NonSerialized]
    private bool counting;
    [NonSerialized]
    private bool answered;
    [NonSerialized]
    private float countValue;
    [NonSerialized]
    private Func<float>? getCountValue;
    [NonSerialized]
    private Action<float>? writeDistance;
    [NonSerialized]
    private Action<float>? writeCoins;
    [NonSerialized]
    private Action<float>? writeBonus;
    [NonSerialized]
    private Action<object?>? onNextMapIconLoaded;

    /// <summary>The parameter of the last opening; kept after the close until the next opening replaces it.</summary>
    public OpenParameter? CurrentOpenParameter => openParameter;

    /// <summary>The ad pay-out's multiple drawn at this opening.</summary>
    public int WatchAdMultiple => watchAdMultiple;

    /// <summary>True while the evaluation routine runs.</summary>
    public bool IsEvaluating => evaluationRoutine is { IsRunning: true };

    /// <summary>The picture of the next course while the form holds it; none before it arrived and after the close.</summary>
    public object? LoadedNextMapIconSprite => loadedNextMapIconSprite;

    public Text? JumpDistanceText => jumpDistanceText;

    public Text? HighestJumpDistanceText => highestJumpDistanceText;

    public Text? RewardCoinCountText => rewardCoinCountText;

    public Text? BonusCoinCountText => bonusCoinCountText;

    public MapProgress? MapProgress => mapProgress;

    public Button? WatchAdButton => watchAdButton;

    public Text? WatchAdMultipleText => watchAdMultipleText;

    public Text? WatchAdButtonCoinCountText => watchAdButtonCoinCountText;

    public Button? GainCoinButton => gainCoinButton;

    public Text? GainCoinButtonCoinCountText => gainCoinButtonCoinCountText;

    public Button? GotoNextMapButton => gotoNextMapButton;

    public RectTransform? UnlockNextMapRootTransform => unlockNextMapRootTransform;

    public Button? UnlockNextMapButton => unlockNextMapButton;

    public Image? NextMapIconImage => nextMapIconImage;

    public RectTransform? WindowRoot => windowRoot;

    /// <summary>Sets the interactable flag of the four end buttons together.</summary>
    public void EnableButtons(bool isEnable)
    {
        watchAdButton!.Interactable = isEnable;
        gainCoinButton!.Interactable = isEnable;
        gotoNextMapButton!.Interactable = isEnable;
        unlockNextMapButton!.Interactable = isEnable;
    }

    /// <summary>
    /// Flies <paramref name="coinCount"/> coins from <paramref name="burstPoint"/> (a world point on the UI plane) into
    /// the coin counter, which credits them when the last lands and then calls <paramref name="onComplete"/>. Without
    /// an open counter the coins are credited at once and <paramref name="onComplete"/> runs at once, so the flow
    /// waiting for it goes on.
    /// </summary>
    public static void BurstCoin(int coinCount, Vector3 burstPoint, Action? onComplete)
    {
        if (UIUtility.GetForm<CoinCountForm>(FormType.CoinCountForm) is { } counter)
        {
            counter.BurstCoinAndGain(coinCount, burstPoint, onComplete);
            return;
        }
        Log.Warning($"EvaluationForm: the coin counter is not open; {coinCount} coins are credited without a burst.");
        GameDataSystem.Get()?.IncreaseCoin(coinCount);
        GameDataSystem.Get()?.SaveDataImmediate();
        onComplete?.Invoke();
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Require(jumpDistanceText, nameof(jumpDistanceText));
        Require(highestJumpDistanceText, nameof(highestJumpDistanceText));
        Require(rewardCoinCountText, nameof(rewardCoinCountText));
        Require(bonusCoinCountText, nameof(bonusCoinCountText));
        Require(mapProgress, nameof(mapProgress));
        Require(watchAdMultipleText, nameof(watchAdMultipleText));
        Require(watchAdButtonCoinCountText, nameof(watchAdButtonCoinCountText));
        Require(gainCoinButtonCoinCountText, nameof(gainCoinButtonCoinCountText));
        Require(unlockNextMapRootTransform, nameof(unlockNextMapRootTransform));
        Require(nextMapIconImage, nameof(nextMapIconImage));
        Require(windowRoot, nameof(windowRoot));
        Require(windowRootOutPoint, nameof(windowRootOutPoint));
        advertisementSystem = AdvertisementSystem.Get();
        Require(watchAdButton, nameof(watchAdButton)).OnClick.AddListener(OnWatchAdButtonClick);
        Require(gainCoinButton, nameof(gainCoinButton)).OnClick.AddListener(OnGainCoinButtonClick);
        Require(gotoNextMapButton, nameof(gotoNextMapButton)).OnClick.AddListener(OnGotoNextMapButtonClick);
        Require(unlockNextMapButton, nameof(unlockNextMapButton)).OnClick.AddListener(OnGotoNextMapButtonClick);
        getCountValue = () => countValue;
        writeDistance = value =>
        {
            countValue = value;
            TextFormat.WriteDistance(jumpDistanceText!, value);
        };
        writeCoins = value =>
        {
            countValue = value;
            TextFormat.WriteCoinCount(rewardCoinCountText!, value);
        };
        writeBonus = value =>
        {
            countValue = value;
            TextFormat.WriteCoinCount(bonusCoinCountText!, value);
        };
        onNextMapIconLoaded = OnNextMapIconLoaded;
    }

    /// <summary>The sub-panels open first; then a parameter starts the evaluation, anything else is refused.</summary>
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is not OpenParameter parameter)
            throw new GameLogicException("open form EvaluationForm with incorrect parameter");
        openParameter = parameter;
        answered = false;
        evaluationRoutine = StartCoroutine(EvaluationCoroutine());
        SoundUtility.PlaySound(OpenSoundId);
    }

    /// <summary>Ends the routine and its tweens, forgets a pending picture and gives back a loaded one; the parameter stays.</summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (evaluationRoutine is not null)
        {
            StopCoroutine(evaluationRoutine);
            evaluationRoutine = null;
        }
        Tweens.KillTarget(this);
        StopCountSound();
        if (loadingNextMapIconSpriteId >= 0)
        {
            ResourceUtility.TryStopLoadingResource(loadingNextMapIconSpriteId);
            loadingNextMapIconSpriteId = -1;
        }
        if (nextMapIconImage is not null)
            nextMapIconImage.Sprite = null;
        if (loadedNextMapIconSprite is not null)
        {
            ResourceUtility.UnLoadAsset(loadedNextMapIconSprite);
            loadedNextMapIconSprite = null;
        }
    }

    private IEnumerator EvaluationCoroutine()
    {
        OpenParameter parameter = openParameter!;
        int total = parameter.TotalCoinCanGain;
        GameSetting setting = SettingUtility.GameSetting;
        watchAdMultiple = UniformRandom.RangeInclusive(setting.EvaluationWatchAdCoinMinMultiple, setting.EvaluationWatchAdCoinMaxMultiple);
        watchAdMultipleText!.Content = string.Format(CultureInfo.CurrentCulture, "x{0}", watchAdMultiple);
        gainCoinButtonCoinCountText!.Content = total.ToString(CultureInfo.CurrentCulture);
        watchAdButtonCoinCountText!.Content = (watchAdMultiple * total).ToString(CultureInfo.CurrentCulture);

        windowRoot!.Transform.Position = UIPoint.WorldPosition(windowRootOutPoint!);
        jumpDistanceText!.Content = "0";
        rewardCoinCountText!.Content = "0";
        bonusCoinCountText!.Content = "0";
        TextFormat.WriteDistance(highestJumpDistanceText!, parameter.highestJumpDistance);
        watchAdButton!.Transform.LocalScale = Vector3.Zero;
        gainCoinButton!.GameObject.SetActive(false);
        gotoNextMapButton!.GameObject.SetActive(false);
        unlockNextMapRootTransform!.GameObject.SetActive(false);
        EnableButtons(true);

        RectTransform window = windowRoot;
        yield return Tween.To(() => window.AnchoredPosition, value => window.AnchoredPosition = value, Vector2.Zero, windowRootSlideInDuration)
            .SetTarget(this)
            .AwaitCompletion();

        VibrationSystem? vibration = VibrationSystem.Get();
        SoundUtility.PlaySound(CountSoundId);
        counting = true;
        yield return CountUp(writeDistance!, parameter.jumpDistance);
        vibration?.StrongVibrate();
        yield return CountUp(writeCoins!, parameter.coinGainCount);
        vibration?.StrongVibrate();
        yield return CountUp(writeBonus!, parameter.bonusCoinGainCount);
        StopCountSound();

        yield return mapProgress!.ProgressFillCoroutine(parameter.jumpDistance, progressIncreaseVibrateInterval);

        PopIn(watchAdButton.Transform);
        yield return new WaitForSeconds(EndButtonsDelay);

        if (!parameter.reachEnd)
        {
            ShowAndPopIn(gainCoinButton.Transform);
        }
        else if (!parameter.nextMapUnlocked)
        {
            gainCoinButton.Transform.LocalScale = Vector3.Zero;
            gotoNextMapButton.Transform.LocalScale = Vector3.Zero;
            gainCoinButton.GameObject.SetActive(true);
            gotoNextMapButton.GameObject.SetActive(true);
            yield return PopIn(gainCoinButton.Transform).AwaitCompletion();
            PopIn(gotoNextMapButton.Transform);
        }
        else
        {
            ShowAndPopIn(unlockNextMapRootTransform.Transform);
            nextMapIconImage!.Color = Color.White.WithAlpha(0f);
            // Past the last course the unlock runs beyond the table while the advance stays on the last row (the save
            // caps the map level at the row count): show the course that will load.
            int shownMapId = LevelTable.values is { Length: > 0 } rows ? Math.Min(parameter.nextMapId, rows.Length) : parameter.nextMapId;
            if (!LevelTable.valueDic.TryGetValue(shownMapId, out LevelTable.Value? row))
                throw new TableKeyNotFoundException(typeof(LevelTable), shownMapId);
            loadingNextMapIconSpriteId = ResourceUtility.LoadSprite(MapIconFolder + row.Icon, onNextMapIconLoaded);
        }
        evaluationRoutine = null;
    }

    private Task CountUp(Action<float> write, float to)
    {
        countValue = 0f;
        return Tween.To(getCountValue!, write, to, textChangeDuration).SetTarget(this).AwaitCompletion();
    }

    private Tween PopIn(Transform target) =>
        target.DOScale(1f, ButtonPopDuration).SetEase(Ease.OutBack).SetTarget(this);

    private void ShowAndPopIn(Transform target)
    {
        target.LocalScale = Vector3.Zero;
        target.GameObject.SetActive(true);
        PopIn(target);
    }

    private void StopCountSound()
    {
        if (!counting)
            return;
        counting = false;
        SoundUtility.StopSound(CountSoundId);
    }

    private void OnNextMapIconLoaded(object? asset)
    {
        loadingNextMapIconSpriteId = -1;
        loadedNextMapIconSprite = asset;
        Image image = nextMapIconImage!;
        if (asset is not Sprite sprite)
        {
            Log.Error($"EvaluationForm: the next course's picture arrived as {asset?.GetType().Name ?? "nothing"}, not a Sprite.");
            return;
        }
        image.Sprite = sprite;
        Tween.To(() => image.Color.A, alpha => image.Color = image.Color.WithAlpha(alpha), 1f, NextMapIconFadeDuration).SetTarget(this);
    }

    private void OnWatchAdButtonClick()
    {
        if (advertisementSystem is null || !advertisementSystem.CanShowReward() || answered)
            return;
        OpenParameter? parameter = openParameter;
        int coins = watchAdMultiple * (parameter?.TotalCoinCanGain ?? 0);
        Vector3 burstPoint = UIPoint.WorldPosition(watchAdButton!.Transform);
        EnableButtons(false);
        advertisementSystem.ShowReward(success =>
        {
            if (success && !answered)
            {
                answered = true;
                ReportEventSystem.Get()?.ReportRewardAdClose(RewardAdLocate.EvaluationMultiple);
                BurstCoin(coins, burstPoint, () => parameter?.onEvaluationComplete?.Invoke(false, true, coins));
                UIUtility.CloseForm(FormType.EvaluationForm);
            }
            EnableButtons(true);
        });
    }

    private void OnGainCoinButtonClick()
    {
        if (answered)
            return;
        answered = true;
        OpenParameter? parameter = openParameter;
        int total = parameter?.TotalCoinCanGain ?? 0;
        BurstCoin(total, UIPoint.WorldPosition(gainCoinButton!.Transform), () => parameter?.onEvaluationComplete?.Invoke(false, false, total));
        UIUtility.CloseForm(FormType.EvaluationForm);
    }

    private void OnGotoNextMapButtonClick()
    {
        if (answered)
            return;
        answered = true;
        OpenParameter? parameter = openParameter;
        int total = parameter?.TotalCoinCanGain ?? 0;
        GameDataSystem.Get()?.IncreaseCoin(total);
        GameDataSystem.Get()?.SaveDataImmediate();
        UIUtility.CloseForm(FormType.EvaluationForm);
        parameter?.onEvaluationComplete?.Invoke(true, false, total);
    }

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
