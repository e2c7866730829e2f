/*
 * Checks how a rewarded-ad button looks and behaves while its refresher is active, disabled or
 * lacking its button. The constructor builds the button inactive, with the refresher already
 * pointing at it; each test then activates it and runs host frames before reading the material and
 * the interactable flag. StartAdvertising is called first by the tests that need the advertising
 * system registered.
 */
using System.Reflection;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>A rewarded-ad button with its refresher, checked against the real advertising system on the local ad stand-in.</summary>
[Collection(HostCollection.Name)]
public sealed class RewardAdButtonStatusRefresherTests : IDisposable
{
    private readonly WidgetHost host = new();
    private readonly Material gray = new(Shader.Find("Unlit")) { Name = "Gray" };
    private readonly Button button;
    private readonly Image image;
    private readonly RewardAdButtonStatusRefresher refresher;

    public RewardAdButtonStatusRefresherTests()
    {
        // The host field has already been built, and its constructor resets static state, so the
        // private gray material is put in after that reset. The tests then compare against this
        // one instance.
        typeof(UIUtility).GetField("grayMaterial", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, gray);
        Canvas canvas = WidgetHost.Canvas();
        // Inactive, so that TargetButton is assigned before the test activates the object.
        RectTransform rect = WidgetHost.Rect(canvas, "RewardButton", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(220f, 120f), active: false);
        image = rect.GameObject.AddComponent<Image>();
        button = rect.GameObject.AddComponent<Button>();
        refresher = rect.GameObject.AddComponent<RewardAdButtonStatusRefresher>();
        refresher.TargetButton = button;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_button_stays_gray_and_dead_while_no_rewarded_ad_can_be_shown(bool withAdvertising)
    {
        if (withAdvertising)
            StartAdvertising();

        button.GameObject.SetActive(true);
        host.Run(1);
        Assert.Equal((gray, false), (image.Material, button.Interactable));
        // 200 frames at 60 a second are about 3.3 s, so the gray state must hold over time and not
        // just on the first frame.
        host.Run(200);

        Assert.Equal((gray, false), (image.Material, button.Interactable));
        // Without advertising Get() may return null, which counts as no ad to show.
        Assert.False(AdvertisementSystem.Get()?.CanShowReward() ?? false);
    }

    [Fact]
    public void Disabling_grays_the_button_and_resets_its_shake()
    {
        StartAdvertising();
        button.GameObject.SetActive(true);
        host.Run(2);
        // Undoes the gray state and tilts the button, so the asserts below can pass only if
        // disabling sets all three values again.
        image.Material = null;
        button.Interactable = true;
        button.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);

        refresher.Enabled = false;

        Assert.Equal((gray, false), (image.Material, button.Interactable));
        Assert.Equal(Quaternion.Identity, button.Transform.LocalRotation);
    }

    [Fact]
    public void A_refresher_without_its_button_logs_the_field_and_stays_quiet()
    {
        refresher.TargetButton = null;

        button.GameObject.SetActive(true);
        host.Run(70);

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("targetButton", StringComparison.Ordinal));
        // Without a target the refresher leaves this button alone, even though both sit on the
        // same object.
        Assert.True(button.Interactable);
    }

    private void StartAdvertising()
    {
        // The registry object comes first, then the setting, then the system; the closing frame
        // runs with all three in place.
        new GameObject("Registry").AddComponent<SystemEntry>();
        SettingUtility.AdvertisementSetting = new AdvertisementSetting();
        SystemEntry.AddSystem(new AdvertisementSystem(new LocalAdMediationService()));
        host.Run(1);
    }
}
