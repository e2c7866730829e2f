using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// Keeps a rewarded-ad button gray and dead until an ad can be shown: checked once a second (scaled time) while
/// enabled, from the frame after it is enabled. Once lit it stays lit until the next disable.
/// </summary>
public sealed class RewardAdButtonStatusRefresher : Behaviour
{
    private Button? targetButton;
    private float checkInterval = 1f;
    private float checkTimer;

    /// <summary>The button it drives; set before the object is enabled.</summary>
    public Button? TargetButton
    {
        get => targetButton;
        set => targetButton = value;
    }

    protected override void OnEnable()
    {
        if (targetButton is null)
        {
            Log.Error($"RewardAdButtonStatusRefresher on '{GameObject.Path}': targetButton is not set.");
            return;
        }
        SetGray(targetButton, true);
        targetButton.Interactable = false;
        checkTimer = checkInterval;
    }

    protected override void Update()
    {
        if (targetButton is null)
            return;
        checkTimer += Time.DeltaTime;
        if (checkTimer < checkInterval)
            return;
        checkTimer = 0f;
        AdvertisementSystem? advertisement = AdvertisementSystem.Get();
        if (advertisement is not null && advertisement.CanShowReward())
        {
            SetGray(targetButton, false);
            targetButton.Interactable = true;
        }
    }

    protected override void OnDisable()
    {
        if (targetButton is null)
            return;
        SetGray(targetButton, true);
        targetButton.Interactable = false;
        targetButton.Transform.LocalRotation = Quaternion.Identity;
    }

    private static void SetGray(Button button, bool isGray)
    {
        if (button.TargetGraphic is { } image)
            UIUtility.GrayUI(image, isGray);
    }
}
