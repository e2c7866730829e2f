using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The car's particles: sparks at sliding contacts (pooled copies of <see cref="CarEntity.FrictionFx"/>, moved
/// rather than replaced while their point stays put), exhaust while an engine is attached (alpha follows the speed,
/// unclamped), nitrogen flames for the player's turbo part while the jet fires, and the start puff on each touch.
/// The spark copies belong to this component and are destroyed at detach.
/// </summary>
public sealed partial class CarFxHandler : SpecificEntityComponentBase<CarEntity>
{
    private readonly EventHandler<GameEventArgs> onCarCollisionStay;
    private readonly EventHandler<GameEventArgs> onTouchDown;
    private readonly EventHandler<GameEventArgs> onPlayerPropertyUpgraded;
    private SimpleObjectPool<ParticleSystem>? frictionFxPool;
    private List<FrictionFxInfo> activeFrictionFxInfos = new();
    private List<FrictionFxInfo> tempFrictionFxInfos = new();
    private readonly List<Vector3> currentPhysicsStepContactPoints = new();
    private readonly List<ContactPoint> cacheContactPoints = new();
    private List<ParticleSystem>? nitrogenFxs;
    private bool tailPipeFxEnable;
    private bool isNitrogenFxEnabled;

    public CarFxHandler()
    {
        onCarCollisionStay = OnCarCollisionStay;
        onTouchDown = OnTouchDown;
        onPlayerPropertyUpgraded = OnPlayerPropertyUpgraded;
    }

    public override int ID => EntityComponentID.CarFxHandler;

    public override bool NeedFixedUpdate => true;

    /// <summary>The sparks alive after the last physics step, oldest first.</summary>
    internal List<FrictionFxInfo> ActiveFrictionFxInfos => activeFrictionFxInfos;

    /// <summary>The spark pool; none when the car has no spark template.</summary>
    internal SimpleObjectPool<ParticleSystem>? FrictionFxPool => frictionFxPool;

    /// <summary>The flames for the turbo part level read at the last refresh.</summary>
    internal List<ParticleSystem>? NitrogenFxs => nitrogenFxs;

    /// <summary>Refills the flames for the player's current turbo part level; runs at attach and on every upgrade event.</summary>
    public void RefreshNitrogenFxs()
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        // Flames that are playing stop first, so the next frame starts the new set.
        if (isNitrogenFxEnabled)
        {
            StopAll(nitrogenFxs);
            isNitrogenFxEnabled = false;
        }
        int level = GameDataSystem.Get()?.CurrentTurboPartLevel ?? 0;
        car.GetNitrogenFxs(level, ref nitrogenFxs);
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnCarCollisionStay, onCarCollisionStay);
        Listen(GameEventID.OnTouchDown, onTouchDown);
        Listen(GameEventID.OnPlayerPropertyUpgraded, onPlayerPropertyUpgraded);
        if (SpecificEntity?.FrictionFx is { } template)
        {
            frictionFxPool = new SimpleObjectPool<ParticleSystem>(
                () => EngineObject.Instantiate(template, template.Transform.Parent, false),
                HideSpark,
                HideSpark,
                static spark => EngineObject.Destroy(spark.GameObject));
        }
        RefreshNitrogenFxs();
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnCarCollisionStay, onCarCollisionStay);
        StopListening(GameEventID.OnTouchDown, onTouchDown);
        StopListening(GameEventID.OnPlayerPropertyUpgraded, onPlayerPropertyUpgraded);
        frictionFxPool?.Dispose();
        frictionFxPool = null;
        activeFrictionFxInfos.Clear();
        tempFrictionFxInfos.Clear();
        currentPhysicsStepContactPoints.Clear();
        base.OnComponentDetach();
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        UpdateTailPipes(car);
        UpdateFlames(car);
    }

    protected internal override void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (frictionFxPool is not { } pool || SpecificEntity is not { } car)
            return;
        CarSetting setting = car.CarSetting;
        float threshold = setting.FrictionFxPositionThreshold;
        float sqrThreshold = threshold * threshold;
        List<Vector3> points = currentPhysicsStepContactPoints;
        List<FrictionFxInfo> live = activeFrictionFxInfos;
        List<FrictionFxInfo> next = tempFrictionFxInfos;
        next.Clear();

        // A spark near a new point moves there instead of being replaced.
        for (int i = points.Count - 1; i >= 0; i--)
        {
            Vector3 point = points[i];
            for (int j = live.Count - 1; j >= 0; j--)
            {
                FrictionFxInfo info = live[j];
                if (Vector3.DistanceSquared(info.localPosition, point) > sqrThreshold)
                    continue;
                info.p.Transform.LocalPosition = point;
                next.Add(new FrictionFxInfo(info.p, point));
                live.RemoveAt(j);
                points.RemoveAt(i);
                break;
            }
        }

        for (int j = 0; j < live.Count; j++)
            pool.Release(live[j].p);
        live.Clear();

        int maxCount = setting.FrictionFxMaxCount;
        for (int i = 0; i < points.Count; i++)
        {
            ParticleSystem spark = pool.Spawn();
            spark.Transform.LocalPosition = points[i];
            spark.Play(true);
            next.Add(new FrictionFxInfo(spark, points[i]));
            if (next.Count >= maxCount)
                break;
        }

        activeFrictionFxInfos = next;
        tempFrictionFxInfos = live;
        points.Clear();
    }

    private void UpdateTailPipes(CarEntity car)
    {
        ParticleSystem[] pipes = car.TailPipeFxs;
        if (pipes is null || pipes.Length == 0)
            return;
        if (car.ContainComponent(EntityComponentID.CarEngine))
        {
            if (!tailPipeFxEnable)
            {
                for (int i = 0; i < pipes.Length; i++)
                    pipes[i]?.Play(true);
                tailPipeFxEnable = true;
            }
            // Above the top speed alpha goes past 1; the particle renderer clamps it when drawing.
            var color = new Color(1f, 1f, 1f, car.Speed / car.CarSetting.TailPipeFxShowHighestSpeed);
            for (int i = 0; i < pipes.Length; i++)
            {
                if (pipes[i] is { } pipe)
                    pipe.Main.StartColor = color;
            }
        }
        else if (tailPipeFxEnable)
        {
            for (int i = 0; i < pipes.Length; i++)
                pipes[i]?.Stop(true, ParticleSystemStopBehavior.StopEmitting);
            tailPipeFxEnable = false;
        }
    }

    private void UpdateFlames(CarEntity car)
    {
        bool jetting = car.GetComponent(EntityComponentID.CarNitrogenController) is CarNitrogenController { IsNitrogenJetting: true };
        if (jetting && !isNitrogenFxEnabled)
        {
            if (nitrogenFxs is { } flames)
            {
                for (int i = 0; i < flames.Count; i++)
                    flames[i].Play(true);
            }
            isNitrogenFxEnabled = true;
        }
        else if (!jetting && isNitrogenFxEnabled)
        {
            StopAll(nitrogenFxs);
            isNitrogenFxEnabled = false;
        }
    }

    // Internal so tests can gather contacts without a frame in between.
    internal void OnCarCollisionStay(object? sender, GameEventArgs e)
    {
        if (frictionFxPool is null || e is not OnCarCollisionStayEventArgs { collision: { } collision } || SpecificEntity is not { } car)
            return;
        if (collision.RelativeVelocity.Length() < car.CarSetting.FrictionShowMinRelativeVelocity)
            return;
        Transform root = car.Transform;
        collision.GetContacts(cacheContactPoints);
        for (int i = 0; i < cacheContactPoints.Count; i++)
            currentPhysicsStepContactPoints.Add(root.InverseTransformPoint(cacheContactPoints[i].Point));
    }

    private void OnTouchDown(object? sender, GameEventArgs e)
    {
        if (SpecificEntity is not { } car || !car.ContainComponent(EntityComponentID.CarEngine))
            return;
        car.StartEngineFx?.Play(true);
    }

    private void OnPlayerPropertyUpgraded(object? sender, GameEventArgs e) => RefreshNitrogenFxs();

    private static void HideSpark(ParticleSystem spark)
    {
        spark.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        spark.Clear(true);
    }

    private static void StopAll(List<ParticleSystem>? fxs)
    {
        if (fxs is null)
            return;
        for (int i = 0; i < fxs.Count; i++)
            fxs[i].Stop(true, ParticleSystemStopBehavior.StopEmitting);
    }
}
