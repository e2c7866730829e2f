using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// The car list (UI group 5), opened by the main form's change-car buttons: its window pops in, and a recycling
/// list shows every car of the car table in file order except the lucky-box cars not yet unlocked. GO makes an
/// unlocked car the current one, TRY lends a locked car for a run after a rewarded ad; either closes the form. A
/// full-screen backdrop under the window takes every touch, so nothing below (the run's first touch above all)
/// reacts while the list is open. Two quick taps on the hidden corner button open the ad SDK's debugger.
/// </summary>
public sealed class ChooseCarForm : UIFormLogic
{
    /// <summary>Played when the form opens.</summary>
    public const int OpenSoundId = 6;

    /// <summary>Seconds (scaled) the window takes to pop in.</summary>
    public const float WindowPopDuration = 0.4f;

    private Button? closeButton = null;
    private RectTransform? windowRoot = null;
    private ScrollListEnhancement? carListEnhancement = null;
    private MultiClickInvoker? adSdkDebugButton = null;

    [NonSerialized]
    private readonly List<CarTable.Value> shownCarValues = new();
    [NonSerialized]
    private Action? close;
    [NonSerialized]
    private Func<int, CarTable.Value>? onRequestCarValue;
    [NonSerialized]
    private Action<CarPanel>? onSelectCar;
    [NonSerialized]
    private Action<CarPanel>? onTryCar;

    /// <summary>The rows the list shows, in list order; refilled at each open.</summary>
    public IReadOnlyList<CarTable.Value> ShownCarValues => shownCarValues;

    public Button? CloseButton => closeButton;

    public RectTransform? WindowRoot => windowRoot;

    public ScrollListEnhancement? CarListEnhancement => carListEnhancement;

    /// <summary>The row at <paramref name="panelIndex"/> of the list.</summary>
    public CarTable.Value OnRequestCarValue(int panelIndex) => shownCarValues[panelIndex];

    /// <summary>
    /// GO: the row's car becomes the current car (saved, and reloaded in the garage) unless it is already the loaded
    /// one; then the form closes. Without a loaded player car, or one without its identifier, it throws and the form
    /// stays open.
    /// </summary>
    public void OnSelectCar(CarPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        CarTable.Value row = panel.CurrentCarValue ?? throw new GameLogicException("CarPanel shows no car");
        if (LoadedCarId() != row.Id)
            CommonUtility.ChangePlayerCar(row.Id);
        UIUtility.CloseForm(FormType.ChooseCarForm);
    }

    /// <summary>
    /// TRY: only when a rewarded ad can be shown. A paid ad is reported ("trycar"), then the row's car is lent for
    /// this run (nothing is saved) unless it is the loaded one, and the form closes; an ad that did not pay changes
    /// nothing.
    /// </summary>
    public void OnTryCar(CarPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        AdvertisementSystem? ads = AdvertisementSystem.Get();
        if (ads is null || !ads.CanShowReward())
            return;
        CarTable.Value row = panel.CurrentCarValue ?? throw new GameLogicException("CarPanel shows no car");
        ads.ShowReward(success =>
        {
            if (!success)
                return;
            ReportEventSystem.Get()?.ReportRewardAdClose(RewardAdLocate.TryCarLocateName(row.Id));
            if (LoadedCarId() != row.Id)
                CommonUtility.TryCar(row.Id);
            UIUtility.CloseForm(FormType.ChooseCarForm);
        });
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        close = () => UIUtility.CloseForm(FormType.ChooseCarForm);
        onRequestCarValue = OnRequestCarValue;
        onSelectCar = OnSelectCar;
        onTryCar = OnTryCar;
        Require(windowRoot, nameof(windowRoot));
        Require(closeButton, nameof(closeButton)).OnClick.AddListener(close);
        Require(carListEnhancement, nameof(carListEnhancement)).BindCallback(OnItemCreated);
        adSdkDebugButton?.OnClick.AddListener(ShowMediationDebugger);
    }

    /// <summary>Pops the window in, lists the cars the player may see and plays the open sound.</summary>
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Transform window = windowRoot!.Transform;
        window.DOKill();
        window.LocalScale = Vector3.Zero;
        window.DOScale(1f, WindowPopDuration).SetEase(Ease.OutBack);
        FillShownCarValues();
        carListEnhancement!.RefreshItemCount(shownCarValues.Count);
        SoundUtility.PlaySound(OpenSoundId);
    }

    /// <summary>Empties the list (every row turns invisible and keeps its car and picture for the next open).</summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        windowRoot?.Transform.DOKill();
        carListEnhancement?.RefreshItemCount(0);
    }

    private void FillShownCarValues()
    {
        shownCarValues.Clear();
        GameDataSystem? data = GameDataSystem.Get();
        if (data is null)
            Log.Warning("ChooseCarForm: there is no GameDataSystem, so no lucky-box car counts as unlocked.");
        List<CarTable.Value> rows = CarTable.valueList;
        for (int i = 0; i < rows.Count; i++)
        {
            CarTable.Value row = rows[i];
            if (row.AvaliableInLuckyBox && !(data?.IsCarUnlocked(row.Id) ?? false))
                continue;
            shownCarValues.Add(row);
        }
    }

    private void OnItemCreated(ScrollListEnhancement.IItem item)
    {
        if (item is not CarPanel panel)
            throw new GameLogicException("type error,expect: CarPanel, got: " + item.GetType().FullName);
        panel.BindCallbacks(onRequestCarValue!, onSelectCar!, onTryCar!);
    }

    // The id of the loaded player car, or the errors the list reports without one.
    private static int LoadedCarId()
    {
        CarEntity car = CommonUtility.CurrentPlayerCar() ?? throw new GameLogicException("current player car is not load");
        if (car.GetComponent(EntityComponentID.CarIdentifier) is not CarIdentifier identifier)
            throw new GameLogicException("player car have not component: CarIdentifier");
        return identifier.CarId;
    }

    private static void ShowMediationDebugger()
    {
        Log.Info("show mediation debugger");
        ServiceRegistry.AdMediation.ShowMediationDebugger();
    }

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
