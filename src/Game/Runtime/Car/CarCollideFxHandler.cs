/*
 * While attached to a car, takes each part-dropped event and, if the part still exists, moves the
 * car's single effect to it and starts the effect. The delegate is built once in the constructor,
 * so detach hands back the same instance that attach registered.
 */
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>Plays <see cref="CarEntity.CollideFx"/> where a part breaks off; a burst already playing is only moved.</summary>
public sealed class CarCollideFxHandler : SpecificEntityComponentBase<CarEntity>
{
    private readonly EventHandler<GameEventArgs> onCarPartDropped;

    public CarCollideFxHandler()
    {
        onCarPartDropped = OnCarPartDropped;
    }

    public override int ID => EntityComponentID.CarCollideFxHandler;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnCarPartDropped, onCarPartDropped);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnCarPartDropped, onCarPartDropped);
        base.OnComponentDetach();
    }

    private void OnCarPartDropped(object? sender, GameEventArgs e)
    {
        if (e is not OnCarPartDroppedEventArgs { droppedGameObject: { } part } || !part.Exists())
            return;
        if (SpecificEntity?.CollideFx is not { } fx)
            return;
        // Moved before Play, so a new burst starts at the part.
        fx.Transform.Position = part.Transform.Position;
        fx.Play(true);
    }
}
