using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tasks;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The new-car banner (UI group 5), opened with an <see cref="OpenParameter"/>: the car's picture fades in while the
/// panel slides from its outside point to its inside point (out-back ease), stays <see cref="panelShowTime"/> seconds
/// of real time, slides back (default ease) and the form closes itself. Closing drops a pending picture and gives the
/// held one back; a flow left over from an earlier opening never closes a later one.
/// </summary>
public sealed partial class NewCarUnlockForm : UIFormLogic
{
    /// <summary>The cars' pictures, under the sprite folder: this + the car row's icon.</summary>
    public const string CarIconFolder = "Car/";

    /// <summary>Seconds the car's picture takes to fade in.</summary>
    public const float CarImageFadeDuration = 0.3f;

    private RectTransform? panelRoot = null;
    private RectTransform? panelOutsidePoint = null;
    private RectTransform? panelInsidePoint = null;
    private Image? carImage = null;
    private float panelMoveTime = 0.5f;
    private float panelShowTime = 3f;

    [NonSerialized]
    private OpenParameter? openParameter;
    [NonSerialized]
    private Sprite? loadedCarSprite;
    [NonSerialized]
    private int loadingSpriteId = -1;
    [NonSerialized]
    private int openingSerial;
    [NonSerialized]
    private Action<object?>? onCarSpriteLoaded;

    /// <summary>The parameter of the current (or last) opening.</summary>
    public OpenParameter? CurrentOpenParameter => openParameter;

    /// <summary>The car's picture while the form holds it; none before it arrived and after the close.</summary>
    public Sprite? LoadedCarSprite => loadedCarSprite;

    public RectTransform? PanelRoot => panelRoot;

    public RectTransform? PanelOutsidePoint => panelOutsidePoint;

    public RectTransform? PanelInsidePoint => panelInsidePoint;

    public Image? CarImage => carImage;

    /// <summary>Seconds of each slide (scaled time).</summary>
    public float PanelMoveTime => panelMoveTime;

    /// <summary>Seconds the panel stays in (real time).</summary>
    public float PanelShowTime => panelShowTime;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AssetFieldGuard.Require(this, panelRoot, nameof(panelRoot));
        AssetFieldGuard.Require(this, panelOutsidePoint, nameof(panelOutsidePoint));
        AssetFieldGuard.Require(this, panelInsidePoint, nameof(panelInsidePoint));
        AssetFieldGuard.Require(this, carImage, nameof(carImage));
        onCarSpriteLoaded = OnCarSpriteLoaded;
    }

    /// <summary>Refuses anything but an <see cref="OpenParameter"/> of a car in the car table, then loads the picture and starts the slide.</summary>
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is not OpenParameter parameter)
            throw new GameLogicException("NewCarUnlockForm 传入参数不正确. type: " + (userData?.GetType().FullName ?? "null"));
        openParameter = parameter;
        if (!CarTable.valueDic.TryGetValue(parameter.unlockCarId, out CarTable.Value? row))
            throw new TableKeyNotFoundException(typeof(CarTable), parameter.unlockCarId);
        carImage!.Color = Color.White.WithAlpha(0f);
        loadingSpriteId = ResourceUtility.LoadSprite(CarIconFolder + row.Icon, onCarSpriteLoaded);
        ShowPanelAsync().Forget();
    }

    /// <summary>Ends this opening's flow and tweens, forgets the pending picture and gives back the held one.</summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        openingSerial++;
        Tweens.KillTarget(this);
        ResourceUtility.TryStopLoadingResource(loadingSpriteId);
        loadingSpriteId = -1;
        if (carImage is not null)
            carImage.Sprite = null;
        if (loadedCarSprite is not null)
        {
            ResourceUtility.UnLoadAsset(loadedCarSprite);
            loadedCarSprite = null;
        }
    }

    /// <summary>Slides the panel in, waits, slides it out and closes the form, unless the opening it began in is over.</summary>
    public async Task ShowPanelAsync()
    {
        int serial = openingSerial;
        Transform panel = panelRoot!.Transform;
        panel.Position = UIPoint.WorldPosition(panelOutsidePoint!);
        await panel.DOMove(UIPoint.WorldPosition(panelInsidePoint!), panelMoveTime).SetEase(Ease.OutBack).SetTarget(this).AwaitCompletion();
        if (serial != openingSerial)
            return;
        await FrameTask.DelayRealtime(panelShowTime);
        if (serial != openingSerial)
            return;
        await panel.DOMove(UIPoint.WorldPosition(panelOutsidePoint!), panelMoveTime).SetTarget(this).AwaitCompletion();
        if (serial != openingSerial)
            return;
        UIUtility.CloseForm(FormType.NewCarUnlockedForm);
    }

    private void OnCarSpriteLoaded(object? asset)
    {
        loadingSpriteId = -1;
        loadedCarSprite = LoadedPicture.Show(asset, carImage!, CarImageFadeDuration, this, nameof(NewCarUnlockForm));
    }
}
