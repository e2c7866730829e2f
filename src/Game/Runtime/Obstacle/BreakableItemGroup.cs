using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// A pile of items held still (kinematic) until any collider of a body enters the group's trigger volume; then the
/// items tumble as free bodies, pushed apart no faster than <c>rigidbodyDepenetrationVelocity</c> where they overlap.
/// The trigger collider sits on this object (trigger hooks reach only the trigger's own object). The item colliders
/// are authored off: on, a held item inside the volume would set the pile off in the first physics step.
/// </summary>
public sealed class BreakableItemGroup : MapResettableObject
{
    internal List<GameObject> breakableGameObjects = new();
    internal List<Collider> breakablePartsColliders = new();
    internal List<Rigidbody> breakablePartsRigidbodies = new();
    internal List<Vector3> partsOriginLocalPositions = new();
    internal List<Quaternion> partsOriginLocalRotation = new();
    internal bool isActive;

    /// <summary>Set off since the last reset.</summary>
    public bool IsActive => isActive;

    /// <summary>Sets the pile off, once between two resets.</summary>
    public void ActiveObstacle()
    {
        if (isActive)
            return;
        isActive = true;
        float depenetration = SettingUtility.GameSetting.RigidbodyDepenetrationVelocity;
        for (int i = 0; i < breakablePartsRigidbodies.Count; i++)
        {
            Rigidbody body = breakablePartsRigidbodies[i];
            if (!body.Exists())
                continue;
            body.IsKinematic = false;
            body.MaxDepenetrationVelocity = depenetration;
        }
        SetColliders(true);
    }

    /// <summary>
    /// Held again: every item back at its recorded local pose, every body still, asleep and kinematic (the switch
    /// places it where its item now stands, so the jump back pushes nothing), every item collider off.
    /// </summary>
    public void ResetGroup()
    {
        isActive = false;
        int count = Math.Min(breakableGameObjects.Count, partsOriginLocalPositions.Count);
        for (int i = 0; i < count; i++)
        {
            if (breakableGameObjects[i].Exists())
                breakableGameObjects[i].Transform.SetLocalPositionAndRotation(partsOriginLocalPositions[i], partsOriginLocalRotation[i]);
        }
        for (int i = 0; i < breakablePartsRigidbodies.Count; i++)
        {
            Rigidbody body = breakablePartsRigidbodies[i];
            if (!body.Exists())
                continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Sleep();
            body.IsKinematic = true;
            body.Teleport();
        }
        SetColliders(false);
    }

    public override void ResetObject() => ResetGroup();

    protected override void OnEnable()
    {
        for (int i = 0; i < breakablePartsRigidbodies.Count; i++)
        {
            if (breakablePartsRigidbodies[i].Exists())
                breakablePartsRigidbodies[i].IsKinematic = true;
        }
    }

    protected override void Start()
    {
        partsOriginLocalPositions.Clear();
        partsOriginLocalRotation.Clear();
        for (int i = 0; i < breakableGameObjects.Count; i++)
        {
            GameObject item = breakableGameObjects[i];
            bool exists = item.Exists();
            partsOriginLocalPositions.Add(exists ? item.Transform.LocalPosition : Vector3.Zero);
            partsOriginLocalRotation.Add(exists ? item.Transform.LocalRotation : Quaternion.Identity);
        }
    }

    protected override void OnTriggerEnter(Collider other) => ActiveObstacle();

    private void SetColliders(bool on)
    {
        for (int i = 0; i < breakablePartsColliders.Count; i++)
        {
            if (breakablePartsColliders[i].Exists())
                breakablePartsColliders[i].Enabled = on;
        }
    }
}
