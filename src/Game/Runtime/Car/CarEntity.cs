using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The player car's entity logic: every reference its components need, the car put at rest on each show, physics
/// contacts of the car body turned into game events, and the body's speed measured at every physics step. The
/// driving, crash and garage behaviour lives in the components the game procedure attaches phase by phase.
/// </summary>
public sealed partial class CarEntity : EntityLogic
{
    // The trigger events carry their own id as the sender; boxed once.
    private static readonly object CameraSwitchSender = GameEventID.OnCameraSwitchTriggerEnter;
    private static readonly object GameTriggerSender = GameEventID.OnGameTriggerEnter;
    private static readonly object TriggerSender = GameEventID.OnTriggerEnter;

    internal CarSetting? carSetting = null;
    internal CarDriveType driveType = CarDriveType.FrontWheelDrive;
    internal Rigidbody? rigidbody = null;
    internal Transform? partsRootTransform = null;
    // Authoring only: no code reads it.
    internal Transform? wheelColliderRoot = null;
    internal List<GameObject> partsGameObjects = new();
    internal List<GameObject> mainCarPartGameObjects = new();
    internal List<GameObject> droppablePartsGameObjects;
    internal List<MeshFilter> deformablePartsMeshFilters;
    internal List<MeshRenderer> deformablePartsMeshRenderers;
    internal WheelCollider[] frontWheelColliders = [];
    internal WheelCollider[] rearWheelColliders = [];
    internal Transform[] frontWheelTransforms = [];
    internal Transform[] rearWheelTransforms = [];
    internal Transform? frontAxlePoint = null;
    internal Transform? rearAxlePoint = null;
    internal Transform? nitrogenPointTrans = null;
    internal ParticleSystem? frictionFx = null;
    internal ParticleSystem[] tailPipeFxs = [];
    internal ParticleSystem? startEngineFx = null;
    internal TrailRenderer? brakePrintFxTemplate = null;
    internal ParticleSystem? collideFx = null;
    internal NitrogenConfig[] nitrogenConfigs = [];
    internal ParticleSystem? selfDestructionFx = null;
    internal ParticleSystem[] fireFxs = [];
    internal Transform? stageRoot = null;
    internal List<MergeEquipStage> mergeUseStages = new();
    internal List<CarPartDictionary> carPartDctionaryList;
    [NonSerialized]
    private float speed;

    public CarEntity()
    {
        droppablePartsGameObjects = new List<GameObject>();
        deformablePartsMeshFilters = new List<MeshFilter>();
        deformablePartsMeshRenderers = new List<MeshRenderer>();
        carPartDctionaryList = new List<CarPartDictionary>();
    }

    /// <summary>The car's tuning record; throws when the entity asset sets none.</summary>
    public CarSetting CarSetting => carSetting ?? throw new GameLogicException($"Car entity '{Name}' has no carSetting.");

    public CarDriveType DriveType => driveType;

    /// <summary>The car body; throws when the entity asset sets none.</summary>
    public Rigidbody Rigidbody => rigidbody ?? throw new GameLogicException($"Car entity '{Name}' has no rigidbody.");

    /// <summary>The parent loose parts are put back under.</summary>
    public Transform? PartsRootTransform => partsRootTransform;

    /// <summary>Every detachable part, each a direct child of <see cref="PartsRootTransform"/>.</summary>
    public List<GameObject> PartsGameObjects => partsGameObjects;

    public List<GameObject> MainCarPartGameObjects => mainCarPartGameObjects;

    public List<GameObject> DroppablePartsGameObjects => droppablePartsGameObjects;

    public List<MeshFilter> DeformablePartsMeshFilters => deformablePartsMeshFilters;

    /// <summary>Parallel to <see cref="DeformablePartsMeshFilters"/>: renderer i draws mesh i.</summary>
    public List<MeshRenderer> DeformablePartsMeshRenderers => deformablePartsMeshRenderers;

    public WheelCollider[] FrontWheelColliders => frontWheelColliders;

    public WheelCollider[] RearWheelColliders => rearWheelColliders;

    /// <summary>The visual front wheels; element i belongs to front wheel collider i.</summary>
    public Transform[] FrontWheelTransforms => frontWheelTransforms;

    /// <summary>The visual rear wheels; element i belongs to rear wheel collider i.</summary>
    public Transform[] RearWheelTransforms => rearWheelTransforms;

    public Transform? FrontAxlePoint => frontAxlePoint;

    public Transform? RearAxlePoint => rearAxlePoint;

    /// <summary>Where the nitrogen push acts; the push points along its backward direction.</summary>
    public Transform? NitrogenPointTrans => nitrogenPointTrans;

    public ParticleSystem? FrictionFx => frictionFx;

    public ParticleSystem[] TailPipeFxs => tailPipeFxs;

    public ParticleSystem? StartEngineFx => startEngineFx;

    public TrailRenderer? BrakePrintFxTemplate => brakePrintFxTemplate;

    public ParticleSystem? CollideFx => collideFx;

    public ParticleSystem? SelfDestructionFx => selfDestructionFx;

    public ParticleSystem[] FireFxs => fireFxs;

    /// <summary>Root of the garage equip stages.</summary>
    public Transform? PartStageRoot => stageRoot;

    public List<MergeEquipStage> MergeUseStages => mergeUseStages;

    public List<CarPartDictionary> CarPartDctionaryList => carPartDctionaryList;

    /// <summary>The body's speed in m/s, measured at every physics step; it keeps its last value while the car is hidden.</summary>
    public float Speed => speed;

    /// <summary>
    /// Fills <paramref name="fxs"/> (made when missing, emptied first) with the flames of the first nitrogen row, in
    /// array order, whose highest level is at least <paramref name="nitrogenLevel"/>; no such row leaves it empty.
    /// </summary>
    public void GetNitrogenFxs(int nitrogenLevel, ref List<ParticleSystem>? fxs)
    {
        fxs ??= new List<ParticleSystem>();
        fxs.Clear();
        for (int i = 0; i < nitrogenConfigs.Length; i++)
        {
            NitrogenConfig row = nitrogenConfigs[i];
            if (row is null || row.maxNitrogenLevel < nitrogenLevel)
                continue;
            for (int f = 0; f < row.fxs.Length; f++)
            {
                if (row.fxs[f] is { } fx)
                    fxs.Add(fx);
            }
            return;
        }
    }

    /// <summary>The wheel collider paired with a visual wheel (front first, then rear); none when the transform is no wheel.</summary>
    public WheelCollider? GetWheelTransformCorrespondingWheelCollider(Transform? wheelTransform)
    {
        if (wheelTransform is null)
            return null;
        int index = Array.IndexOf(frontWheelTransforms, wheelTransform);
        if (index >= 0)
            return index < frontWheelColliders.Length ? frontWheelColliders[index] : null;
        index = Array.IndexOf(rearWheelTransforms, wheelTransform);
        if (index >= 0)
            return index < rearWheelColliders.Length ? rearWheelColliders[index] : null;
        return null;
    }

    /// <summary>
    /// Puts every part, and every object under it, on <paramref name="layer"/>, skipping objects that are not
    /// active themselves together with everything under them. Activity is the objects' own flag, so this also works
    /// while the whole car is inactive (a hide deactivates the car before its components detach).
    /// </summary>
    public void SetAllPartLayer(int layer)
    {
        for (int i = 0; i < partsGameObjects.Count; i++)
        {
            GameObject part = partsGameObjects[i];
            if (part.Exists())
                SetLayerOnActive(part.Transform, layer);
        }
    }

    /// <summary>The part dictionary entry of <paramref name="type"/>; none when the car has none.</summary>
    public CarPartDictionary? GetPartDictionaryList(PartType type)
    {
        for (int i = 0; i < carPartDctionaryList.Count; i++)
        {
            if (carPartDctionaryList[i].type == type)
                return carPartDctionaryList[i];
        }
        return null;
    }

    /// <summary>Shows exactly the variants of <paramref name="type"/> that show <paramref name="level"/> and hides the others.</summary>
    public void SetPartActiveByPartInfo(PartType type, int level)
    {
        CarPartDictionary? entry = GetPartDictionaryList(type);
        if (entry is null)
            return;
        List<CarPartInfo> infos = entry.carPartInfos;
        for (int i = 0; i < infos.Count; i++)
        {
            if (infos[i].Exists())
                infos[i].GameObject.SetActive(infos[i].EqualPart(level));
        }
    }

    /// <summary>A new list of the variants of <paramref name="type"/> that show <paramref name="level"/>; none when the type has no entry.</summary>
    public List<CarPartInfo>? GetCarPartByInfo(PartType type, int level)
    {
        CarPartDictionary? entry = GetPartDictionaryList(type);
        if (entry is null)
            return null;
        var result = new List<CarPartInfo>();
        List<CarPartInfo> infos = entry.carPartInfos;
        for (int i = 0; i < infos.Count; i++)
        {
            if (infos[i].Exists() && infos[i].EqualPart(level))
                result.Add(infos[i]);
        }
        return result;
    }

    /// <summary>Authoring helper: rebuilds the part dictionary from the active part tags under the car, in hierarchy order.</summary>
    public void GetCarPartInfoDictionary()
    {
        carPartDctionaryList.Clear();
        var tags = new List<CarPartInfo>();
        GameObject.GetComponentsInChildren(tags);
        for (int i = 0; i < tags.Count; i++)
        {
            CarPartInfo tag = tags[i];
            CarPartDictionary? entry = GetPartDictionaryList(tag.type);
            if (entry is null)
            {
                carPartDctionaryList.Add(new CarPartDictionary(tag.type, new List<CarPartInfo> { tag }));
                continue;
            }
            entry.carPartInfos ??= new List<CarPartInfo>();
            entry.carPartInfos.Add(tag);
        }
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        GameLayerMatrix.Apply();
        // The speed is measured at every physics step, with or without components.
        SelfNeedFixedUpdate = true;
        if (GameObject.GetComponent<CarContactListener>() is null)
            GameObject.AddComponent<CarContactListener>();
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (rigidbody is not null)
        {
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
            rigidbody.Sleep();
        }

        StopFx(frictionFx);
        StopFx(tailPipeFxs);
        StopFx(startEngineFx);
        StopFx(collideFx);
        for (int i = 0; i < nitrogenConfigs.Length; i++)
        {
            if (nitrogenConfigs[i] is { } row)
                StopFx(row.fxs);
        }
        StopFx(selfDestructionFx);
        StopFx(fireFxs);
        if (brakePrintFxTemplate is not null)
        {
            brakePrintFxTemplate.Emitting = false;
            brakePrintFxTemplate.Clear();
        }

        EnableWheels(frontWheelColliders);
        EnableWheels(rearWheelColliders);
    }

    protected override void OnFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnFixedUpdate(elapseSeconds, realElapseSeconds);
        if (rigidbody is not null)
            speed = rigidbody.Velocity.Length();
    }

    /// <summary>The car entered another collider's zone: camera switch, game trigger, then the plain trigger event.</summary>
    internal void HandleTriggerEnter(Collider other)
    {
        if (!Available || other is null || !other.IsTrigger)
            return;
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null)
            return;
        int layer = other.Layer;
        if (layer == GameLayer.CameraSwitchTrigger)
            hub.Fire(CameraSwitchSender, OnCameraSwitchTriggerEnterEventArgs.Create(other as BoxCollider));
        if (layer == GameLayer.GameTrigger)
        {
            GameTrigger? gameTrigger = other.GameObject.GetComponent<GameTrigger>();
            if (gameTrigger is null)
                return;
            hub.Fire(GameTriggerSender, OnGameTriggerEnterEventArgs.Create(gameTrigger));
        }
        hub.Fire(TriggerSender, OnTriggerEnterEventArgs.Create(other));
    }

    /// <summary>First contact of the car body with another collider; <paramref name="collision"/> is a fresh copy.</summary>
    internal void HandleCollisionEnter(Collision collision)
    {
        if (!Available || IsOwnPart(collision.Collider))
            return;
        if (FrameworkEntry.Event is { } hub)
            hub.Fire(this, OnCarCollisionEnterEventArgs.Create(collision));
        VibrationSystem.Get()?.StrongVibrate();
    }

    /// <summary>The contact lasts; the engine reuses its record, so the event carries a pooled copy.</summary>
    internal void HandleCollisionStay(Collision collision)
    {
        if (!Available || IsOwnPart(collision.Collider))
            return;
        if (FrameworkEntry.Event is { } hub)
            hub.Fire(this, OnCarCollisionStayEventArgs.Create(collision));
    }

    /// <summary>
    /// Whether <paramref name="other"/> sits on one of this car's parts or under one: a loose part touching its own
    /// car is no impact. The ground shares the loose parts' layer, so the layer matrix cannot keep them apart.
    /// </summary>
    internal bool IsOwnPart(Collider? other)
    {
        if (other is null)
            return false;
        for (Transform? t = other.Transform; t is not null; t = t.Parent)
        {
            GameObject gameObject = t.GameObject;
            for (int i = 0; i < partsGameObjects.Count; i++)
            {
                if (ReferenceEquals(partsGameObjects[i], gameObject))
                    return true;
            }
        }
        return false;
    }

    private static void SetLayerOnActive(Transform transform, int layer)
    {
        GameObject gameObject = transform.GameObject;
        if (!gameObject.ActiveSelf)
            return;
        gameObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++)
            SetLayerOnActive(transform.GetChild(i), layer);
    }

    private static void StopFx(ParticleSystem? fx)
    {
        if (fx is null)
            return;
        fx.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        fx.Clear(true);
    }

    private static void StopFx(ParticleSystem[]? fxs)
    {
        if (fxs is null)
            return;
        for (int i = 0; i < fxs.Length; i++)
            StopFx(fxs[i]);
    }

    private static void EnableWheels(WheelCollider[] wheels)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is not null)
                wheels[i].Enabled = true;
        }
    }
}
