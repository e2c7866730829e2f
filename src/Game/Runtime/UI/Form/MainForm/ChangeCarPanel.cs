/*
 * Opens the car choice form from a corner of the main form. OnInit wires clicks on the buttons and
 * replays pointer events from the larger touch area on the first button, so both routes end in the
 * same click handler. OnOpen and OnClose pair the subscription to the new-car event through one
 * stored delegate. RefreshPanelStatus picks between two looks; for a waiting car it starts a
 * picture load and a countdown routine, whose handles stay in fields so that the next refresh can
 * replace them.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The change-car corner of the main form: either button, or the larger touch area around them, opens the car
/// choice form. A second look with the next car's picture and its unlock countdown exists for the car-unlock
/// timer, which nothing shows.
/// </summary>
public sealed class ChangeCarPanel : StaticUIElement
{
    private const float NewCarFadeDuration = 0.3f;

    private Button? changeCarButton1 = null;
    private Button? changeCarButton2 = null;
    private GameObject? changeCarBigPanelRootGameObject = null;
    private GameObject? changeCarWithNewCarUnlockGameObject = null;
    private GameObject? changeCarOnlyGameObject = null;
    private Text? newCarUnlockTimerText = null;
    private Image? newCarImage = null;

    [NonSerialized]
    private Sprite? loadedCarSprite;
    /// <summary>
    /// Request id of the latest picture load, which a refresh cancels before it starts another.
    /// </summary>
    [NonSerialized]
    private int loadingCarSpriteId;
    [NonSerialized]
    private Routine? countdownRoutine;
    /// <summary>
    /// Filled once in OnInit, so that subscribing and unsubscribing pass the same delegate.
    /// </summary>
    [NonSerialized]
    private EventHandler<GameEventArgs>? onNewCarUnlocked;

    public Button? ChangeCarButton1 => changeCarButton1;

    public GameObject? ChangeCarBigPanelRootGameObject => changeCarBigPanelRootGameObject;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // This button must be set because the Resend methods use it without a null check, while
        // the second button is optional.
        AssetFieldGuard.Require(this, changeCarButton1, nameof(changeCarButton1)).OnClick.AddListener(OnChangeCarClicked);
        changeCarButton2?.OnClick.AddListener(OnChangeCarClicked);
        if (changeCarBigPanelRootGameObject is not null)
        {
            // Down, up and click are all forwarded, so the button goes through a whole press as if
            // it had been touched itself.
            UIUtility.AddEventListener(changeCarBigPanelRootGameObject, EventTriggerType.PointerDown, ResendPointerDown);
            UIUtility.AddEventListener(changeCarBigPanelRootGameObject, EventTriggerType.PointerUp, ResendPointerUp);
            UIUtility.AddEventListener(changeCarBigPanelRootGameObject, EventTriggerType.PointerClick, ResendPointerClick);
        }
        onNewCarUnlocked = OnNewCarUnlocked;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        FrameworkEntry.Event?.Subscribe(GameEventID.OnNewCarUnlocked, onNewCarUnlocked!);
    }

    public override void OnClose()
    {
        base.OnClose();
        FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnNewCarUnlocked, onNewCarUnlocked);
    }

    /// <summary>
    /// Shows the plain look, or, while the car-unlock system has a car waiting, that car with its countdown. Nothing
    /// calls it.
    /// </summary>
    public void RefreshPanelStatus()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            // An inactive panel ends its routines and keeps its look; clearing the handle stops a
            // later refresh from stopping a routine that is already gone.
            StopAllCoroutines();
            countdownRoutine = null;
            return;
        }
        // The pattern also fails when there is no unlock system, so that case gets the plain look
        // too.
        if (UnlockCarSystem.Get() is not { ThereIsNextCarWaitingForUnlock: true } unlockCarSystem)
        {
            changeCarOnlyGameObject?.SetActive(true);
            changeCarWithNewCarUnlockGameObject?.SetActive(false);
            return;
        }
        changeCarWithNewCarUnlockGameObject?.SetActive(true);
        changeCarOnlyGameObject?.SetActive(false);
        // The old picture is unloaded before its field is reused, since the field is what the
        // panel unloads it by.
        if (loadedCarSprite is not null)
        {
            ResourceUtility.UnLoadAsset(loadedCarSprite);
            loadedCarSprite = null;
        }
        ResourceUtility.TryStopLoadingResource(loadingCarSpriteId);
        int carId = unlockCarSystem.NextUnlockCarId;
        if (!CarTable.valueDic.TryGetValue(carId, out CarTable.Value? row))
            throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "{0} no key : {1}", "CarTable", carId));
        // Transparent until the picture arrives; OnCarSpriteLoaded then fades it in.
        if (newCarImage is not null)
            newCarImage.Color = Color.White.WithAlpha(0f);
        loadingCarSpriteId = ResourceUtility.LoadSprite("Car/" + row.Icon, OnCarSpriteLoaded);
        // Without this, two countdowns would write to the same text.
        if (countdownRoutine is not null)
            StopCoroutine(countdownRoutine);
        countdownRoutine = StartCoroutine(Countdown(unlockCarSystem.NextCarUnlockRemainedSeconds));
    }

    private void OnNewCarUnlocked(object? sender, GameEventArgs e)
    {
    }

    private void OnChangeCarClicked() => UIUtility.OpenForm(FormType.ChooseCarForm);

    private void ResendPointerDown(BaseEventData data) => ExecuteEvents.Execute(changeCarButton1!.GameObject, data, ExecuteEvents.PointerDownHandler);

    private void ResendPointerUp(BaseEventData data) => ExecuteEvents.Execute(changeCarButton1!.GameObject, data, ExecuteEvents.PointerUpHandler);

    private void ResendPointerClick(BaseEventData data) => ExecuteEvents.Execute(changeCarButton1!.GameObject, data, ExecuteEvents.PointerClickHandler);

    /// <summary>
    /// Keeps the sprite for a later unload and fades the image up from its current alpha; null or
    /// an asset of another type changes nothing.
    /// </summary>
    private void OnCarSpriteLoaded(object? asset)
    {
        if (asset is not Sprite sprite || newCarImage is null)
            return;
        loadedCarSprite = sprite;
        newCarImage.Sprite = sprite;
        Image image = newCarImage;
        Tween.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 1f, NewCarFadeDuration).SetTarget(image);
    }

    private IEnumerator Countdown(double remainingSeconds)
    {
        // A fixed end on unscaled time: each pass works out what is left from it, so late ticks do
        // not add up to an error.
        double endsAt = Time.UnscaledTime + remainingSeconds;
        var second = new WaitForSeconds(1f);
        while (true)
        {
            // Clamped at zero, so the text stays at 00:00:00 after the end while the loop runs on
            // until it is stopped. For example, 3725 seconds left shows as 01:02:05.
            TimeSpan left = TimeSpan.FromSeconds(Math.Max(0.0, endsAt - Time.UnscaledTime));
            if (newCarUnlockTimerText is not null)
            {
                newCarUnlockTimerText.Content = string.Format(
                    CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);
            }
            yield return second;
        }
    }
}
