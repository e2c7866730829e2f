using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The one-touch control: counts the fingers on the control form and, each frame, switches the nitrogen jet and
/// throttles or brakes the engine. After the launch, with no engine attached, it drives only the nitrogen.
/// </summary>
public sealed class CarController : SpecificEntityComponentBase<CarEntity>
{
    private readonly EventHandler<GameEventArgs> onTouchDown;
    private readonly EventHandler<GameEventArgs> onTouchUp;
    private int touchCount;

    public CarController()
    {
        onTouchDown = OnTouchDown;
        onTouchUp = OnTouchUp;
    }

    public override int ID => EntityComponentID.CarController;

    /// <summary>True while at least one finger is down.</summary>
    public bool IsTouching => touchCount > 0;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnTouchDown, onTouchDown);
        Listen(GameEventID.OnTouchUp, onTouchUp);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnTouchDown, onTouchDown);
        StopListening(GameEventID.OnTouchUp, onTouchUp);
        base.OnComponentDetach();
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        EntityLogic? owner = ownerEntity;
        if (owner is null)
            return;
        if (owner.GetComponent(EntityComponentID.CarNitrogenController) is CarNitrogenController nitrogen)
            nitrogen.EnableNitrogen(touchCount > 0);
        if (owner.GetComponent(EntityComponentID.CarEngine) is CarEngine engine)
        {
            if (touchCount > 0)
                engine.Throttle();
            else
                engine.Brake();
        }
    }

    private void OnTouchDown(object? sender, GameEventArgs e)
    {
        if (e is OnTouchDownEventArgs)
            touchCount++;
    }

    private void OnTouchUp(object? sender, GameEventArgs e)
    {
        if (e is OnTouchUpEventArgs && touchCount > 0)
            touchCount--;
    }
}
