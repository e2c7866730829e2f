using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Bounces the car off <see cref="Trampoline"/> pads: entering a pad's trigger on the layer
/// <see cref="GameLayer.Trampoline"/> sets the body's velocity to the pad's bounce direction × the car's speed × the
/// pad's factor and plays the pad's effect; the same pad is then ignored for <see cref="TrampolineIgnoreTime"/>
/// seconds of scaled time. Nothing in the game attaches it.
/// </summary>
public sealed class CarTrampolineDetector : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>Seconds a pad is ignored after it bounced the car.</summary>
    public const float TrampolineIgnoreTime = 1f;

    private readonly EventHandler<GameEventArgs> onTriggerEnter;

    /// <summary>The pads that bounced the car lately, with the seconds each is still ignored.</summary>
    public List<TrampolineUsedRecord> trampolineUsedRecords = new();

    public CarTrampolineDetector()
    {
        onTriggerEnter = OnTriggerEnter;
    }

    public override int ID => EntityComponentID.CarTrampolineDetector;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnTriggerEnter, onTriggerEnter);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnTriggerEnter, onTriggerEnter);
        base.OnComponentDetach();
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        for (int i = trampolineUsedRecords.Count - 1; i >= 0; i--)
        {
            TrampolineUsedRecord record = trampolineUsedRecords[i];
            record.ignoreTime -= elapseSeconds;
            if (record.ignoreTime <= 0f)
                trampolineUsedRecords.RemoveAt(i);
        }
    }

    private void OnTriggerEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnTriggerEnterEventArgs { triggerCollider: { } trigger } || SpecificEntity is not { } car)
            return;
        if (!trigger.Exists() || trigger.GameObject.Layer != GameLayer.Trampoline)
            return;
        Trampoline? trampoline = trigger.GameObject.GetComponent<Trampoline>();
        if (trampoline is null || IsIgnored(trampoline))
            return;
        car.Rigidbody.Velocity = trampoline.BounceDirection * (car.Speed * trampoline.SpeedAdjustFactor);
        trampoline.PlayBounceEffect();
        trampolineUsedRecords.Add(new TrampolineUsedRecord(trampoline, TrampolineIgnoreTime));
    }

    private bool IsIgnored(Trampoline trampoline)
    {
        foreach (TrampolineUsedRecord record in trampolineUsedRecords)
        {
            if (record.trampoline == trampoline)
                return true;
        }
        return false;
    }

    /// <summary>A pad that bounced the car, and the seconds it is still ignored.</summary>
    public sealed class TrampolineUsedRecord
    {
        public Trampoline trampoline;
        public float ignoreTime;

        public TrampolineUsedRecord(Trampoline trampoline, float ignoreTime)
        {
            this.trampoline = trampoline;
            this.ignoreTime = ignoreTime;
        }
    }
}
