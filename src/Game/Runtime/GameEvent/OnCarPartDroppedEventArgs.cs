/*
 * Carries the dropped part's object from Create, which fills a pooled instance, until Clear
 * empties it again.
 */
namespace CrashCourse.Game;

/// <summary>A part came off the car; <c>droppedGameObject</c> is its scene object.</summary>
public sealed class OnCarPartDroppedEventArgs : GameEventArgs
{
    public GameObject? droppedGameObject;

    public override int Id => GameEventID.OnCarPartDropped;

    public static OnCarPartDroppedEventArgs Create(GameObject? droppedGameObject)
    {
        OnCarPartDroppedEventArgs args = ReferencePool.Acquire<OnCarPartDroppedEventArgs>();
        args.droppedGameObject = droppedGameObject;
        return args;
    }

    public override void Clear()
    {
        // Lets go of the object, so an instance resting in the pool does not keep it reachable.
        droppedGameObject = null;
    }
}
