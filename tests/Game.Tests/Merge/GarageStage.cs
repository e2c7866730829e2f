/*
 * Builds a running garage for tests: the constructor resets static state, starts a headless host,
 * then adds systems, tables, cameras, course, car and board in an order where later steps use
 * earlier ones. Start opens the board and fills the car's equip stages; with startBoard false the
 * caller has to run it. Tests then act through Put, Equip and Touch, advance time with RunFrames
 * or RunFor, and read Refreshes, Texts, SlotMap, EquipSounds and Reports. The setup writes static
 * members such as MergeUtility.CarSource, so a second stage built while one is alive replaces what
 * the first relies on.
 */
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game.Tests.Sound;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Merge;

/// <summary>
/// A headless garage built in code: the framework, the registry with the save data (a temporary folder), the report
/// system (its events recorded), the shipped level, price and part tables, a course root with a start point, a main
/// camera looking straight down with the UI camera in its stack, a board of slots (ids 1 to N, one metre apart along
/// x, colliders on layer 19) over a ground on layer 0, part templates for every type at levels 0 to 5, one effect
/// template per kind, two overlay cameras and a garage camera, and a car with wheel, engine and turbo equip stages
/// far from the board. The board's rules read that car.
/// </summary>
internal sealed class GarageStage : IDisposable
{
    /// <summary>
    /// Highest level BuildBoard makes part templates for, inclusive. Levels 0 to 5 for three part
    /// types give 18 templates, so a test that wants a part to have no next template can start from
    /// this level.
    /// </summary>
    public const int MaxTemplateLevel = 5;

    /// <summary>The equip sound's test clip name.</summary>
    public const string EquipClip = "equip";

    private readonly HeadlessHost host;
    private readonly string folder;
    /// <summary>
    /// Set at the end of the first Start, so a later Start reopens the board without a second
    /// refresh subscription or a second round of stock parts.
    /// </summary>
    private bool started;

    /// <summary>
    /// With the defaults the map level is 4 and the slots have ids 1 to 4. Passing startBoard false
    /// leaves the board built but closed, so a test can change the save data before it calls Start.
    /// </summary>
    public GarageStage(int mapLevel = 4, int slotCount = 4, bool startBoard = true)
    {
        // Comes before anything is created, because the lines below fill static tables and
        // registries that must not carry values from an earlier test.
        StaticResets.ResetAll();
        // Created before the host, so messages logged while the host and the systems come up can
        // be read back from Log.
        Log = new LogCapture();
        folder = Directory.CreateTempSubdirectory("crashcourse-garage-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = folder, LogToFile = false });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        // BuildCar shows its entity in the group "Car", so the group has to exist before the car
        // is built.
        FrameworkEntry.Entity!.AddEntityGroup("Car", 10f, 4, 60f, 0);
        new GameObject("Registry").AddComponent<SystemEntry>();
        SystemEntry.AddSystem(new EntitySystem());
        SettingUtility.GameSetting = new GameSetting();
        GameLayerMatrix.Apply();

        // The level table parsed here is the one Data.LevelTableName names below; the two have to
        // stay in step when the table is changed.
        LevelTable.Parse(ShippedTables.Bytes("Level_01"));
        PartPurchasePriceTable.Parse(ShippedTables.Bytes("PartPurchasePrice"));
        PartTable.Parse(ShippedTables.Bytes("Part"));
        PartPurchaseOrderTable.Parse(ShippedTables.Bytes("PartPurchase_02"));

        // The save system writes into this stage's own temporary folder, so saves from different
        // tests do not meet. A test that wants to read the file finds it through SavePath.
        Data = new GameDataSystem("garage-tests-key", folder, scramble: false);
        SystemEntry.AddSystem(Data);
        Data.LevelTableName = "Level_01";
        Data.UnlockedMaxMapLevel = 6;
        Data.CurrentMapLevel = mapLevel;
        Data.IncreaseCoin(1000);
        // The recorder is in place before the report system is registered, so that system has a
        // service to send to from its first event.
        ServiceRegistry.FirstAttribution = Reports;
        SystemEntry.AddSystem(new ReportEventSystem());
        Sound = AddSound();

        // The UI camera is handed to UIUtility before the main camera's object is switched on, so
        // it is already known when GameMainCamera wakes.
        UiCamera = new GameObject("UI Camera") { Layer = GameLayer.UI }.AddComponent<Camera>();
        UiCamera.Orthographic = true;
        UIUtility.SetUiCamera(UiCamera);
        var main = new GameObject("Main Camera");
        // The object stays inactive until its pose and both components are set, so nothing on it
        // wakes half configured.
        main.SetActive(false);
        // With four slots at x 0, 1, 2 and 3 the camera's x of 1.5 is the middle of the row. It
        // does not follow slotCount, so a much longer row would run off to one side of the view.
        main.Transform.Position = new Vector3(1.5f, 20f, 0f);
        main.Transform.Rotation = MathUtility.Euler(90f, 0f, 0f);
        MainCamera = main.AddComponent<Camera>();
        main.AddComponent<GameMainCamera>();
        main.SetActive(true);

        var ground = new GameObject("Ground") { Layer = GameLayer.Default };
        var groundBox = ground.AddComponent<BoxCollider>();
        // The box is 1 m high with its centre at y -0.5, so its top is at y 0. It reaches 100 m to
        // each side, which puts ground under both the board and the car at x 40.
        groundBox.Size = new Vector3(200f, 1f, 200f);
        groundBox.Center = new Vector3(0f, -0.5f, 0f);

        var course = new GameObject("Course");
        // Inactive while the start point and the hidden object are assigned, so the map wakes with
        // both in place.
        course.SetActive(false);
        Map = course.AddComponent<CrashCourse.Game.Map>();
        var start = new GameObject("StartPoint");
        start.Transform.SetParent(course.Transform, false);
        start.Transform.Position = new Vector3(40f, 0f, 0f);
        Map.startPoint = start.Transform;
        HiddenInGarage = new GameObject("Billboard");
        HiddenInGarage.Transform.SetParent(course.Transform, false);
        Map.hideInMergeObjects.Add(HiddenInGarage);
        course.SetActive(true);

        Car = BuildCar();
        // The board's rules get the car through this delegate, so it is set before the board is
        // built and woken. It reads the property on each call rather than holding a copy.
        MergeUtility.CarSource = () => Car;

        Board = BuildBoard(slotCount);
        if (startBoard)
            Start();
    }

    public LogCapture Log { get; }

    /// <summary>The save file of this stage's data folder.</summary>
    public string SavePath => Path.Combine(folder, "save.config");

    public GameDataSystem Data { get; }

    public RecordedReports Reports { get; } = new();

    public SoundSystem Sound { get; }

    public Camera UiCamera { get; }

    public Camera MainCamera { get; }

    public CrashCourse.Game.Map Map { get; }

    public GameObject HiddenInGarage { get; }

    public CarEntity Car { get; }

    public CrashCourse.Game.Merge Board { get; }

    /// <summary>
    /// This is the controller's own list, indexed from 0, while slot ids start at 1: Slots[0] has
    /// id 1.
    /// </summary>
    public List<MergeStage> Slots => Board.StageController!.MergeStages;

    public MergePartController Parts => Board.PartController!;

    public MergeFXController Effects => Board.FxController!;

    public MergeEquipStage Wheel => Stage(PartType.wheel);

    public MergeEquipStage Engine => Stage(PartType.engine);

    public MergeEquipStage Turbo => Stage(PartType.turbo);

    /// <summary>The board refreshes heard so far, as their IsEquipping flags.</summary>
    public List<bool> Refreshes { get; } = new();

    public static EventHub Hub => FrameworkEntry.Event!;

    /// <summary>The floating texts the board asked for (no garage form is open here, so each is a warning).</summary>
    public List<string> Texts
    {
        // Rebuilt from the log on each read, so a list taken earlier does not grow. The text is
        // cut out between the quote that ends the prefix and the next quote; other warnings are
        // skipped.
        get
        {
            var texts = new List<string>();
            foreach (var (level, message) in Log.Lines)
            {
                const string prefix = "No garage form is open: the text \"";
                if (level == LogLevel.Warning && message.StartsWith(prefix, StringComparison.Ordinal))
                    texts.Add(message[prefix.Length..message.IndexOf('"', prefix.Length)]);
            }
            return texts;
        }
    }

    /// <summary>The saved slot map as "id:type level" in id order.</summary>
    public string SlotMap => string.Join(", ", Data.StageInfo.OrderBy(p => p.Key).Select(p => p.Key + ":" + p.Value));

    /// <summary>How many equip sounds are playing (each lasts 1 s).</summary>
    public int EquipSounds
    {
        // Counts the playing sources on the sound root whose clip has the equip clip's name. With
        // no root yet the list stays empty and the result is 0.
        get
        {
            var sources = new List<CrashCourse.Engine.Audio.AudioSource>();
            Sound.Root?.GetComponents(sources);
            return sources.Count(s => s.IsPlaying && s.Clip?.Name == EquipClip);
        }
    }

    /// <summary>Opens the board as the garage tail does and waits for it.</summary>
    public void Start()
    {
        // Opening must finish within the single frame run here; a start that is still pending or
        // has faulted fails the test with the captured log as its message.
        Board.EnableSelf(true);
        Task start = Board.StartMerge();
        RunFrames();
        Assert.True(start.IsCompletedSuccessfully, string.Join("\n", Log.Lines));
        if (started)
            return;
        // Subscribing after the opening frame keeps refreshes raised while the board first opens
        // out of Refreshes. The stages are then given their level 0 parts, and refreshes raised
        // from that point on are recorded.
        started = true;
        Hub.Subscribe(GameEventID.OnMergeStageRefresh, (_, e) => Refreshes.Add(((OnMergeStageRefreshArgs)e).IsEquipping));
        foreach (MergeEquipStage stage in Car.MergeUseStages)
            Board.InitStagesInCar(stage, 0);
    }

    /// <summary>
    /// A count of zero or less runs no frame.
    /// </summary>
    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunFor(float seconds) => RunFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>
    /// Throws when the car has no stage of that type, which is why BuildCar lists one for wheel,
    /// engine and turbo.
    /// </summary>
    public MergeEquipStage Stage(PartType type) => Car.MergeUseStages.First(s => s.type == type);

    /// <summary>Puts a pooled part on slot <paramref name="slotIndex"/> as a restore would.</summary>
    public MergePart Put(int slotIndex, PartType type, int level)
    {
        // slotIndex is the list index, so 0 means the slot with id 1. A level above
        // MaxTemplateLevel has no template here, and the null that comes back becomes a test
        // failure naming the type and level.
        MergeStage slot = Slots[slotIndex];
        MergePart part = Parts.GetAMergePart(new PartInfo(type, level)) ?? throw new Xunit.Sdk.XunitException($"No template for {type} {level}.");
        // The part is moved to the slot and filled in before it is switched on, so it is first
        // active in its final place.
        part.Transform.Position = slot.RootTransform.Position;
        slot.Fill(part);
        part.GameObject.SetActive(true);
        return part;
    }

    /// <summary>Equips a pooled part of <paramref name="level"/> on the stage of <paramref name="type"/>, recycling the one there.</summary>
    public MergePart Equip(PartType type, int level)
    {
        MergeEquipStage stage = Stage(type);
        // The old part goes back to the pool before the stage gets its new one; an empty stage
        // skips this. Without it the replaced part would stay out of the pool with no stage
        // holding it.
        if (stage.Part is { } old)
            Parts.RecycleAPart(old);
        Board.InitStagesInCar(stage, level);
        return stage.Part!;
    }

    /// <summary>Where the main camera sees <paramref name="world"/> on the screen (pixels, bottom-left).</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        // The depth in Z is dropped, which leaves a point that can be passed to Touch as press or
        // position.
        Vector3 screen = MainCamera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Fires a touch event of the control form with a pointer pressed at <paramref name="press"/> and now at <paramref name="position"/>, and delivers it.</summary>
    public void Touch(int eventId, Vector2 press, Vector2? position = null)
    {
        // Leaving position out makes the pointer stand where it was pressed, so a tap needs one
        // point and a drag needs two.
        var pointer = new PointerEventData { PressPosition = press, Position = position ?? press };
        // The ids are compared in guards. Any id other than touch down or touch up gets the
        // arguments of the ongoing touch event.
        GameEventArgs args = eventId switch
        {
            _ when eventId == GameEventID.OnPlayerTouchDown => OnPlayerTouchDownEventArgs.Create(pointer),
            _ when eventId == GameEventID.OnPlayerTouchUp => OnPlayerTouchUpEventArgs.Create(pointer),
            _ => OnPlayerTouchEventArgs.Create(pointer),
        };
        // The frame that follows the Fire delivers the event, so the board has reacted by the time
        // this method returns.
        Hub.Fire(null, args);
        RunFrames();
    }

    public void Dispose()
    {
        // The host goes first, since the systems it runs use the folder deleted below. An
        // IOException from the delete is swallowed, so a file still in use leaves a folder behind
        // instead of failing a passed test.
        host.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static SoundSystem AddSound()
    {
        var sound = new SoundSystem();
        SystemEntry.AddSystem(sound);
        var table = new SoundResourceSet();
        // The clip lasts 1 s, so an equip sound drops out of EquipSounds about 60 frames after it
        // began. BuildMap runs after the entry is added, so the lookup includes it.
        table.soundProperties.Add(new SoundProperty { index = CarPartChange.PartEquipSoundId, clip = GameSystemsHost.Clip(EquipClip, 1f), volume = 1f, canDuplicate = true });
        table.BuildMap();
        SoundUtility.SoundResourceSet = table;
        return sound;
    }

    private CrashCourse.Game.Merge BuildBoard(int slotCount)
    {
        var root = new GameObject("Board");
        // The board stays inactive until its controllers, slots, templates and cameras are
        // assigned; SetActive(true) at the end wakes them together. A field set after that call
        // would come too late for code that reads it on waking.
        root.SetActive(false);
        CrashCourse.Game.Merge board = root.AddComponent<CrashCourse.Game.Merge>();
        MergeStageController stages = root.AddComponent<MergeStageController>();
        MergePartController parts = root.AddComponent<MergePartController>();
        MergeFXController effects = root.AddComponent<MergeFXController>();
        board.stageController = stages;
        board.partController = parts;
        board.fxController = effects;
        for (int i = 0; i < slotCount; i++)
            stages.mergeStages.Add(Slot(root.Transform, i + 1, new Vector3(i, 0f, 0f)));

        // Part templates are active themselves and are kept asleep by this inactive parent, so
        // they neither wake nor draw as if they were parts on the board.
        var templates = new GameObject("PartTemplates");
        templates.SetActive(false);
        templates.Transform.SetParent(root.Transform, false);
        foreach (PartType type in new[] { PartType.wheel, PartType.engine, PartType.turbo })
        {
            for (int level = 0; level <= MaxTemplateLevel; level++)
                parts.mergePartTemplateList.Add(PartTemplate(templates.Transform, type, level));
        }
        // Walks the enum by its numbers, so a kind gets a template if its value lies from Purchase
        // to CarMerge. A kind added outside that range would have none.
        for (int kind = (int)FxType.Purchase; kind <= (int)FxType.CarMerge; kind++)
            effects.effectTemplateList.Add(EffectTemplate(templates.Transform, (FxType)kind));

        board.defaultOverlayCamera = new GameObject("Default Overlay").AddComponent<Camera>();
        board.usingOverlayCamera = new GameObject("Using Overlay").AddComponent<Camera>();
        board.mergeCamera = new GameObject("Garage Camera").AddComponent<VirtualCamera>();
        board.part_hightlight_material = new Material(Shader.Find("Unlit")) { Name = "Highlight" };
        root.SetActive(true);
        return board;
    }

    private static MergeStage Slot(Transform board, int id, Vector3 position)
    {
        var slotObject = new GameObject("Slot " + id) { Layer = GameLayer.MergeStage };
        slotObject.Transform.SetParent(board, false);
        slotObject.Transform.Position = position;
        // The collider spans y 0 to 0.1 and is 0.9 m wide. With slots 1 m apart that leaves a 0.1
        // m gap, where a ray hits the ground instead of a slot.
        var box = slotObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 0.1f, 0.9f);
        box.Center = new Vector3(0f, 0.05f, 0f);
        var rootObject = new GameObject("Root");
        rootObject.Transform.SetParent(slotObject.Transform, false);
        // The part's resting point is at 0.1 m, level with the top of the collider.
        rootObject.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        MergeStage slot = slotObject.AddComponent<MergeStage>();
        slot.id = id;
        slot.root = rootObject.Transform;
        slot.collider = box;
        return slot;
    }

    private static MergePart PartTemplate(Transform parent, PartType type, int level)
    {
        var partObject = new GameObject($"{type}_{level}");
        partObject.Transform.SetParent(parent, false);
        var model = new GameObject("Model");
        model.Transform.SetParent(partObject.Transform, false);
        // The model has a mesh but no collider, so a ray towards a part reaches the slot beneath
        // it. Its 0.6 m width fits within the slot's 0.9 m.
        model.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.6f, 0.3f, 0.6f));
        MeshRenderer render = model.AddComponent<MeshRenderer>();
        render.SharedMaterial = new Material(Shader.Find("Unlit")) { Name = $"{type} {level}" };
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(partObject.Transform, false);
        TextMesh label = badge.AddComponent<TextMesh>();
        MergePart part = partObject.AddComponent<MergePart>();
        part.info = new PartInfo(type, level);
        part.render = render;
        part.outlineGreen = new Material(Shader.Find("Unlit")) { Name = "Outline green" };
        part.outlineWhite = new Material(Shader.Find("Unlit")) { Name = "Outline white" };
        part.outlineColorMask = new Material(Shader.Find("Unlit")) { Name = "Colour mask" };
        part.normalLevel = badge;
        part.levelTextList.Add(label);
        return part;
    }

    private static MergeFx EffectTemplate(Transform parent, FxType kind)
    {
        var fxObject = new GameObject(kind + " Fx");
        // Switched off before the components are added, and PlayOnAwake is off as well, so an
        // effect does not play merely because a copy is activated.
        fxObject.SetActive(false);
        fxObject.Transform.SetParent(parent, false);
        MergeFx fx = fxObject.AddComponent<MergeFx>();
        fx.type = kind;
        ParticleSystem particles = fxObject.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        fx.effect = particles;
        return fx;
    }

    private CarEntity BuildCar()
    {
        var root = new GameObject("GarageCar") { Layer = GameLayer.Car };
        root.Transform.Position = new Vector3(40f, 0.5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        // Without gravity the body stays at y 0.5 instead of falling while frames run.
        body.UseGravity = false;
        var parts = new GameObject("Parts") { Layer = GameLayer.Car };
        parts.Transform.SetParent(root.Transform, false);
        var stageRoot = new GameObject("StageRoot");
        stageRoot.Transform.SetParent(root.Transform, false);
        var car = root.AddComponent<CarEntity>();
        car.carSetting = new CarSetting();
        car.rigidbody = body;
        car.partsRootTransform = parts.Transform;
        car.partsGameObjects = [parts];
        car.stageRoot = stageRoot.Transform;
        // Listed engine first, so a wheel's release has something to move to the front.
        car.mergeUseStages = [EquipStage(stageRoot.Transform, PartType.engine, 2f), EquipStage(stageRoot.Transform, PartType.turbo, 4f), EquipStage(stageRoot.Transform, PartType.wheel, 0f)];
        // Shown last, once the settings, body, parts and stages are assigned, so the entity system
        // receives a complete car.
        FrameworkEntry.Entity!.ShowEntity(900, root, "Entity/Cars/Garage", "Car", 0, null);
        return car;
    }

    private static MergeEquipStage EquipStage(Transform stageRoot, PartType type, float z)
    {
        var stageObject = new GameObject(type + " Stage");
        stageObject.Transform.SetParent(stageRoot, false);
        var parked = new GameObject("Root");
        parked.Transform.SetParent(stageObject.Transform, false);
        var drop = new GameObject("DropPoint");
        drop.Transform.SetParent(stageObject.Transform, false);
        // Set as a world position after parenting, so the car's height of 0.5 does not lift it:
        // the point lies on the ground at y 0. The z values 0, 2 and 4 keep the wheel, engine and
        // turbo drop points 2 m apart.
        drop.Transform.Position = new Vector3(40f, 0f, z);
        var label = new GameObject("Label") { Layer = GameLayer.MergeUseStage };
        label.Transform.SetParent(stageObject.Transform, false);
        MergeEquipStage stage = stageObject.AddComponent<MergeEquipStage>();
        stage.type = type;
        stage.root = parked.Transform;
        stage.detectList = [drop.Transform];
        stage.levelText = label.AddComponent<TextMesh>();
        return stage;
    }

    /// <summary>The analytics events sent, as (name, own parameters), the default parameters left out.</summary>
    internal sealed class RecordedReports : IFirstAttributionService
    {
        /// <summary>
        /// Keys filtered out of recorded events. An event's own parameter that shares one of these
        /// names is dropped too, so it cannot be asserted through Events.
        /// </summary>
        private static readonly HashSet<string> DefaultKeys =
        [
            "version", "device_id", "total_gamelength", "total_logintimes", "level", "games", "table", "level_gametimes",
            "car_id", "engine_level", "boost_level", "bonus_level", "engine", "turbo", "wheel", "coin", "sum_coin",
        ];

        public List<string> Events { get; } = new();

        public void Init(string? devKey, string appId)
        {
        }

        public void Start()
        {
        }

        public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> eventValues)
        {
            // An event "buy" with coin=5 and id=3 is recorded as "buy id=3". With nothing but
            // default keys the entry is the name followed by a single space, which an exact
            // comparison has to include.
            var own = eventValues.Where(p => !DefaultKeys.Contains(p.Key)).Select(p => p.Key + "=" + p.Value);
            Events.Add(eventName + " " + string.Join(" ", own));
        }
    }
}
