/*
 * Sells one level of a player property at a time, for coins or a rewarded ad. A refresh derives
 * the price and the affordability flag from the saved level; the flag gates the press, the
 * purchase and the look in the Normal style. A press starts in OnPointerDown and ends in OnUpdate,
 * which calls TryUpgradeProperty, and both ways of paying meet in Upgrade. The look depends on the
 * content's parent: under the shake root it moves with the looping sequence, under the card itself
 * it stays still. OnOpen and OnClose must come in pairs, since they share the event subscription,
 * the shake and the open counter.
 */
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tasks;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// One upgrade card of the main form: shows the level and the coin price of the next level of its
/// <see cref="PlayerProperty"/>, shakes while affordable and is grayed while not. A press on the card lifts its icon;
/// releasing the primary button anywhere on the screen buys the upgrade. Shakes and the level-up text run on scaled
/// time.
/// </summary>
public sealed partial class PropertyUpgradePanel : StaticUIElement
{
    /// <summary>The sound of a property upgrade.</summary>
    public const int UpgradeSoundId = 19;

    /// <summary>Metres per second of upward speed the car gets from an upgrade while it waits near the start.</summary>
    public const float CarHopVelocity = 4f;

    /// <summary>Metres above the start point from which the car no longer hops.</summary>
    public const float CarHopMaxHeight = 2f;

    private const float LevelUpTextDuration = 1f;

    /// <summary>
    /// Built once and indexed by level, so refreshing a level within the table formats no new
    /// string.
    /// </summary>
    private static readonly string[] LevelTexts = BuildLevelTexts();

    private PlayerProperty playerProperty;
    private RectTransform? shakeRoot = null;
    private RectTransform? contentRoot = null;
    private RectTransform? iconTransform = null;
    private Text? levelText = null;
    private Text? upgradePriceText = null;
    private Text? levelUpText = null;
    private RectTransform? levelUpTextBottomPoint = null;
    private RectTransform? levelUpTextTopPoint = null;
    private Image? bgImage = null;
    private Sprite? highlightBgSprite = null;
    private GameObject? upgradeByCoinElementsRootGameObject = null;
    private GameObject? upgradeByAdElementsRootGameObject = null;
    private List<Graphic> allGraphics = new();
    private ParticleSystem? upgradeFx = null;
    /// <summary>
    /// Set as the icon's whole local scale during a press, not multiplied with the one it had;
    /// release sets it back to one.
    /// </summary>
    private float scaleWhenPointerDown = 1.1f;
    /// <summary>
    /// In degrees, turned to radians where the rotation is built.
    /// </summary>
    private float angleIncreaseWhenPointerDown = 30f;
    private float shakeDelay = 0.3f;
    private float shakeAngle = 10f;
    private float shakeDuration = 1f;
    private float shakeIntervalSeconds = 1f;

    [NonSerialized]
    private Sequence? shakeSequence;
    [NonSerialized]
    private int currentUpgradePrice;
    /// <summary>
    /// Set by an allowed pointer down and cleared only in ReleasePress, which also restores the
    /// icon and background.
    /// </summary>
    [NonSerialized]
    private bool isPressing;
    /// <summary>
    /// A snapshot from the last refresh; pressing and buying in the Normal style both rely on it
    /// rather than reading the coins again.
    /// </summary>
    [NonSerialized]
    private bool canUpgradeByCoin;
    [NonSerialized]
    private PanelStyle currentPanelStyle;
    /// <summary>
    /// Scaled seconds since the last check for an ad, counted only in the Ad style.
    /// </summary>
    [NonSerialized]
    private float checkRewardAdReadyTimer;
    /// <summary>
    /// The background found on the asset at init, put back when a press ends.
    /// </summary>
    [NonSerialized]
    private Sprite? normalBgSprite;
    // Counts opens and closes, so a shake delay that outlived its open starts nothing.
    [NonSerialized]
    private int openCount;
    /// <summary>
    /// Kept in a field so that OnClose removes the same delegate that OnOpen added.
    /// </summary>
    [NonSerialized]
    private EventHandler<GameEventArgs>? onCoinCountChanged;
    /// <summary>
    /// This getter and its setter are created at the first level-up and reused, so later upgrades
    /// allocate no new delegates for the text's fade.
    /// </summary>
    [NonSerialized]
    private Func<Vector4>? getLevelUpColor;
    [NonSerialized]
    private Action<Vector4>? setLevelUpColor;

    public PlayerProperty PlayerProperty
    {
        get => playerProperty;
        internal set => playerProperty = value;
    }

    /// <summary>The coin price shown, from the last refresh.</summary>
    public int CurrentUpgradePrice => currentUpgradePrice;

    public bool IsPressing => isPressing;

    /// <summary>The player had at least the price in coins at the last refresh.</summary>
    public bool CanUpgradeByCoin => canUpgradeByCoin;

    public PanelStyle CurrentPanelStyle => currentPanelStyle;

    /// <summary>True while the card's content sits under the shake root (the card looks and acts available).</summary>
    public bool IsActiveLook => contentRoot.Exists() && shakeRoot.Exists() && contentRoot!.Transform.Parent == shakeRoot!.Transform;

    public Text? LevelText => levelText;

    public Text? UpgradePriceText => upgradePriceText;

    public Text? LevelUpText => levelUpText;

    public RectTransform? IconTransform => iconTransform;

    public Image? BgImage => bgImage;

    /// <summary>
    /// The coin price of the next upgrade from <paramref name="level"/>: the price table's row for that level, else
    /// 1755.7 × e^(0.0382 × level) in single precision, rounded to the nearest integer with halves to even.
    /// </summary>
    public static int GetUpgradePrice(int level)
    {
        // A table row wins over the formula. Without a row, level 0 costs 1756 (1755.7 rounded)
        // and level 10 costs 2572 (1755.7 × 1.4652 ≈ 2572.5, just below the half).
        if (UpgradePriceTable.valueDic.TryGetValue(level, out UpgradePriceTable.Value? row))
            return row.CoinPrice;
        float price = 1755.7f * MathF.Exp(0.0382f * level);
        return (int)MathF.Round(price, MidpointRounding.ToEven);
    }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Require(shakeRoot, nameof(shakeRoot));
        Require(contentRoot, nameof(contentRoot));
        Require(iconTransform, nameof(iconTransform));
        Require(levelText, nameof(levelText));
        Require(upgradePriceText, nameof(upgradePriceText));
        Require(levelUpText, nameof(levelUpText));
        Require(levelUpTextBottomPoint, nameof(levelUpTextBottomPoint));
        Require(levelUpTextTopPoint, nameof(levelUpTextTopPoint));
        Require(bgImage, nameof(bgImage));
        // Read here, before any press can swap in the highlight sprite.
        normalBgSprite = bgImage!.Sprite;
        onCoinCountChanged = OnCoinCountChanged;
        // Only the press is listened for on the card; OnUpdate polls the release, which is why
        // letting go outside the card still counts.
        UIUtility.AddEventListener(GameObject, EventTriggerType.PointerDown, OnPointerDown);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Raised before DelayShakeAsync copies it, so this open's wait carries a number that no
        // earlier wait has.
        openCount++;
        RefreshLevelAndUpgradePrice();
        SetPanelStyle(PanelStyle.Normal);
        // Hides the level-up text until an upgrade plays it.
        levelUpText!.Color = Color.White.WithAlpha(0f);
        FrameworkEntry.Event?.Subscribe(GameEventID.OnCoinCountChanged, onCoinCountChanged!);
        DelayShakeAsync();
        if (upgradeFx.Exists())
        {
            upgradeFx!.Stop();
            upgradeFx.Clear();
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        // Makes a shake delay still waiting stale: one begun at count 1 finds 2 when it wakes and
        // starts nothing.
        openCount++;
        // The text has two tweens with different targets, the fade on the text and the move on its
        // transform, so each needs its own kill.
        Tweens.KillTarget(levelUpText!);
        levelUpText!.Transform.DOKill();
        shakeSequence?.Kill();
        shakeSequence = null;
        // A shake killed in mid-swing can leave the root tilted, and the next open would show that
        // tilt.
        shakeRoot!.Transform.LocalRotation = Quaternion.Identity;
        // Ends a held press without buying, so the card does not reopen with a lifted icon or take
        // a later release as a purchase.
        ReleasePress();
        FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnCoinCountChanged, onCoinCountChanged);
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (isPressing && Input.PointerUp)
        {
            // The press ends first, so the icon and background are restored whether or not the
            // upgrade goes through.
            ReleasePress();
            // A press held into the slide-out of the form ends without an upgrade.
            if (!IsFormLeaving)
                TryUpgradeProperty();
        }
        // Ads can become ready or run out while the card is shown, so the look is checked again
        // about once a second.
        if (currentPanelStyle == PanelStyle.Ad)
        {
            checkRewardAdReadyTimer += elapseSeconds;
            if (checkRewardAdReadyTimer >= 1f)
            {
                checkRewardAdReadyTimer = 0f;
                EnableActiveStatus(CanShowRewardAd());
            }
        }
    }

    /// <summary>Every particle renderer of the upgrade effect draws just above the form.</summary>
    public override void OnDepthChanged(int sortingOrder)
    {
        base.OnDepthChanged(sortingOrder);
        if (!upgradeFx.Exists())
            return;
        var renderers = new List<ParticleSystem>();
        // Inactive children are included so that an effect part switched on later already has the
        // right order.
        upgradeFx!.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].SortingOrder = sortingOrder + 1;
    }

    /// <summary>Reads the property's level, shows "LEVEL n" and the price, and whether the coins cover it.</summary>
    public void RefreshLevelAndUpgradePrice()
    {
        GameDataSystem? data = GameDataSystem.Get();
        // Without game data the card shows level 0 and its price, and the flag below stays false,
        // so nothing can be bought with coins.
        int level = data is null ? 0 : playerProperty switch
        {
            PlayerProperty.Engine => data.EngineLevel,
            PlayerProperty.Boost => data.BoostLevel,
            PlayerProperty.Bonus => data.BonusLevel,
            _ => throw new ArgumentOutOfRangeException(nameof(playerProperty), playerProperty, $"Upgrade panel '{GameObject.Path}': not an upgradeable property."),
        };
        // Levels outside the prepared texts, negative ones included, are formatted on the spot
        // with the same wording.
        levelText!.Content = level >= 0 && level < LevelTexts.Length
            ? LevelTexts[level]
            : string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);
        currentUpgradePrice = GetUpgradePrice(level);
        upgradePriceText!.Content = currentUpgradePrice.ToString(CultureInfo.InvariantCulture);
        // Having exactly the price is enough. This sets only the flag; EnableActiveStatus changes
        // the look.
        canUpgradeByCoin = data is not null && data.CoinCount >= currentUpgradePrice;
    }

    /// <summary>Normal: pay with coins (looks available when affordable). Ad: pay with a rewarded ad.</summary>
    public void SetPanelStyle(PanelStyle style)
    {
        currentPanelStyle = style;
        switch (style)
        {
            case PanelStyle.Normal:
                // Must come before EnableActiveStatus below, which takes the flag that this
                // refresh computes.
                RefreshLevelAndUpgradePrice();
                upgradeByCoinElementsRootGameObject?.SetActive(true);
                upgradeByAdElementsRootGameObject?.SetActive(false);
                EnableActiveStatus(canUpgradeByCoin);
                break;
            case PanelStyle.Ad:
                upgradeByAdElementsRootGameObject?.SetActive(true);
                upgradeByCoinElementsRootGameObject?.SetActive(false);
                GrayAll(false);
                EnableActiveStatus(true);
                // Already at the limit, so the next OnUpdate asks at once whether an ad can be
                // shown instead of waiting a second.
                checkRewardAdReadyTimer = 1f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(style), style, "Not a panel style.");
        }
    }

    /// <summary>Available: the content follows the shake, in colour. Not: the content stays still and gray.</summary>
    public void EnableActiveStatus(bool isEnable)
    {
        Transform content = contentRoot!.Transform;
        if (isEnable)
        {
            // Being a child of the shake root is what makes the content shake; keeping the world
            // position stops it from jumping when the parent changes.
            content.SetParent(shakeRoot!.Transform, worldPositionStays: true);
            GrayAll(false);
            // Keeping the world placement under a tilted root leaves a counter-rotation: with the
            // root at 10 degrees, upright content gets -10. Clearing it lines the content up with
            // the root again.
            content.LocalRotation = Quaternion.Identity;
            return;
        }
        // Out from under the shake root the content stands still, although the sequence goes on
        // turning the root.
        content.SetParent(Transform, worldPositionStays: true);
        Transform.LocalRotation = Quaternion.Identity;
        GrayAll(true);
        content.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Buys the upgrade when the style's payment is possible; otherwise nothing.</summary>
    public void TryUpgradeProperty()
    {
        if (currentPanelStyle == PanelStyle.Normal && canUpgradeByCoin)
        {
            GameDataSystem data = GameDataSystem.Get() ?? throw new GameLogicException(
                "PropertyUpgradePanel needs the GameDataSystem to spend coins on an upgrade.");
            // The coins go before Upgrade, which saves at once, so that save covers both the
            // payment and the new level.
            data.IncreaseCoin(-currentUpgradePrice);
            Upgrade("coin");
            return;
        }
        // CanShowRewardAd is false when there is no advertisement system, so the null-forgiving
        // call is reached only with one. The upgrade itself waits for the callback.
        if (currentPanelStyle == PanelStyle.Ad && CanShowRewardAd())
            AdvertisementSystem.Get()!.ShowReward(OnRewardAdComplete);
    }

    /// <summary>Starts the endless shake after the delay, unless one runs (or the panel closed meanwhile).</summary>
    public async void DelayShakeAsync()
    {
        // Remembers which open this wait belongs to; the count is compared again after the delay.
        int open = openCount;
        try
        {
            await FrameTask.Delay(shakeDelay);
        }
        catch (Exception e)
        {
            // Nobody can await an async void method, so a failed wait is caught and logged here.
            Log.Exception(e, $"PropertyUpgradePanel '{GameObject.Path}': waiting to shake");
            return;
        }
        // Three things may have changed during the wait: the panel closed or reopened, another
        // shake started, or the shake root was destroyed.
        if (open != openCount || shakeSequence is not null || !shakeRoot.Exists())
            return;
        Transform root = shakeRoot!.Transform;
        root.LocalRotation = Quaternion.Identity;
        // One loop is a punch around Z followed by a pause, 1 + 1 = 2 seconds with the default
        // values. It repeats without end, so OnClose has to kill it through this field.
        shakeSequence = Tweens.Sequence()
            .Append(root.DOPunchRotation(new Vector3(0f, 0f, shakeAngle), shakeDuration, 3, 1f))
            .AppendInterval(shakeIntervalSeconds)
            .SetLoops(-1)
            .SetTarget(this);
    }

    internal void OnPointerDown(BaseEventData eventData)
    {
        // The Normal style trusts the flag from the last refresh, while the Ad style asks the
        // advertisement system at the moment of the press.
        bool allowed = currentPanelStyle == PanelStyle.Normal ? canUpgradeByCoin : CanShowRewardAd();
        if (!allowed || isPressing || IsFormLeaving)
            return;
        isPressing = true;
        Transform icon = iconTransform!.Transform;
        icon.LocalScale = new Vector3(scaleWhenPointerDown);
        // The rotation takes radians: the default 30 degrees becomes about 0.524.
        icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleIncreaseWhenPointerDown * MathF.PI / 180f);
        if (highlightBgSprite is not null)
            bgImage!.Sprite = highlightBgSprite;
    }

    /// <summary>
    /// Coins can change outside this card, so the price and the flag are refreshed while the panel
    /// is open.
    /// </summary>
    private void OnCoinCountChanged(object? sender, GameEventArgs e) => RefreshLevelAndUpgradePrice();

    /// <summary>
    /// False for any owner that is not a MainForm, so the card also takes presses under another
    /// form or none.
    /// </summary>
    private bool IsFormLeaving => OwnerForm is MainForm { IsSlidingOut: true };

    private void ReleasePress()
    {
        // OnClose calls this whether or not a press is held; without one, the icon and background
        // are left alone.
        if (!isPressing)
            return;
        isPressing = false;
        Transform icon = iconTransform!.Transform;
        icon.LocalScale = Vector3.One;
        icon.LocalRotation = Quaternion.Identity;
        bgImage!.Sprite = normalBgSprite;
    }

    /// <summary>
    /// An ad that did not succeed gives nothing; a successful one is reported and then joins the
    /// coin path in Upgrade.
    /// </summary>
    private void OnRewardAdComplete(bool success)
    {
        if (!success)
            return;
        ReportEventSystem.Get()?.ReportRewardAdClose(RewardAdLocate.PropertyUpgrade);
        Upgrade("ad");
    }

    /// <summary>
    /// Raises the level, saves, reports and then plays the feedback. The payment is the caller's
    /// business: the method text goes only into the report.
    /// </summary>
    private void Upgrade(string method)
    {
        GameDataSystem data = GameDataSystem.Get() ?? throw new GameLogicException(
            "PropertyUpgradePanel needs the GameDataSystem to raise a property level.");
        // Set before the save below, so it is stored together with the new level.
        data.PropertyUpgradeGuided = true;
        switch (playerProperty)
        {
            case PlayerProperty.Engine:
                data.EngineLevel += 1;
                break;
            case PlayerProperty.Boost:
                data.BoostLevel += 1;
                break;
            case PlayerProperty.Bonus:
                data.BonusLevel += 1;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(playerProperty), playerProperty, $"Upgrade panel '{GameObject.Path}': not an upgradeable property.");
        }
        // Saved before the report and the effects, so a failure in those cannot lose the level.
        data.SaveDataImmediate();
        // The report numbers properties one above their enum value, so a value of 0 is sent as 1.
        ReportEventSystem.Get()?.ReportLevelUp((int)playerProperty + 1, method);
        PlayLevelUpText();
        VibrationSystem.Get()?.StrongVibrate();
        SoundUtility.PlaySound(UpgradeSoundId);
        if (upgradeFx.Exists())
            upgradeFx!.Play();
        HopCar();
    }

    private void PlayLevelUpText()
    {
        Text text = levelUpText!;
        Transform textTransform = text.Transform;
        textTransform.Position = UIPoint.WorldPosition(levelUpTextBottomPoint!);
        text.Color = Color.White;
        // An upgrade made while the last text still rises restarts it: the old fade and move are
        // stopped so they do not compete with the new ones.
        Tweens.KillTarget(text);
        textTransform.DOKill();
        textTransform.DOMove(UIPoint.WorldPosition(levelUpTextTopPoint!), LevelUpTextDuration).SetEase(Ease.OutCubic);
        // The end colour is white with zero alpha and the text was just set to white, so only its
        // opacity changes as it rises.
        Tween.To(getLevelUpColor ??= GetLevelUpColor, setLevelUpColor ??= SetLevelUpColor, new Vector4(1f, 1f, 1f, 0f), LevelUpTextDuration)
            .SetEase(Ease.OutCubic)
            .SetTarget(text);
    }

    // A car waiting near the start jumps a little for joy.
    private static void HopCar()
    {
        CarEntity? car = CommonUtility.GetCarEntity();
        Map? map = Map.Current;
        // No car, no map or no start point means no hop, and the upgrade still stands.
        if (!car.Exists() || !map.Exists() || map!.StartPoint is not Transform start)
            return;
        // With the start at height 0.5, a car below 2.5 hops, which limits how high repeated
        // upgrades can push it. VelocityChange ignores mass, so a heavy car gains the same speed
        // as a light one.
        if (car!.Transform.Position.Y < start.Position.Y + CarHopMaxHeight)
            car.Rigidbody.AddForce(new Vector3(0f, CarHopVelocity, 0f), ForceMode.VelocityChange);
    }

    private static bool CanShowRewardAd() => AdvertisementSystem.Get()?.CanShowReward() ?? false;

    private void GrayAll(bool isGray)
    {
        for (int i = 0; i < allGraphics.Count; i++)
        {
            // Empty entries in the list are skipped.
            if (allGraphics[i] is Graphic graphic)
                UIUtility.GrayUI(graphic, isGray);
        }
    }

    private Vector4 GetLevelUpColor() => levelUpText!.Color.ToVector4();

    private void SetLevelUpColor(Vector4 color) => levelUpText!.Color = Color.FromVector4(color);

    private void Require(object? field, string name) => AssetFieldGuard.Require(this, field, name);

    private static string[] BuildLevelTexts()
    {
        // Covers "LEVEL 0" to "LEVEL 199", with the index equal to the level.
        var texts = new string[200];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", i);
        return texts;
    }
}
