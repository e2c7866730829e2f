namespace CrashCourse.Game;

/// <summary>
/// Records every part's local pose at attach and, on detach, puts each part back under the parts root at that pose
/// and all parts on layer Car. It detaches after every other car component, so the loose bodies are gone by then.
/// </summary>
public sealed class CarPartsReset : SpecificEntityComponentBase<CarEntity>
{
    private readonly List<Vector3> allPartsOriginLocalPositions = new();
    private readonly List<Quaternion> allPartsOriginLocalRotations = new();

    public override int ID => EntityComponentID.CarPartsReset;

    public override int Priority => EntityComponentPriority.CarPartsReset;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is not { } car)
            return;
        List<GameObject> parts = car.PartsGameObjects;
        for (int i = 0; i < parts.Count; i++)
        {
            Transform transform = parts[i].Transform;
            allPartsOriginLocalPositions.Add(transform.LocalPosition);
            allPartsOriginLocalRotations.Add(transform.LocalRotation);
        }
    }

    protected internal override void OnComponentDetach()
    {
        if (SpecificEntity is { } car)
        {
            List<GameObject> parts = car.PartsGameObjects;
            Transform? root = car.PartsRootTransform;
            for (int i = 0; i < parts.Count && i < allPartsOriginLocalPositions.Count; i++)
            {
                if (!parts[i].Exists())
                    continue;
                Transform transform = parts[i].Transform;
                transform.SetParent(root, true);
                transform.LocalPosition = allPartsOriginLocalPositions[i];
                transform.LocalRotation = allPartsOriginLocalRotations[i];
            }
            car.SetAllPartLayer(GameLayer.Car);
        }
        base.OnComponentDetach();
    }
}
