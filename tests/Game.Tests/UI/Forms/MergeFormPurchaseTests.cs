/*
 * Runs the garage form's coin button against a working board: one theory sets the coins to the
 * part price plus an offset, opens the form, clicks, and compares coins, slots, price label and
 * glow. GarageStage supplies the data, the board, the log and the frame stepping, and OpenForm
 * adds the form system to it. The coins must be set before the form opens, because the first
 * verdict is read straight after opening.
 */
using CrashCourse.Framework;
using CrashCourse.Game.Tests.Merge;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The garage form's coin button over a working board (the board tests' garage, with the form system added).</summary>
[Collection(HostCollection.Name)]
public sealed class MergeFormPurchaseTests : IDisposable
{
    private readonly GarageStage garage = new();

    public void Dispose() => garage.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_coin_click_buys_exactly_when_the_coins_cover_the_price_and_the_next_refresh_shows_the_next_price(int coinsOverPrice, bool buys)
    {
        int price = MergeUtility.GetNextPartPrice();
        // IncreaseCoin takes a difference, so the current count is subtracted: with a price of
        // 150, an offset of -1 and 20 coins it adds 129, which leaves 149.
        garage.Data.IncreaseCoin(price + coinsOverPrice - garage.Data.CoinCount);
        MergeForm form = OpenForm();
        MergeButtonPanel buttons = form.ButtonPanel!;
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), buttons.coin_text!.Content);
        Assert.Equal(buys, buttons.HaveEnoughMoney);

        buttons.coinButton!.OnClick.Invoke();
        garage.RunFrames(2);

        Assert.Contains(garage.Log.Lines, l => l.Message == MergeButtonPanel.CoinClickLogText);
        if (buys)
        {
            // The coins matched the price exactly, so a purchase leaves 0, and the part lands in
            // slot 1.
            Assert.Equal((0, "1:wheel 1"), (garage.Data.CoinCount, garage.SlotMap));
            int next = MergeUtility.GetNextPartPrice();
            Assert.NotEqual(price, next);
            Assert.Equal(next.ToString(CultureInfo.InvariantCulture), buttons.coin_text.Content);
            // With 0 coins the verdict turns false, yet the glow material stays on the button: a
            // refresh that finds too few coins does not remove it.
            Assert.False(buttons.HaveEnoughMoney);
            Assert.Same(buttons.flowUIMaterial, buttons.coinButton.TargetGraphic!.Material);
        }
        else
        {
            Assert.Equal((price - 1, ""), (garage.Data.CoinCount, garage.SlotMap));
            Assert.Contains(form.TextPanel!.TextList, t => t.IsShowing && t.text!.Content == MergeForm.NoMoneyText);
        }
    }

    private MergeForm OpenForm()
    {
        // Groups for depths 1 to 10 are added before the open call, so that the form finds its
        // group.
        for (int depth = 1; depth <= 10; depth++)
            FrameworkEntry.UI!.AddUIGroup(depth.ToString(CultureInfo.InvariantCulture), depth);
        SystemEntry.AddSystem(new UISystem());
        UIUtility.OpenForm(FormType.MergeForm);
        // Opening takes some frames. The loop gives it at most 30, after which a missing form ends
        // in the exception below and not in an endless wait.
        for (int frame = 0; frame < 30 && !UIUtility.IsFormOpened(FormType.MergeForm); frame++)
            garage.RunFrames();
        return UIUtility.GetForm<MergeForm>(FormType.MergeForm) ?? throw new Xunit.Sdk.XunitException("The garage form did not open.");
    }
}
