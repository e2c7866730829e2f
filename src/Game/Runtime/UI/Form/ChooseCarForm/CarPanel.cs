using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// One row of the car list: the car's name, picture, speed and weight bars, and GO (unlocked) or TRY (locked).
/// The row keeps its car and picture while it is invisible, so a row shown again for the same car only refreshes
/// its buttons. A picture is kept only when it answers the row's latest load: a load the row moved on from is
/// abandoned and the picture given back when it arrives.
/// </summary>
public sealed class CarPanel : Behaviour, ScrollListEnhancement.IItem
{
    /// <summary>The car pictures, under the sprite folder: this + the car row's icon.</summary>
    public const string CarIconFolder = "Car/";

    /// <summary>Seconds (scaled) a picture takes to fade in once it arrived.</summary>
    public const float IconFadeDuration = 0.4f;

    private Text? carNameText = null;
    private Image? carImage = null;
    private Image? speedImage = null;
    private Image? weightImage = null;
    private Button? goButton = null;
    private Button? tryButton = null;
    private RectTransform? rootRectTransform = null;

    [NonSerialized]
    private CarTable.Value? currentCarValue;
    [NonSerialized]
    private object? loadedIconSprite;
    [NonSerialized]
    private int loadingIconId = -1;
    [NonSerialized]
    private Func<int, CarTable.Value>? getCarValue;
    [NonSerialized]
    private Action<CarPanel>? onClickGoButton;
    [NonSerialized]
    private Action<CarPanel>? onClickTryButton;
    [NonSerialized]
    private Action<object?>? onIconLoaded;

    public RectTransform RootRectTransform => rootRectTransform ?? throw AssetFieldGuard.Missing(this, nameof(rootRectTransform));

    /// <summary>The row shown; none before the first <see cref="OnVisible"/>.</summary>
    public CarTable.Value? CurrentCarValue => currentCarValue;

    /// <summary>The picture held; none while it loads and after <see cref="ReleaseCarIcon"/>.</summary>
    public object? LoadedIconSprite => loadedIconSprite;

    public Text? CarNameText => carNameText;

    public Image? CarImage => carImage;

    public Image? SpeedImage => speedImage;

    public Image? WeightImage => weightImage;

    public Button? GoButton => goButton;

    public Button? TryButton => tryButton;

    /// <summary>The form's callbacks: the row of an index, and what GO and TRY do with this row.</summary>
    public void BindCallbacks(Func<int, CarTable.Value> getCarValue, Action<CarPanel> onClickGo, Action<CarPanel> onClickTry)
    {
        this.getCarValue = getCarValue;
        onClickGoButton = onClickGo;
        onClickTryButton = onClickTry;
    }

    public void OnSpawn()
    {
        onIconLoaded = OnIconLoaded;
        AssetFieldGuard.Require(this, goButton, nameof(goButton)).OnClick.AddListener(() => onClickGoButton?.Invoke(this));
        AssetFieldGuard.Require(this, tryButton, nameof(tryButton)).OnClick.AddListener(() => onClickTryButton?.Invoke(this));
    }

    /// <summary>
    /// Shows the row of <paramref name="index"/>. The same car as before keeps its texts, bars and picture; only GO
    /// and TRY follow the unlock state again.
    /// </summary>
    public void OnVisible(int index)
    {
        Func<int, CarTable.Value> rowOf = getCarValue ?? throw new GameLogicException($"CarPanel '{GameObject.Path}' has no callbacks bound.");
        CarTable.Value row = rowOf(index);
        if (currentCarValue?.Id != row.Id)
        {
            currentCarValue = row;
            AssetFieldGuard.Require(this, carNameText, nameof(carNameText)).Content = row.Name;
            LoadCarIcon();
            TableUtility.CalculateCarSpeedAndWeightPercent(row.Speed, row.Weight, out float speed, out float weight);
            AssetFieldGuard.Require(this, speedImage, nameof(speedImage)).FillAmount = speed;
            AssetFieldGuard.Require(this, weightImage, nameof(weightImage)).FillAmount = weight;
        }
        bool unlocked = GameDataSystem.Get()?.IsCarUnlocked(row.Id) ?? false;
        goButton!.GameObject.SetActive(unlocked);
        tryButton!.GameObject.SetActive(!unlocked);
    }

    /// <summary>Keeps the car and its picture.</summary>
    public void OnInvisible()
    {
    }

    /// <summary>Gives back the picture and abandons a load still on its way.</summary>
    public void OnDispose()
    {
        ReleaseCarIcon();
        StopLoading();
    }

    /// <summary>
    /// Gives back the held picture, abandons the previous load, and loads "Car/" + the icon of the row's car into a
    /// transparent white <c>carImage</c>; the picture fades in when it arrives.
    /// </summary>
    public void LoadCarIcon()
    {
        ReleaseCarIcon();
        StopLoading();
        Image image = AssetFieldGuard.Require(this, carImage, nameof(carImage));
        Tweens.KillTarget(image);
        image.Color = Color.White.WithAlpha(0f);
        loadingIconId = ResourceUtility.LoadSprite(CarIconFolder + currentCarValue!.Icon, onIconLoaded ??= OnIconLoaded);
    }

    /// <summary>Gives the held picture back to the resource manager and takes it off the image.</summary>
    public void ReleaseCarIcon()
    {
        if (loadedIconSprite is null)
            return;
        if (carImage.Exists())
            carImage!.Sprite = null;
        ResourceUtility.UnLoadAsset(loadedIconSprite);
        loadedIconSprite = null;
    }

    private void StopLoading()
    {
        if (loadingIconId < 0)
            return;
        ResourceUtility.TryStopLoadingResource(loadingIconId);
        loadingIconId = -1;
    }

    // Only the latest load reaches here: the ones this row moved on from were stopped.
    private void OnIconLoaded(object? asset)
    {
        loadingIconId = -1;
        if (asset is not Sprite sprite)
        {
            Log.Error($"CarPanel '{GameObject.Path}': the car picture arrived as {asset?.GetType().Name ?? "nothing"}, not a Sprite.");
            ResourceUtility.UnLoadAsset(asset);
            return;
        }
        loadedIconSprite = sprite;
        Image image = carImage!;
        image.Sprite = sprite;
        Tween.To(() => image.Color.A, alpha => image.Color = image.Color.WithAlpha(alpha), 1f, IconFadeDuration).SetTarget(image);
    }
}
