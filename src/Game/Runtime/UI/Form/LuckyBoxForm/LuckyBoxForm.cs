using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The lucky box (UI group 5): a grid of cells, each drawn once, and a draw button that costs sheep coins. A draw
/// runs a marquee light over the undrawn cells that slows along <see cref="runningHorseLightAnimationCurve"/>, then
/// awards the lucky-box car lowest in <see cref="CarTable.Value.OrderInLuckyBox"/> (whatever cell the light stopped
/// on): the cell is recorded as drawn, the car unlocked and made the player's car, its picture shown in place of the
/// cells and the new-car banner opened. While a draw runs neither button acts. A draw cut short by a close, or one
/// that throws, ends cleanly: before the cell is recorded the cost is refunded and the cell stays undrawn; after it
/// the award stands. Everything runs on this form's routine and tweens, on scaled time.
/// </summary>
public sealed partial class LuckyBoxForm : UIFormLogic
{
    /// <summary>Seconds the window takes to pop in.</summary>
    public const float WindowPopDuration = 0.3f;

    /// <summary>Seconds the light rests on its last cell before the award.</summary>
    public const float AwardDelay = 0.5f;

    /// <summary>Seconds the prize's picture takes to fade in.</summary>
    public const float RewardIconFadeDuration = 0.3f;

    /// <summary>The cars' pictures, under the sprite folder: this + the car row's icon.</summary>
    public const string CarIconFolder = "Car/";

    private RectTransform? windowRoot = null;
    private Button? closeButton = null;
    private Button? drawOnceButton = null;
    private Text? drawSheepCoinCostText = null;
    private List<Box> boxes = new();
    private float runningHorseLightMinDuration = 2f;
    private float runningHorseLightMaxDuration = 4f;
    private float runningHorseLightSwitchMinInterval = 0.1f;
    private float runningHorseLightSwitchMaxInterval = 0.5f;
    private AnimationCurve runningHorseLightAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private CanvasGroup? boxesCanvasGroup = null;
    private CanvasGroup? rewardCanvasGroup = null;
    private Image? rewardIconImage = null;
    private float rewardFadeInDuration = 0.4f;
    private float rewardShownDuration = 2f;

    [NonSerialized]
    private bool isDrawing;
    [NonSerialized]
    private int currentHighlightBoxIndex = -1;
    [NonSerialized]
    private float runningHorseLightSwitchTimer;
    [NonSerialized]
    private Routine? drawCoroutine;
    [NonSerialized]
    private readonly List<CarTable.Value> sortedCanDrawCarValues = new();
    [NonSerialized]
    private Sprite? loadedCarSprite;
    [NonSerialized]
    private int loadingRewardSpriteId = -1;
    [NonSerialized]
    private int notBeDrewBoxCount;
    [NonSerialized]
    private bool drawCharged;
    [NonSerialized]
    private bool drawRecorded;
    [NonSerialized]
    private CarTable.Value? drawPrize;
    [NonSerialized]
    private Action<object?>? onRewardSpriteLoaded;

    /// <summary>True from a draw's tap to its last fade.</summary>
    public bool IsDrawing => isDrawing;

    /// <summary>The cell the marquee light is on; -1 before the first draw of an opening.</summary>
    public int CurrentHighlightBoxIndex => currentHighlightBoxIndex;

    /// <summary>Cells not drawn yet, counted at opening and after each award.</summary>
    public int NotBeDrewBoxCount => notBeDrewBoxCount;

    /// <summary>The lucky-box cars still locked, lowest <see cref="CarTable.Value.OrderInLuckyBox"/> first.</summary>
    public IReadOnlyList<CarTable.Value> SortedCanDrawCarValues => sortedCanDrawCarValues;

    /// <summary>The prize's picture while the form holds it.</summary>
    public Sprite? LoadedCarSprite => loadedCarSprite;

    public IReadOnlyList<Box> Boxes => boxes;

    public Button? CloseButton => closeButton;

    public Button? DrawOnceButton => drawOnceButton;

    public Text? DrawSheepCoinCostText => drawSheepCoinCostText;

    public RectTransform? WindowRoot => windowRoot;

    public CanvasGroup? BoxesCanvasGroup => boxesCanvasGroup;

    public CanvasGroup? RewardCanvasGroup => rewardCanvasGroup;

    public Image? RewardIconImage => rewardIconImage;

    /// <summary>The marquee's speed-up curve, read at each hop (a test may put a curve of its own here).</summary>
    internal AnimationCurve RunningHorseLightAnimationCurve
    {
        get => runningHorseLightAnimationCurve;
        set => runningHorseLightAnimationCurve = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static int DrawCost => SettingUtility.GameSetting.LuckyBoxDrawOnceSheepCoinCost;

    /// <summary>Sets whether the draw button acts; a button that does not is grayed.</summary>
    public void EnableDrawFunction(bool isDrawable)
    {
        Button button = drawOnceButton!;
        button.Interactable = isDrawable;
        if (button.TargetGraphic is { } graphic)
            UIUtility.GrayUI(graphic, !isDrawable);
    }

    /// <summary>
    /// Moves the light to the next undrawn cell after the current one, wrapping to the first; throws when every cell
    /// was drawn.
    /// </summary>
    public void TranslationToNextHighlightBoxIndex()
    {
        GameDataSystem data = Data;
        for (int tried = 0; tried < boxes.Count; tried++)
        {
            currentHighlightBoxIndex = currentHighlightBoxIndex + 1 >= boxes.Count ? 0 : currentHighlightBoxIndex + 1;
            if (!data.IsLuckyBoxDrew(currentHighlightBoxIndex))
                return;
        }
        throw new GameLogicException("无法找到没有被抽取过的box");
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AssetFieldGuard.Require(this, windowRoot, nameof(windowRoot));
        AssetFieldGuard.Require(this, drawSheepCoinCostText, nameof(drawSheepCoinCostText));
        AssetFieldGuard.Require(this, boxesCanvasGroup, nameof(boxesCanvasGroup));
        AssetFieldGuard.Require(this, rewardCanvasGroup, nameof(rewardCanvasGroup));
        AssetFieldGuard.Require(this, rewardIconImage, nameof(rewardIconImage));
        for (int i = 0; i < boxes.Count; i++)
        {
            if (boxes[i] is not { bgImage: not null, iconImage: not null })
                throw new GameLogicException($"'{GameObject.Path}' (LuckyBoxForm): boxes[{i}] lacks its bgImage or iconImage on the asset.");
        }
        AssetFieldGuard.Require(this, closeButton, nameof(closeButton)).OnClick.AddListener(OnCloseButtonClick);
        AssetFieldGuard.Require(this, drawOnceButton, nameof(drawOnceButton)).OnClick.AddListener(OnDrawOnceButtonClick);
        onRewardSpriteLoaded = OnRewardSpriteLoaded;
    }

    /// <summary>Pops in idle: the cost, every cell unlit and grayed when drawn, the cells shown, the candidates sorted, the button by what remains.</summary>
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        GameDataSystem data = Data;
        Transform window = windowRoot!.Transform;
        window.LocalScale = Vector3.Zero;
        window.DOScale(1f, WindowPopDuration).SetEase(Ease.OutBack).SetTarget(this);
        drawSheepCoinCostText!.Content = DrawCost.ToString(CultureInfo.InvariantCulture);
        notBeDrewBoxCount = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            Box box = boxes[i];
            box.Highlight(false);
            bool drew = data.IsLuckyBoxDrew(i);
            UIUtility.GrayUI(box.iconImage!, drew);
            if (!drew)
                notBeDrewBoxCount++;
        }
        boxesCanvasGroup!.Alpha = 1f;
        rewardCanvasGroup!.Alpha = 0f;
        currentHighlightBoxIndex = -1;
        sortedCanDrawCarValues.Clear();
        foreach (CarTable.Value row in CarTable.valueList)
        {
            if (row.AvaliableInLuckyBox && !data.IsCarUnlocked(row.Id))
                sortedCanDrawCarValues.Add(row);
        }
        sortedCanDrawCarValues.Sort(static (a, b) => a.OrderInLuckyBox.CompareTo(b.OrderInLuckyBox));
        EnableDrawFunction(CanDraw(data));
    }

    /// <summary>Ends a draw under way (refunding it or keeping its award), its tweens, and gives back the prize's picture.</summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (drawCoroutine is not null)
        {
            StopCoroutine(drawCoroutine);
            drawCoroutine = null;
        }
        if (isDrawing)
            EndInterruptedDraw();
        Tweens.KillTarget(this);
        ReleaseRewardSprite();
    }

    /// <summary>One draw, from the charge to the last fade (see the class summary).</summary>
    public IEnumerator DrawCoroutine()
    {
        GameDataSystem data = Data;
        isDrawing = true;
        drawRecorded = false;
        drawPrize = null;
        data.IncreaseSheepCoin(-DrawCost);
        drawCharged = true;
        ReleaseRewardSprite();
        float t = 0f;
        currentHighlightBoxIndex = -1;
        TranslationToNextHighlightBoxIndex();
        boxes[currentHighlightBoxIndex].Highlight(true);
        runningHorseLightSwitchTimer = runningHorseLightSwitchMinInterval;
        float duration = UniformRandom.Range(runningHorseLightMinDuration, runningHorseLightMaxDuration);

        if (notBeDrewBoxCount >= 2)
        {
            while (t < duration)
            {
                yield return null;
                float deltaTime = Time.DeltaTime;
                t += deltaTime;
                if (t >= duration)
                    break;
                runningHorseLightSwitchTimer -= deltaTime;
                if (runningHorseLightSwitchTimer <= 0f)
                {
                    boxes[currentHighlightBoxIndex].Highlight(false);
                    TranslationToNextHighlightBoxIndex();
                    boxes[currentHighlightBoxIndex].Highlight(true);
                    float share = Math.Clamp(runningHorseLightAnimationCurve.Evaluate(t / duration), 0f, 1f);
                    runningHorseLightSwitchTimer = runningHorseLightSwitchMinInterval
                        + (runningHorseLightSwitchMaxInterval - runningHorseLightSwitchMinInterval) * share;
                }
            }
        }

        yield return new WaitForSeconds(AwardDelay);

        CarTable.Value prize = sortedCanDrawCarValues[0];
        drawPrize = prize;
        int drawnBox = currentHighlightBoxIndex;
        data.RecordLuckyBoxDrew(drawnBox);
        drawRecorded = true;
        AwardPrize(data, prize);
        rewardIconImage!.Color = Color.White.WithAlpha(0f);
        loadingRewardSpriteId = ResourceUtility.LoadSprite(CarIconFolder + prize.Icon, onRewardSpriteLoaded);
        FadeGroup(boxesCanvasGroup!, 0f);
        yield return FadeGroup(rewardCanvasGroup!, 1f).AwaitCompletion();

        UIUtility.OpenForm(FormType.NewCarUnlockedForm, new NewCarUnlockForm.OpenParameter { unlockCarId = prize.Id });
        CommonUtility.ChangePlayerCar(prize.Id);
        Box box = boxes[drawnBox];
        UIUtility.GrayUI(box.iconImage!, true);
        box.Highlight(false);
        if (notBeDrewBoxCount <= 0 || sortedCanDrawCarValues.Count == 0)
            EnableDrawFunction(false);
        yield return new WaitForSeconds(rewardShownDuration);

        FadeGroup(boxesCanvasGroup!, 1f);
        yield return FadeGroup(rewardCanvasGroup!, 0f).AwaitCompletion();
        isDrawing = false;
        drawCharged = false;
        drawCoroutine = null;
    }

    private static GameDataSystem Data => GameDataSystem.Get() ?? throw new GameLogicException("LuckyBoxForm: no GameDataSystem is registered.");

    private bool CanDraw(GameDataSystem data) =>
        notBeDrewBoxCount > 0 && sortedCanDrawCarValues.Count > 0 && data.SheepCoinCount >= DrawCost;

    private void OnCloseButtonClick()
    {
        if (isDrawing)
            return;
        UIUtility.CloseForm(FormType.LuckyBoxForm);
    }

    private void OnDrawOnceButtonClick()
    {
        if (isDrawing || !CanDraw(Data))
            return;
        drawCoroutine = StartCoroutine(GuardedDraw(DrawCoroutine()));
    }

    /// <summary>Runs the draw; one that throws is logged and ended like a draw cut by a close.</summary>
    private IEnumerator GuardedDraw(IEnumerator draw)
    {
        while (true)
        {
            object? step;
            try
            {
                if (!draw.MoveNext())
                    yield break;
                step = draw.Current;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"LuckyBoxForm '{GameObject.Path}': the draw");
                drawCoroutine = null;
                EndInterruptedDraw();
                yield break;
            }
            yield return step;
        }
    }

    /// <summary>Unlocks the prize (unless it already is) and takes it and its cell off what remains.</summary>
    private void AwardPrize(GameDataSystem data, CarTable.Value prize)
    {
        if (sortedCanDrawCarValues.Remove(prize))
            notBeDrewBoxCount--;
        if (!data.IsCarUnlocked(prize.Id))
            data.UnlockCar(prize.Id);
    }

    /// <summary>
    /// Leaves no draw half done: before the cell was recorded the cost goes back; after it the prize is unlocked and
    /// taken off the candidates. The light goes out, the cells show again and the prize's picture is dropped.
    /// </summary>
    private void EndInterruptedDraw()
    {
        GameDataSystem? data = GameDataSystem.Get();
        if (data is not null)
        {
            if (drawCharged && !drawRecorded)
            {
                data.IncreaseSheepCoin(DrawCost);
                Log.Warning($"LuckyBoxForm: a draw ended before its award; the {DrawCost} sheep coins are refunded.");
            }
            else if (drawRecorded && drawPrize is { } prize)
            {
                AwardPrize(data, prize);
            }
        }
        for (int i = 0; i < boxes.Count; i++)
            boxes[i].Highlight(false);
        if (boxesCanvasGroup is not null)
            boxesCanvasGroup.Alpha = 1f;
        if (rewardCanvasGroup is not null)
            rewardCanvasGroup.Alpha = 0f;
        ReleaseRewardSprite();
        isDrawing = false;
        drawCharged = false;
        drawRecorded = false;
        drawPrize = null;
    }

    private Tween FadeGroup(CanvasGroup group, float alpha) =>
        Tween.To(() => group.Alpha, value => group.Alpha = value, alpha, rewardFadeInDuration).SetTarget(this);

    private void ReleaseRewardSprite()
    {
        ResourceUtility.TryStopLoadingResource(loadingRewardSpriteId);
        loadingRewardSpriteId = -1;
        if (rewardIconImage is not null)
            rewardIconImage.Sprite = null;
        if (loadedCarSprite is not null)
        {
            ResourceUtility.UnLoadAsset(loadedCarSprite);
            loadedCarSprite = null;
        }
    }

    private void OnRewardSpriteLoaded(object? asset)
    {
        loadingRewardSpriteId = -1;
        loadedCarSprite = LoadedPicture.Show(asset, rewardIconImage!, RewardIconFadeDuration, this, nameof(LuckyBoxForm));
    }
}
