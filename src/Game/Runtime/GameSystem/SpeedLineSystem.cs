using Entity = CrashCourse.Framework.Entity.Entity;

namespace CrashCourse.Game;

/// <summary>
/// Keeps the speed-line effect behind the car while it is fast: at or above the car's
/// <see cref="CarSetting.SpeedLineFxEnableSpeed"/> the effect sits <see cref="CarSetting.SpeedLineDistanceToCar"/>
/// metres behind the car along its motion, facing back along it, and plays; below, it stops emitting and its lines
/// fade out. Works in any run state. The effect is loaded once on add and reused. Registered by the game procedure
/// on entry and never removed.
/// </summary>
public sealed class SpeedLineSystem : SystemBase
{
    /// <summary>The effect's entity asset, under the entity folder.</summary>
    public const string SpeedLineFxAssetName = "Fx/Suduxian";

    /// <summary>The entity group of the run's effects.</summary>
    public const string FxGroupName = "Fx";

    private const float MinDirectionLength = 0.00001f;

    private readonly Action<Entity> onSpeedLineFxShown;
    private SpeedLineFxEntity? speedLineFxEntity;
    private int loadingFxId;

    public SpeedLineSystem()
    {
        available = true;
        onSpeedLineFxShown = OnSpeedLineFxShown;
    }

    public override int ID => SystemID.SpeedLineSystem;

    /// <summary>The effect once loaded; none before, and after the removal.</summary>
    public SpeedLineFxEntity? SpeedLineFxEntity => speedLineFxEntity;

    /// <summary>Where the car comes from: the game procedure's car unless a test puts its own here.</summary>
    internal Func<CarEntity?> CarSource { get; set; } = CommonUtility.GetCarEntity;

    public override void OnAdd()
    {
        loadingFxId = EntityUtility.ShowEntity(SpeedLineFxAssetName, FxGroupName, onSpeedLineFxShown);
    }

    public override void OnUpdate(float deltaTime)
    {
        SpeedLineFxEntity? fx = speedLineFxEntity;
        if (fx is null)
            return;
        CarEntity? car = CarSource();
        if (!car.Exists() || car!.rigidbody is not { } body || car.carSetting is not { } setting)
            return;

        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed < setting.SpeedLineFxEnableSpeed)
        {
            fx.Stop(false);
            return;
        }

        Vector3 direction = speed > MinDirectionLength ? velocity / speed : Vector3.Zero;
        Transform transform = fx.CachedTransform;
        transform.Position = car.CachedTransform.Position - direction * setting.SpeedLineDistanceToCar;
        transform.Rotation = MathUtility.LookRotation(-direction, Vector3.UnitY);
        fx.Play();
    }

    public override void OnRemove()
    {
        available = false;
        EntityUtility.TryStopEntityLoading(loadingFxId);
        if (speedLineFxEntity is { } fx)
        {
            speedLineFxEntity = null;
            if (fx.Entity is { } entity)
                EntityUtility.HideEntity(entity);
        }
    }

    private void OnSpeedLineFxShown(Entity entity)
    {
        if (entity.Logic is not SpeedLineFxEntity fx)
        {
            Log.Warning($"SpeedLineSystem: '{SpeedLineFxAssetName}' has no SpeedLineFxEntity on its root; there are no speed lines.");
            return;
        }
        if (!available)
        {
            EntityUtility.HideEntity(entity);
            return;
        }
        speedLineFxEntity = fx;
        fx.Stop(true);
    }
}
