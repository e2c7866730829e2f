using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The garage form's buy and start buttons. One buy button shows at a time: the full button while the board has no
/// free slot, else the ad button (never: no rewarded ad can be shown) or the coin button with the next part's price,
/// glowing while the coins cover it. The buttons refresh when the form opens, after every board change and on every
/// application focus change; the coins are not watched otherwise.
/// </summary>
public sealed class MergeButtonPanel : StaticUIElement
{
    /// <summary>The log line of every coin button click.</summary>
    public const string CoinClickLogText = "金币按钮点击";

    internal Button? coinButton = null;
    internal Button? adButton = null;
    internal Button? fullButton = null;
    internal Button? startButton = null;
    internal Material? flowUIMaterial = null;
    internal UIFlowLight? flowUILight = null;
    internal Text? coin_text = null;
    internal Image? buttomBlockMask = null;

    [NonSerialized]
    internal Action<string>? noMoneyAction;
    [NonSerialized]
    internal bool haveEnoughMoney;
    [NonSerialized]
    private EventHandler<GameEventArgs>? refreshButton;

    public Button? CoinButton => coinButton;

    public Button? StartButton => startButton;

    /// <summary>Whether the coins covered the price at the last refresh (kept while the board is full).</summary>
    public bool HaveEnoughMoney => haveEnoughMoney;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        refreshButton = RefreshButton;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Require(coinButton, nameof(coinButton)).OnClick.AddListener(OnCoinButtonClicked);
        Require(startButton, nameof(startButton)).OnClick.AddListener(CommonUtility.StartGame);
        Require(adButton, nameof(adButton)).OnClick.AddListener(OnAdButtonClicked);
        ShowPurchseButton();
        if (FrameworkEntry.Event is { } hub && !hub.Check(GameEventID.OnMergeStageRefresh, refreshButton))
            hub.Subscribe(GameEventID.OnMergeStageRefresh, refreshButton!);
        if (flowUILight.Exists())
            flowUILight!.Enabled = true;
    }

    public override void OnClose()
    {
        base.OnClose();
        coinButton?.OnClick.RemoveAllListeners();
        startButton?.OnClick.RemoveAllListeners();
        adButton?.OnClick.RemoveAllListeners();
        if (coinButton.Exists())
            SetFlowLight(coinButton!, false);
        if (adButton.Exists())
            SetFlowLight(adButton!, false);
        if (flowUILight.Exists())
            flowUILight!.Enabled = false;
        FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnMergeStageRefresh, refreshButton);
    }

    /// <summary>Shows the buy button that fits the board and the coins (nothing without a board).</summary>
    public void ShowPurchseButton()
    {
        if (!Merge.Current.Exists())
            return;
        Button coin = Require(coinButton, nameof(coinButton));
        Button ad = Require(adButton, nameof(adButton));
        Button full = Require(fullButton, nameof(fullButton));
        MergeStageController stages = Merge.Current!.StageController
            ?? throw new GameLogicException($"Board '{Merge.Current.GameObject.Path}' (Merge): the field stageController is not set on its asset.");
        if (!stages.HaveEmptyStage())
        {
            full.GameObject.SetActive(true);
            coin.GameObject.SetActive(false);
            ad.GameObject.SetActive(false);
            return;
        }
        if (GameDataSystem.Get() is not { } data)
        {
            Log.Warning($"MergeButtonPanel '{GameObject.Path}': there is no GameDataSystem, so the buy button is not refreshed.");
            return;
        }
        int price = MergeUtility.GetNextPartPrice();
        full.GameObject.SetActive(false);
        if (data.CoinCount < price)
        {
            haveEnoughMoney = false;
            if (AdvertisementSystem.Get() is { } ads && ads.CanShowReward())
            {
                ad.GameObject.SetActive(true);
                SetFlowLight(ad, true);
                coin.GameObject.SetActive(false);
                return;
            }
            ad.GameObject.SetActive(false);
            coin.GameObject.SetActive(true);
            WritePrice(price);
            return;
        }
        haveEnoughMoney = true;
        ad.GameObject.SetActive(false);
        coin.GameObject.SetActive(true);
        WritePrice(price);
        SetFlowLight(coin, true);
    }

    /// <summary>The board-change handler: refreshes the buy button.</summary>
    public void RefreshButton(object? sender, GameEventArgs e) => ShowPurchseButton();

    /// <summary>The button's target graphic gets the flowing-light material when <paramref name="isFlow"/>, else its default.</summary>
    public void SetFlowLight(Button button, bool isFlow)
    {
        if (button.TargetGraphic is not { } graphic)
        {
            Log.Warning($"MergeButtonPanel: the button '{button.GameObject.Path}' has no target graphic for the flowing light.");
            return;
        }
        graphic.Material = isFlow ? flowUIMaterial : null;
    }

    protected override void OnApplicationFocus(bool hasFocus) => ShowPurchseButton();

    private void WritePrice(int price) =>
        Require(coin_text, nameof(coin_text)).Content = string.Format(CultureInfo.InvariantCulture, "{0}", price);

    private void OnCoinButtonClicked()
    {
        Log.Info(CoinClickLogText);
        if (!haveEnoughMoney)
        {
            noMoneyAction?.Invoke(MergeForm.NoMoneyText);
            return;
        }
        if (Merge.Current.Exists())
            Merge.Current!.PurchasePart(true);
        else
            Log.Warning("MergeButtonPanel: there is no garage board, so the coin button buys nothing.");
    }

    // Never reached in this game: no rewarded ad can be shown, so the ad button stays hidden.
    private void OnAdButtonClicked()
    {
        if (AdvertisementSystem.Get() is not { } ads || !ads.CanShowReward())
            return;
        ads.ShowReward(rewarded =>
        {
            if (!rewarded)
                return;
            ReportEventSystem.Get()?.ReportRewardAdClose(RewardAdLocate.BuyElement);
            if (Merge.Current.Exists())
                Merge.Current!.PurchasePart(false);
        });
    }

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
