/*
 * Swaps collider materials for the length of one attachment, using two parallel lists as both the
 * undo record and the done flag. Attach empties the lists and subscribes to the collision event.
 * The first qualifying hit fills them while clearing the materials, and detach unsubscribes, then
 * writes each material back by index.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// On the first impact with the End ground, takes the physic materials off the main parts' own colliders (so the
/// car gets the ground's grip); once per attach. Detach gives every collider its material back.
/// </summary>
public sealed class CarPhysicMaterialCancel : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>
    /// Index i here pairs with index i in carPhysicMaterials, so both lists must grow and clear
    /// together.
    /// </summary>
    private readonly List<Collider> materialCanceldMeshColliders = new();
    private readonly List<PhysicMaterial> carPhysicMaterials = new();
    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;

    public CarPhysicMaterialCancel()
    {
        // Keeping one delegate lets StopListening receive the very instance that Listen was given.
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarPhysicMaterialCancel;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        materialCanceldMeshColliders.Clear();
        carPhysicMaterials.Clear();
        Listen(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
        for (int i = 0; i < materialCanceldMeshColliders.Count; i++)
        {
            // A collider destroyed during the run is skipped; its index is still used up, so later
            // pairs stay aligned.
            if (materialCanceldMeshColliders[i].Exists())
                materialCanceldMeshColliders[i].Material = carPhysicMaterials[i];
        }
        materialCanceldMeshColliders.Clear();
        carPhysicMaterials.Clear();
        base.OnComponentDetach();
    }

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnCarCollisionEnterEventArgs { collision: { } collision } || SpecificEntity is not { } car)
            return;
        // A filled list means the swap is done. If no part had a material to take, the list stays
        // empty and the next End hit tries again.
        if (materialCanceldMeshColliders.Count > 0)
            return;
        if (collision.GameObject.Layer != GameLayer.End)
            return;
        List<GameObject> mainParts = car.MainCarPartGameObjects;
        for (int i = 0; i < mainParts.Count; i++)
        {
            if (!mainParts[i].Exists() || mainParts[i].GetComponent<Collider>() is not { } collider)
                continue;
            if (collider.Material is not { } material)
                continue;
            materialCanceldMeshColliders.Add(collider);
            carPhysicMaterials.Add(material);
            collider.Material = null;
        }
    }
}
