using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>
/// A breakable hazard body: a kinematic <see cref="Rigidbody"/> on this object (it hears the body's collisions only
/// there) whose parts, direct children each with colliders and no body of their own, fly apart on the body's first
/// collision or when a rocket's launch fails. Kinematic bodies make no contacts with static or kinematic ones, so
/// ground, scenery and other hazards never break it; a car, a loose part or a tumbling item does.
/// <para>
/// A break gives each part a new 1 kg body with gravity (the engine's other body defaults), carrying on the summed
/// motion of <see cref="dynamicSourceObjects"/> as velocity changes scaled by U[0.5, 1.2] per part: the angular
/// speeds (axis × degrees per second) × the delta time as rad/s, then the velocities. The delta time is the fixed
/// step inside a collision callback and the frame's from a rocket's routine. Adding bodies, re-parenting and
/// switching behaviours inside the callback is safe: callbacks run after the physics step, from snapshots.
/// </para>
/// </summary>
public sealed class DynamicBreakableObjectRoot : MapResettableObject
{
    internal Rigidbody? rigidbody = null;
    internal List<GameObject> breakablePartRootGameObjects = new();
    internal List<Behaviour> disableScriptsWhenBreak = new();
    internal List<DynamicObject> dynamicSourceObjects = new();
    internal List<ParticleSystem> explosionFxs = new();
    internal float explosionMinInterval;
    internal float explosionMaxInterval = 1f;
    [NonSerialized] internal CancellationTokenSource? explosionCancellation;
    internal List<ParticleSystem> shuffledExplosionFxs = new();
    [NonSerialized] internal List<Rigidbody> instantiatedRigidbodies = new();
    internal List<Vector3> partsOriginLocalPositions = new();
    internal List<Quaternion> partsOriginLocalRotations = new();
    internal bool isBreak;

    /// <summary>Broken since the last reset.</summary>
    public bool IsBreak => isBreak;

    /// <summary>The bodies the last break added, in part order.</summary>
    public IReadOnlyList<Rigidbody> InstantiatedRigidbodies => instantiatedRigidbodies;

    /// <summary>The explosion effects in the order of the current (or last) sequence.</summary>
    public IReadOnlyList<ParticleSystem> ShuffledExplosionFxs => shuffledExplosionFxs;

    /// <summary>Breaks the body once between two resets; a further call does nothing.</summary>
    public void Break()
    {
        if (isBreak)
            return;
        isBreak = true;
        Vector3 velocity = Vector3.Zero;
        Vector3 angularSpeed = Vector3.Zero;
        for (int i = 0; i < dynamicSourceObjects.Count; i++)
        {
            DynamicObject source = dynamicSourceObjects[i];
            if (!source.Exists())
                continue;
            velocity += source.CurrentVelocity;
            angularSpeed += source.CurrentAngularSpeed;
        }

        float deltaTime = Time.DeltaTime;
        for (int i = 0; i < breakablePartRootGameObjects.Count; i++)
        {
            GameObject part = breakablePartRootGameObjects[i];
            if (!part.Exists())
                continue;
            Rigidbody body = part.AddComponent<Rigidbody>();
            body.AddTorque(angularSpeed * UniformRandom.Range(0.5f, 1.2f) * deltaTime, ForceMode.VelocityChange);
            body.AddForce(velocity * UniformRandom.Range(0.5f, 1.2f), ForceMode.VelocityChange);
            instantiatedRigidbodies.Add(body);
            part.Transform.SetParent(null);
        }

        for (int i = 0; i < disableScriptsWhenBreak.Count; i++)
        {
            if (disableScriptsWhenBreak[i].Exists())
                disableScriptsWhenBreak[i].Enabled = false;
        }

        explosionCancellation = new CancellationTokenSource();
        _ = ExplosionAsync();
    }

    /// <summary>
    /// The explosion sequence of the current break: the effects in a new shuffled order, each followed by a scaled
    /// wait of U[<see cref="explosionMinInterval"/>, <see cref="explosionMaxInterval"/>] seconds; it ends early, playing
    /// nothing more, once the cancellation source made for it at its break is cancelled.
    /// </summary>
    public async Task ExplosionAsync()
    {
        CancellationToken token = explosionCancellation?.Token ?? new CancellationToken(canceled: true);
        CommonUtility.ShuffleArray(shuffledExplosionFxs, 0);
        try
        {
            for (int i = 0; i < shuffledExplosionFxs.Count; i++)
            {
                if (token.IsCancellationRequested)
                    return;
                HazardFx.Play(shuffledExplosionFxs[i]);
                await FrameTask.Delay(UniformRandom.Range(explosionMinInterval, explosionMaxInterval), token);
            }
        }
        catch (OperationCanceledException)
        {
            // A reset in the middle of a wait: the sequence just ends.
        }
    }

    /// <summary>
    /// Every part back under this object at its recorded local pose with the added body gone (at once, before the next
    /// physics step), the switched-off behaviours on again, the effects stopped and cleared, the sequence cancelled.
    /// </summary>
    public override void ResetObject()
    {
        for (int i = 0; i < instantiatedRigidbodies.Count; i++)
        {
            Rigidbody body = instantiatedRigidbodies[i];
            if (!body.Exists())
                continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Sleep();
            GameObject part = body.GameObject;
            part.Transform.SetParent(Transform);
            int index = breakablePartRootGameObjects.IndexOf(part);
            if (index >= 0 && index < partsOriginLocalPositions.Count)
                part.Transform.SetLocalPositionAndRotation(partsOriginLocalPositions[index], partsOriginLocalRotations[index]);
            DestroyImmediate(body);
        }
        instantiatedRigidbodies.Clear();

        for (int i = 0; i < disableScriptsWhenBreak.Count; i++)
        {
            if (disableScriptsWhenBreak[i].Exists())
                disableScriptsWhenBreak[i].Enabled = true;
        }

        HazardFx.StopAndClear(explosionFxs);
        if (explosionCancellation is not null)
        {
            explosionCancellation.Cancel();
            explosionCancellation.Dispose();
            explosionCancellation = null;
        }
        isBreak = false;
    }

    protected override void Awake()
    {
        partsOriginLocalPositions.Clear();
        partsOriginLocalRotations.Clear();
        for (int i = 0; i < breakablePartRootGameObjects.Count; i++)
        {
            GameObject part = breakablePartRootGameObjects[i];
            bool exists = part.Exists();
            partsOriginLocalPositions.Add(exists ? part.Transform.LocalPosition : Vector3.Zero);
            partsOriginLocalRotations.Add(exists ? part.Transform.LocalRotation : Quaternion.Identity);
        }
        shuffledExplosionFxs.Clear();
        shuffledExplosionFxs.AddRange(explosionFxs);
        HazardFx.StopAndClear(explosionFxs);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isBreak)
            Break();
    }
}
