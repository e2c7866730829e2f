using System.Globalization;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The developer scene "--scene FormGallery": sets up what start-up normally provides (the UI system, UI groups
/// "1"–"10", the UI camera, the gray material) and opens every form whose asset exists under UI/Form/, one at a time
/// for <see cref="secondsPerForm"/> real seconds each, over a plain background; the fade mask shows at
/// <see cref="fadeAlpha"/>; after the forms comes the <see cref="WidgetsPage"/>, as long. A caption names the form
/// shown. With no form asset at all it lays the sprites of UI/Sprites/ out on sample cards instead. A form that
/// needs data to look alive gets it in <see cref="Prepare"/>; the garage form also gets a stand-in board, a weak guide
/// once its panels are in, and a floating message every half second.
/// </summary>
public sealed class FormGallery : Behaviour
{
    private const int CaptionOrder = 30000;
    private const float GarageTextInterval = 0.5f;

    private static readonly string[] GarageTexts = ["No Space", "Level Max", "Can't Merge", MergeForm.NoMoneyText];

    private readonly List<int> formTypes = new();
    private float secondsPerForm = 3f;
    private float fadeAlpha = 0.5f;
    private Color backgroundColor = Color.FromHex("#8FD3FF");
    [NonSerialized]
    private int shown = -1;
    [NonSerialized]
    private double shownAt;
    [NonSerialized]
    private Text? caption;
    [NonSerialized]
    private WidgetsPage? widgets;
    [NonSerialized]
    private int evaluationsShown;
    [NonSerialized]
    private Merge? garageBoard;
    [NonSerialized]
    private bool garageGuideShown;
    [NonSerialized]
    private double garageTextAt;
    [NonSerialized]
    private int garageTextsShown;

    /// <summary>Real seconds each form stays on screen; a change applies from the next form.</summary>
    public float SecondsPerForm
    {
        get => secondsPerForm;
        set => secondsPerForm = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A form needs a positive time on screen.");
    }

    /// <summary>The form types shown, in turn (those with an asset, in id order).</summary>
    public IReadOnlyList<int> FormTypes => formTypes;

    /// <summary>The form type on screen now; 0 before the first opens or when there are none.</summary>
    public int CurrentFormType => shown >= 0 && shown < formTypes.Count ? formTypes[shown] : 0;

    /// <summary>The widgets page, shown after the forms; none until its first turn.</summary>
    public WidgetsPage? Widgets => widgets;

    /// <summary>True while the widgets page is on screen.</summary>
    public bool ShowingWidgets => formTypes.Count > 0 && shown == formTypes.Count;

    protected override void Awake()
    {
        Camera camera = SetUpUi();
        for (int type = 1; type < 64; type++)
        {
            if (UIConfig.GetUIAssetInfo(type, out UIConfig.UIAssetInfo info) && AssetDatabase.Exists(info.AssetPath))
                formTypes.Add(type);
        }
        caption = GalleryCards.Caption(camera, CaptionOrder);
        if (formTypes.Count == 0)
        {
            Log.Warning("FormGallery: no form asset under UI/Form/ yet; showing the UI sprites instead.");
            caption.Content = GalleryCards.Build(camera) + " sprites";
            return;
        }
        Log.Info($"FormGallery: {formTypes.Count} forms to show, {secondsPerForm} s each.");
    }

    protected override void Update()
    {
        if (CurrentFormType == FormType.MergeForm)
            AnimateGarage();
        if (formTypes.Count == 0 || (shown >= 0 && Time.UnscaledTime - shownAt < GalleryRewardForms.SecondsOnScreen(CurrentFormType, secondsPerForm)))
            return;
        if (shown >= 0 && shown < formTypes.Count)
            UIUtility.CloseForm(formTypes[shown]);
        widgets?.GameObject.SetActive(false);
        // The forms in turn, then the widgets page.
        shown = (shown + 1) % (formTypes.Count + 1);
        shownAt = Time.UnscaledTime;
        if (shown == formTypes.Count)
        {
            widgets ??= WidgetsPage.Create(UIUtility.UICamera!, GameObject.Scene);
            widgets.GameObject.SetActive(true);
            caption!.Content = string.Create(CultureInfo.InvariantCulture, $"Widgets  {shown + 1}/{formTypes.Count + 1}");
            return;
        }
        int type = formTypes[shown];
        UIConfig.GetUIAssetInfo(type, out UIConfig.UIAssetInfo info);
        caption!.Content = string.Create(CultureInfo.InvariantCulture, $"{info.assetName}  {shown + 1}/{formTypes.Count + 1}");
        GalleryCarForms.BeforeOpen(type);
        UIUtility.OpenForm(type, Prepare, OpenUserData(type));
    }

    /// <summary>What a form that refuses to open without it is opened with; none for the rest.</summary>
    private object? OpenUserData(int type) => type == FormType.EvaluationForm ? PrepareEvaluation() : GalleryRewardForms.OpenUserData(type);

    /// <summary>Gives a form just opened what makes it look alive; add a case for each new form that needs data.</summary>
    private void Prepare(UIFormLogic logic)
    {
        switch (logic)
        {
            case LoadingForm loading:
                loading.UpdateLoadingProgressByTime(1f, secondsPerForm * 0.8f);
                break;
            case MainForm main:
                PrepareMainForm(main);
                break;
            case MergeForm:
                PrepareMergeForm();
                break;
            case CoinCountForm coinCount:
                GameDataSystem.Get()?.IncreaseSheepCoin(3 - GameDataSystem.Get()!.SheepCoinCount);
                coinCount.BurstCoinAndGain(120, coinCount.Transform.Position, null);
                break;
            case InGameForm inGame:
                PrepareInGameForm(inGame);
                break;
            case EvaluationForm:
                // Opened with its parameter (OpenUserData); it counts up on its own.
                break;
            case OfflineEarningForm or NewCarUnlockForm or LuckyBoxForm:
                GalleryRewardForms.Prepare(logic);
                break;
            case BlackForm black:
                black.ShowBlackMask(0f);
                if (black.BlackImage is Image image)
                    image.Color = Color.Black.WithAlpha(fadeAlpha);
                break;
        }
        GallerySettingForms.Prepare(logic);
    }

    /// <summary>The gallery's save (<see cref="EnsureSave"/>), so the ready screen shows its cards, both looks and the change-car button.</summary>
    private static void PrepareMainForm(MainForm main)
    {
        EnsureSave();
        for (int i = 0; i < main.AllStaticElements.Count; i++)
        {
            if (main.AllStaticElements[i] is PropertyUpgradePanel panel)
                panel.SetPanelStyle(PropertyUpgradePanel.PanelStyle.Normal);
        }
    }

    /// <summary>
    /// A run on the save's course that reached the end and unlocked the next (with the ready screen's save and the shipped
    /// game settings when nothing made them yet); each later turn shows the next outcome: claim only, then claim and next.
    /// </summary>
    private EvaluationForm.OpenParameter PrepareEvaluation()
    {
        EnsureSave();
        try
        {
            _ = SettingUtility.GameSetting;
        }
        catch (GameLogicException e)
        {
            Log.Info($"FormGallery: {e.Message}; the evaluation uses the shipped game settings.");
            SettingUtility.GameSetting = AssetDatabase.Load<GameSetting>("Setting/GameSetting.asset");
        }
        GameDataSystem data = GameDataSystem.Get()!;
        data.RecordSheepGot(0, data.CurrentMapLevel);
        int outcome = evaluationsShown++ % 3;
        return new EvaluationForm.OpenParameter
        {
            coinGainCount = 486,
            bonusCoinGainCount = 73,
            jumpDistance = 236.4f,
            highestJumpDistance = 182.5f,
            reachEnd = outcome != 1,
            nextMapUnlocked = outcome == 0,
            nextMapId = data.CurrentMapLevel + 1,
        };
    }

    /// <summary>
    /// A throw-away save on course 2 with coins for two of the three upgrades and for a part, made once with the
    /// shipped upgrade prices, part prices and first level table.
    /// </summary>
    internal static void EnsureSave()
    {
        if (GameDataSystem.Get() is not null)
            return;
        string folder = Path.Combine(Path.GetTempPath(), "crash-course-gallery");
        Directory.CreateDirectory(folder);
        File.Delete(Path.Combine(folder, "save.config"));
        UpgradePriceTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/UpgradePrice.bytes")));
        PartPurchasePriceTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/PartPurchasePrice.bytes")));
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Level_01.bytes")));
        SystemEntry.AddSystem(new GameDataSystem("form-gallery", folder, scramble: false));
        GameDataSystem data = GameDataSystem.Get()!;
        data.UnlockedMaxMapLevel = 2;
        data.CurrentMapLevel = 2;
        data.EngineLevel = 6;
        data.BoostLevel = 3;
        data.BonusLevel = 14;
        data.IncreaseCoin(650 - data.CoinCount);
    }

    /// <summary>
    /// The garage form over a stand-in board with one free slot (made once), with the save's coins covering the next
    /// part, so the coin button shows its price with the flowing light; the guide and the messages follow in
    /// <see cref="AnimateGarage"/>.
    /// </summary>
    private void PrepareMergeForm()
    {
        EnsureSave();
        if (!garageBoard.Exists())
            garageBoard = CreateGarageBoard();
        GameDataSystem data = GameDataSystem.Get()!;
        int price = MergeUtility.GetNextPartPrice();
        if (data.CoinCount < price)
            data.IncreaseCoin(price - data.CoinCount);
        UIUtility.GetForm<MergeForm>(FormType.MergeForm)?.ButtonPanel?.ShowPurchseButton();
        garageGuideShown = false;
        garageTextAt = double.NegativeInfinity;
    }

    /// <summary>Once the garage form's panels are in: the weak buy guide, then a floating message every half second.</summary>
    private void AnimateGarage()
    {
        if (UIUtility.GetForm<MergeForm>(FormType.MergeForm) is not { insideSequence: null } form)
            return;
        if (!garageGuideShown)
        {
            form.ShowPurchaseGuide();
            garageGuideShown = true;
        }
        if (Time.UnscaledTime - garageTextAt < GarageTextInterval)
            return;
        garageTextAt = Time.UnscaledTime;
        form.ShowText(GarageTexts[garageTextsShown++ % GarageTexts.Length]);
    }

    // A board of one empty slot, enough for the form's buy button to show a price.
    private Merge CreateGarageBoard()
    {
        var board = new GameObject("Gallery Garage Board", GameObject.Scene);
        board.SetActive(false);
        MergeStageController stages = board.AddComponent<MergeStageController>();
        MergeStage slot = new GameObject("Slot 1", GameObject.Scene).AddComponent<MergeStage>();
        slot.Transform.SetParent(board.Transform);
        stages.mergeStages.Add(slot);
        Merge merge = board.AddComponent<Merge>();
        merge.stageController = stages;
        board.SetActive(true);
        return merge;
    }

    /// <summary>A run in full swing without a car: the needle past the middle, some nitrogen left, a jump, two flips and a drift.</summary>
    private static void PrepareInGameForm(InGameForm inGame)
    {
        inGame.RefreshSpeedMeter(1f, 58f);
        inGame.NitrogenAmountImage!.FillAmount = 0.62f;
        inGame.JumpDistanceText!.Content = "48.6m";
        GainCoinInfoShowController gains = inGame.GainCoinInfoShowController!;
        gains.ShowNormalGainCoinEvent(GainCoinEvent.FrontFlip, 150);
        gains.ShowNormalGainCoinEvent(GainCoinEvent.FrontFlip, 150);
        gains.ShowDriftGainCoinEventText(23.4f);
    }

    /// <summary>The UI camera (registered), the UI groups and the UI system, unless start-up already made them.</summary>
    private Camera SetUpUi()
    {
        Camera? camera = UIUtility.UICamera;
        if (!camera.Exists())
        {
            var cameraObject = new GameObject("UI Camera") { Layer = GameLayer.UI };
            camera = cameraObject.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.NearClipPlane = 0.3f;
            camera.FarClipPlane = 1000f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = backgroundColor;
            camera.CullingMask = 1 << GameLayer.UI;
            UIUtility.SetUiCamera(camera);
        }
        if (FrameworkEntry.UI is { } ui)
        {
            for (int depth = 1; depth <= 10; depth++)
            {
                string name = depth.ToString(CultureInfo.InvariantCulture);
                if (!ui.HasUIGroup(name))
                    ui.AddUIGroup(name, depth);
            }
        }
        else
        {
            Log.Error("FormGallery: there is no UI manager in the launch scene; forms cannot open.");
        }
        if (SystemEntry.GetSystem(SystemID.UISystem) is null)
            SystemEntry.AddSystem(new UISystem());
        LoadGrayMaterial();
        return camera!;
    }

    private static async void LoadGrayMaterial()
    {
        try
        {
            await UIUtility.LoadGrayMaterialAsync();
        }
        catch (Exception e)
        {
            Log.Exception(e, "FormGallery: loading the gray material");
        }
    }
}
