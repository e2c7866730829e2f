using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Breaks droppable parts off the car on a hard impact: each becomes a loose body on layer Default, unparented,
/// flying with the car's velocity (never downward), and is announced with <see cref="OnCarPartDroppedEventArgs"/>.
/// On detach the loose bodies are stopped and removed; the parts stay where they lie until <see cref="CarPartsReset"/>
/// puts them back.
/// </summary>
public sealed class CarCollisionDropHandler : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>Mass of a loose part per cubic metre of its colliders' bounding boxes (the parts are hollow shells).</summary>
    public const float LoosePartDensity = 100f;

    /// <summary>The lightest loose part, kg.</summary>
    public const float LoosePartMinMass = 5f;

    /// <summary>The heaviest loose part, kg.</summary>
    public const float LoosePartMaxMass = 60f;

    /// <summary>The mass of a loose part without a collider to size it by, kg.</summary>
    public const float LoosePartDefaultMass = 20f;

    private static readonly List<Collider> ColliderBuffer = new();

    private readonly List<Rigidbody> droppedPartsRigidbodies = new();
    private readonly HashSet<GameObject> droppedPartGameObjectSet = new();
    private readonly List<ContactPoint> cacheContactPoints = new();
    private readonly List<GameObject> shuffledDroppableGameObjects = new();
    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;

    public CarCollisionDropHandler()
    {
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarCollisionDropHandler;

    /// <summary>Every part dropped since attach; kept after the detach. The deform handler and the explosion leave these alone.</summary>
    public HashSet<GameObject> DroppedPartGameObjectSet => droppedPartGameObjectSet;

    /// <summary>
    /// The mass given to a part that comes loose: <see cref="LoosePartDensity"/> times the volume of the local
    /// bounding boxes of the colliders on it and under it (enabled or not), clamped to
    /// <see cref="LoosePartMinMass"/>..<see cref="LoosePartMaxMass"/>; <see cref="LoosePartDefaultMass"/> without one.
    /// </summary>
    public static float LoosePartMass(GameObject part)
    {
        ArgumentNullException.ThrowIfNull(part);
        ColliderBuffer.Clear();
        part.GetComponentsInChildren(ColliderBuffer, includeInactive: true);
        float volume = 0f;
        for (int i = 0; i < ColliderBuffer.Count; i++)
        {
            Collider collider = ColliderBuffer[i];
            if (collider.IsTrigger)
                continue;
            Vector3 scale = Vector3.Abs(collider.Transform.LossyScale);
            volume += LocalBoxVolume(collider) * scale.X * scale.Y * scale.Z;
        }
        ColliderBuffer.Clear();
        if (!(volume > 0f) || !float.IsFinite(volume))
            return LoosePartDefaultMass;
        return Math.Clamp(volume * LoosePartDensity, LoosePartMinMass, LoosePartMaxMass);
    }

    /// <summary>Puts every collider of the active objects under <paramref name="root"/> (itself included) on or off.</summary>
    internal static void EnableCollidersOnActive(Transform root, bool enabled)
    {
        GameObject gameObject = root.GameObject;
        if (!gameObject.ActiveSelf)
            return;
        ColliderBuffer.Clear();
        gameObject.GetComponents(ColliderBuffer);
        for (int i = 0; i < ColliderBuffer.Count; i++)
            ColliderBuffer[i].Enabled = enabled;
        ColliderBuffer.Clear();
        for (int i = 0; i < root.ChildCount; i++)
            EnableCollidersOnActive(root.GetChild(i), enabled);
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is { } car)
        {
            if (!car.ContainComponent(EntityComponentID.CarPartsReset))
                car.AddComponent(new CarPartsReset());
            shuffledDroppableGameObjects.AddRange(car.DroppablePartsGameObjects);
        }
        Listen(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
    }

    protected internal override void OnComponentDetach()
    {
        for (int i = 0; i < droppedPartsRigidbodies.Count; i++)
        {
            Rigidbody body = droppedPartsRigidbodies[i];
            if (!body.Exists())
                continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Sleep();
            EnableCollidersOnActive(body.Transform, false);
            EngineObject.DestroyImmediate(body);
        }
        droppedPartsRigidbodies.Clear();
        StopListening(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
        base.OnComponentDetach();
    }

    private static float LocalBoxVolume(Collider collider)
    {
        switch (collider)
        {
            case BoxCollider box:
                return MathF.Abs(box.Size.X * box.Size.Y * box.Size.Z);
            case SphereCollider sphere:
                float d = 2f * sphere.Radius;
                return d * d * d;
            case AxialCollider axial:
                float w = 2f * axial.Radius;
                return w * w * axial.Height;
            case ConvexHullCollider hull:
                Vector3[] points = hull.Points;
                if (points.Length == 0)
                    return 0f;
                Vector3 min = points[0], max = points[0];
                for (int i = 1; i < points.Length; i++)
                {
                    min = Vector3.Min(min, points[i]);
                    max = Vector3.Max(max, points[i]);
                }
                Vector3 size = max - min;
                return size.X * size.Y * size.Z;
            default:
                return 0f;
        }
    }

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnCarCollisionEnterEventArgs { collision: { } collision } || SpecificEntity is not { } car)
            return;
        CarSetting setting = car.CarSetting;
        if (collision.RelativeVelocity.Length() < setting.DropPartMinCollideSpeed)
            return;

        int n = UniformRandom.RangeInclusive(setting.DropPartMinCountByCollide, setting.DropPartMaxCountByCollide);
        CommonUtility.ShuffleArray(shuffledDroppableGameObjects, 0);
        collision.GetContacts(cacheContactPoints);
        float maxDistance = setting.DropPartMaxDistanceToCollisionCenter;
        int count = 0;
        for (int i = 0; i < shuffledDroppableGameObjects.Count; i++)
        {
            GameObject part = shuffledDroppableGameObjects[i];
            if (!part.Exists() || !part.ActiveInHierarchy || droppedPartGameObjectSet.Contains(part))
                continue;
            Vector3 position = part.Transform.Position;
            for (int c = 0; c < cacheContactPoints.Count; c++)
            {
                if (Vector3.Distance(cacheContactPoints[c].Point, position) <= maxDistance)
                {
                    count++;
                    Drop(car, part);
                    break;
                }
            }
            if (count >= n)
                break;
        }
    }

    private void Drop(CarEntity car, GameObject part)
    {
        Rigidbody? body = part.GetComponent<Rigidbody>();
        if (!body.Exists())
        {
            body = part.AddComponent<Rigidbody>();
            body.Mass = LoosePartMass(part);
        }
        body.Interpolation = RigidbodyInterpolation.Interpolate;

        Vector3 velocity = car.Rigidbody.Velocity;
        if (velocity.Y < 0f)
            velocity.Y = 0f;
        body.Velocity = velocity;
        float x = UniformRandom.Range(0f, 360f);
        float y = UniformRandom.Range(0f, 360f);
        float z = UniformRandom.Range(0f, 360f);
        body.AddTorque(new Vector3(x, y, z), ForceMode.VelocityChange);

        droppedPartsRigidbodies.Add(body);
        droppedPartGameObjectSet.Add(part);
        part.Transform.SetParent(null, true);
        SetLayerAndEnableColliders(part.Transform);
        if (car.GetWheelTransformCorrespondingWheelCollider(part.Transform) is { } wheel)
            wheel.Enabled = false;
        FrameworkEntry.Event?.Fire(this, OnCarPartDroppedEventArgs.Create(part));
    }

    private static void SetLayerAndEnableColliders(Transform transform)
    {
        GameObject gameObject = transform.GameObject;
        if (!gameObject.ActiveSelf)
            return;
        gameObject.Layer = GameLayer.Default;
        ColliderBuffer.Clear();
        gameObject.GetComponents(ColliderBuffer);
        for (int i = 0; i < ColliderBuffer.Count; i++)
            ColliderBuffer[i].Enabled = true;
        ColliderBuffer.Clear();
        for (int i = 0; i < transform.ChildCount; i++)
            SetLayerAndEnableColliders(transform.GetChild(i));
    }
}
