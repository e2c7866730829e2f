using System.Reflection;

namespace CrashCourse.Game;

/// <summary>
/// Makes, attaches and detaches entity components by <see cref="EntityComponentID"/>, so the game's phase lists
/// are lists of ids. An id whose component is not part of the game yet makes nothing: it is logged by its name and
/// nothing else happens. <see cref="EntityComponentID.CarIdentifier"/> needs the car id:
/// <see cref="AttachCarIdentifier"/>.
/// </summary>
public static class EntityComponentFactory
{
    private static readonly Dictionary<int, Func<EntityComponentBase>> Makers = new()
    {
        [EntityComponentID.CarController] = static () => new CarController(),
        [EntityComponentID.CarEngine] = static () => new CarEngine(),
        [EntityComponentID.CarStickOnRoad] = static () => new CarStickOnRoad(),
        [EntityComponentID.CarStartPropertyModifier] = static () => new CarStartPropertyModifier(),
        [EntityComponentID.CarBooster] = static () => new CarBooster(),
        [EntityComponentID.CarNitrogenController] = static () => new CarNitrogenController(),
        [EntityComponentID.CarWindSimulation] = static () => new CarWindSimulation(),
        [EntityComponentID.CarWheelSync] = static () => new CarWheelSync(),
        [EntityComponentID.CarFxHandler] = static () => new CarFxHandler(),
        [EntityComponentID.CarCollideFxHandler] = static () => new CarCollideFxHandler(),
        [EntityComponentID.CarPartsReset] = static () => new CarPartsReset(),
        [EntityComponentID.CarCollisionDropHandler] = static () => new CarCollisionDropHandler(),
        [EntityComponentID.CarCollisionDeformHandler] = static () => new CarCollisionDeformHandler(),
        [EntityComponentID.CarRotateRecorder] = static () => new CarRotateRecorder(),
        [EntityComponentID.CarDriftRecorder] = static () => new CarDriftRecorder(),
        [EntityComponentID.CarJumpDistanceMeter] = static () => new CarJumpDistanceMeter(),
        [EntityComponentID.CarBrakePrintHandler] = static () => new CarBrakePrintHandler(),
        [EntityComponentID.CarCollideAudioPlayer] = static () => new CarCollideAudioPlayer(),
        [EntityComponentID.CarCollisionRotateHandler] = static () => new CarCollisionRotateHandler(),
        [EntityComponentID.CarCollisionSetOnFire] = static () => new CarCollisionSetOnFire(),
        [EntityComponentID.CarPhysicMaterialCancel] = static () => new CarPhysicMaterialCancel(),
        [EntityComponentID.CarDestroyerTriggerHandler] = static () => new CarDestroyerTriggerHandler(),
        [EntityComponentID.CarSelfDestruction] = static () => new CarSelfDestruction(),
        [EntityComponentID.CarMergePropertyModifier] = static () => new CarMergePropertyModifier(),
        [EntityComponentID.CarPropertyShow] = static () => new CarPropertyShow(),
        [EntityComponentID.CarPartChange] = static () => new CarPartChange(),
    };

    private static readonly Dictionary<int, string> Names = ReadNames();

    /// <summary>Whether <paramref name="componentId"/> has a component the factory can make.</summary>
    public static bool CanCreate(int componentId) => Makers.ContainsKey(componentId);

    /// <summary>The name of an id ("CarEngine"); the number for an unknown id.</summary>
    public static string NameOf(int componentId) =>
        Names.TryGetValue(componentId, out string? name) ? name : componentId.ToString(CultureInfo.InvariantCulture);

    /// <summary>A new component of <paramref name="componentId"/>; none, with a log line naming it, when the game has no such component yet.</summary>
    public static EntityComponentBase? Create(int componentId)
    {
        if (Makers.TryGetValue(componentId, out Func<EntityComponentBase>? make))
            return make();
        if (componentId == EntityComponentID.CarIdentifier)
            throw new ArgumentException("CarIdentifier needs the car id: use EntityComponentFactory.AttachCarIdentifier.", nameof(componentId));
        Log.Info($"Component {NameOf(componentId)} (id {componentId}) is not in the game yet; nothing is attached.");
        return null;
    }

    /// <summary>Attaches a new component of <paramref name="componentId"/> to <paramref name="entity"/>; false when none could be made.</summary>
    public static bool Attach(EntityLogic entity, int componentId)
    {
        ArgumentNullException.ThrowIfNull(entity);
        EntityComponentBase? component = Create(componentId);
        if (component is null)
            return false;
        entity.AddComponent(component);
        return true;
    }

    /// <summary>Attaches a new component for each id, in order.</summary>
    public static void Attach(EntityLogic entity, ReadOnlySpan<int> componentIds)
    {
        for (int i = 0; i < componentIds.Length; i++)
            Attach(entity, componentIds[i]);
    }

    /// <summary>Attaches the car's id tag.</summary>
    public static void AttachCarIdentifier(EntityLogic entity, int carId)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.AddComponent(new CarIdentifier(carId));
    }

    /// <summary>Detaches the component of <paramref name="componentId"/>, if one is attached.</summary>
    public static void Detach(EntityLogic entity, int componentId)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.RemoveComponent(componentId);
    }

    /// <summary>Detaches the components of every id, in order.</summary>
    public static void Detach(EntityLogic entity, ReadOnlySpan<int> componentIds)
    {
        for (int i = 0; i < componentIds.Length; i++)
            Detach(entity, componentIds[i]);
    }

    private static Dictionary<int, string> ReadNames()
    {
        var names = new Dictionary<int, string>();
        foreach (FieldInfo field in typeof(EntityComponentID).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.FieldType == typeof(int) && field.GetValue(null) is int id)
                names[id] = field.Name;
        }
        return names;
    }
}
