/*
 * Keeps one car's tuning numbers in private fields whose initialisers act as defaults, and exposes
 * them through getters only. Validate then checks the values and collects problems in a list
 * instead of throwing, so one pass can report several bad fields. Most fields may rely on their
 * default, but the two drop counts must be present in the file, which RequireInFile enforces.
 * Field names are passed on as text, both in error messages and to look up what the file sets, so
 * renaming a field also changes the name expected in the asset.
 */
using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Driving and crash tuning of one car ("Setting/CarSetting_&lt;car id&gt;.asset", referenced by the car entity).
/// Torques in N·m, forces in N, speeds m/s, angular speeds rad/s, times seconds of scaled game time, angles degrees.
/// A car's asset must give its drop counts explicitly. Read-only after load.
/// </summary>
public sealed class CarSetting : SettingsAsset
{
    /// <summary>
    /// A field the asset leaves out keeps its value from here, so editing a default also changes
    /// the cars that do not set that field.
    /// </summary>
    private float throttle = 1000f;
    private float brake = 1000f;
    private float maxAngularSpeed = 50f;
    private float forcePushCarStickOnGround = 2000f;
    /// <summary>
    /// The two torque vectors get no minimum in Validate, because the sign of a component carries
    /// the direction: the defaults turn about x in opposite senses, 10 against -500.
    /// </summary>
    private Vector3 windTorqueForce = new(10f, 0f, 0f);
    private Vector3 windTorqueForceWhenNitrogenEnable = new(-500f, 0f, 0f);
    private float dropPartMinCollideSpeed = 10f;
    private int dropPartMinCountByCollide = 0;
    /// <summary>
    /// This default of 0 is below the minimum of 1 that Validate asks for, so it cannot serve as a
    /// working value; the asset has to supply one.
    /// </summary>
    private int dropPartMaxCountByCollide = 0;
    private float dropPartMaxDistanceToCollisionCenter = 1f;
    private float collideMeshDeformMinCollideSpeed = 10f;
    private float collideMeshDeformRadius = 0.2f;
    private float collideMeshDeformMaxReplacement = 0.3f;
    private int frictionFxMaxCount = 5;
    private float frictionFxPositionThreshold = 0.1f;
    private float frictionShowMinRelativeVelocity = 1f;
    private float tailPipeFxShowHighestSpeed = 10f;
    private float speedLineFxEnableSpeed = 15f;
    private float speedLineDistanceToCar = 5f;
    private float selfDestructionDropPartsFlyOutConeMaxAngle = 60f;
    private float selfDestructionDropPartsVelocityMinMultiplier = 0.8f;
    private float selfDestructionDropPartsVelocityMaxMultiplier = 1.2f;
    private float collisionAngularVelocityIncreaseMaxSpeed = 1.5f;
    private float collisionAngularVelocityMaxIncreaseCorrespondMinSpeed = 1f;
    private float collisionAngularVelocityMaxIncreaseCorrespondMaxSpeed = 20f;
    private float collisionAngularVelocityIncreaseIntervalTime = 0.1f;
    /// <summary>
    /// The same 0 to 1 range is stated again in Validate, so change both together.
    /// </summary>
    [RangeFloat(0f, 1f)]
    private float collisionSetOnFireProbability = 0.1f;
    private float collisionSetOnFireToExplosionMinTime = 5f;
    private float collisionSetOnFireToExplosionMaxTime = 10f;

    /// <summary>Base motor torque while throttling, before the engine level's addition.</summary>
    public float Throttle => throttle;

    public float Brake => brake;

    /// <summary>
    /// In rad/s, so the default of 50 is about 477 turns a minute (50 × 60 / 2π). Validate wants at
    /// least 1, so an asset cannot use 0 to stop rotation.
    /// </summary>
    public float MaxAngularSpeed => maxAngularSpeed;

    public float ForcePushCarStickOnGround => forcePushCarStickOnGround;

    /// <summary>World-space airborne torque.</summary>
    public Vector3 WindTorqueForce => windTorqueForce;

    /// <summary>World-space airborne torque while the nitrogen jets.</summary>
    public Vector3 WindTorqueForceWhenNitrogenEnable => windTorqueForceWhenNitrogenEnable;

    /// <summary>
    /// In m/s: the default of 10 is 36 km/h. Mesh denting has a separate threshold with the same
    /// default, so the two can be tuned apart.
    /// </summary>
    public float DropPartMinCollideSpeed => dropPartMinCollideSpeed;

    /// <summary>
    /// Zero is valid and is also the default, which is why Validate checks that the file states it
    /// and not just its value.
    /// </summary>
    public int DropPartMinCountByCollide => dropPartMinCountByCollide;

    /// <summary>Most parts one impact drops, inclusive.</summary>
    public int DropPartMaxCountByCollide => dropPartMaxCountByCollide;

    public float DropPartMaxDistanceToCollisionCenter => dropPartMaxDistanceToCollisionCenter;

    public float CollideMeshDeformMinCollideSpeed => collideMeshDeformMinCollideSpeed;

    public float CollideMeshDeformRadius => collideMeshDeformRadius;

    /// <summary>Largest vertex shift of a dent, metres.</summary>
    public float CollideMeshDeformMaxReplacement => collideMeshDeformMaxReplacement;

    /// <summary>
    /// At least 1 by validation, so an asset cannot switch the effect off with 0.
    /// </summary>
    public int FrictionFxMaxCount => frictionFxMaxCount;

    public float FrictionFxPositionThreshold => frictionFxPositionThreshold;

    public float FrictionShowMinRelativeVelocity => frictionShowMinRelativeVelocity;

    public float TailPipeFxShowHighestSpeed => tailPipeFxShowHighestSpeed;

    public float SpeedLineFxEnableSpeed => speedLineFxEnableSpeed;

    public float SpeedLineDistanceToCar => speedLineDistanceToCar;

    /// <summary>
    /// In degrees; convert to radians before passing it to MathF functions.
    /// </summary>
    public float SelfDestructionDropPartsFlyOutConeMaxAngle => selfDestructionDropPartsFlyOutConeMaxAngle;

    public float SelfDestructionDropPartsVelocityMinMultiplier => selfDestructionDropPartsVelocityMinMultiplier;

    public float SelfDestructionDropPartsVelocityMaxMultiplier => selfDestructionDropPartsVelocityMaxMultiplier;

    public float CollisionAngularVelocityIncreaseMaxSpeed => collisionAngularVelocityIncreaseMaxSpeed;

    /// <summary>
    /// Lower end of a pair that Validate keeps in order. With the default upper end of 20, an asset
    /// that raises this to 25 has to raise the other as well.
    /// </summary>
    public float CollisionAngularVelocityMaxIncreaseCorrespondMinSpeed => collisionAngularVelocityMaxIncreaseCorrespondMinSpeed;

    public float CollisionAngularVelocityMaxIncreaseCorrespondMaxSpeed => collisionAngularVelocityMaxIncreaseCorrespondMaxSpeed;

    /// <summary>
    /// Scaled game time, so slow motion stretches it: at a time scale of 0.5 the default 0.1 s
    /// lasts 0.2 s of real time.
    /// </summary>
    public float CollisionAngularVelocityIncreaseIntervalTime => collisionAngularVelocityIncreaseIntervalTime;

    /// <summary>Chance, 0..1, that an impact sets the car on fire.</summary>
    public float CollisionSetOnFireProbability => collisionSetOnFireProbability;

    /// <summary>
    /// Lower end of the delay range, in scaled seconds; it may equal the upper end but not exceed
    /// it.
    /// </summary>
    public float CollisionSetOnFireToExplosionMinTime => collisionSetOnFireToExplosionMinTime;

    public float CollisionSetOnFireToExplosionMaxTime => collisionSetOnFireToExplosionMaxTime;

    /// <summary>
    /// Adds one message per problem to the caller's list and carries on, so a field can appear more
    /// than once. A new field needs its own check here, and a new minimum and maximum pair also
    /// needs a NotAbove check.
    /// </summary>
    protected override void Validate(List<string> errors)
    {
        // Finiteness is checked separately because NaN compares false with every number, so a
        // plain "less than the minimum" test would not catch it.
        SettingValidation.RequireFinite(this, errors);
        SettingValidation.AtLeast(errors, nameof(throttle), throttle, 0f);
        SettingValidation.AtLeast(errors, nameof(brake), brake, 0f);
        SettingValidation.AtLeast(errors, nameof(maxAngularSpeed), maxAngularSpeed, 1f);
        SettingValidation.AtLeast(errors, nameof(forcePushCarStickOnGround), forcePushCarStickOnGround, 0f);
        SettingValidation.AtLeast(errors, nameof(dropPartMinCollideSpeed), dropPartMinCollideSpeed, 0f);
        // Presence is tested apart from range: a missing minimum count stays at 0, which passes
        // the range check below and would otherwise go unnoticed. A missing maximum also stays at
        // 0 and so breaks the minimum of 1 as well.
        RequireInFile(errors, nameof(dropPartMinCountByCollide));
        RequireInFile(errors, nameof(dropPartMaxCountByCollide));
        SettingValidation.AtLeast(errors, nameof(dropPartMinCountByCollide), dropPartMinCountByCollide, 0);
        SettingValidation.AtLeast(errors, nameof(dropPartMaxCountByCollide), dropPartMaxCountByCollide, 1);
        // Each count can be in range while the pair is not: a minimum of 3 with a maximum of 2
        // passes both checks above and is caught only here.
        SettingValidation.NotAbove(errors, nameof(dropPartMinCountByCollide), dropPartMinCountByCollide,
            nameof(dropPartMaxCountByCollide), dropPartMaxCountByCollide);
        // The lowest accepted distance equals the default of 1, so an asset can only widen it.
        SettingValidation.AtLeast(errors, nameof(dropPartMaxDistanceToCollisionCenter), dropPartMaxDistanceToCollisionCenter, 1f);
        SettingValidation.AtLeast(errors, nameof(collideMeshDeformMinCollideSpeed), collideMeshDeformMinCollideSpeed, 0f);
        SettingValidation.AtLeast(errors, nameof(collideMeshDeformRadius), collideMeshDeformRadius, 0f);
        SettingValidation.AtLeast(errors, nameof(collideMeshDeformMaxReplacement), collideMeshDeformMaxReplacement, 0f);
        SettingValidation.AtLeast(errors, nameof(frictionFxMaxCount), frictionFxMaxCount, 1);
        SettingValidation.AtLeast(errors, nameof(frictionFxPositionThreshold), frictionFxPositionThreshold, 0f);
        SettingValidation.AtLeast(errors, nameof(frictionShowMinRelativeVelocity), frictionShowMinRelativeVelocity, 0f);
        SettingValidation.AtLeast(errors, nameof(tailPipeFxShowHighestSpeed), tailPipeFxShowHighestSpeed, 0f);
        SettingValidation.AtLeast(errors, nameof(speedLineFxEnableSpeed), speedLineFxEnableSpeed, 0f);
        SettingValidation.AtLeast(errors, nameof(speedLineDistanceToCar), speedLineDistanceToCar, 0f);
        SettingValidation.AtLeast(errors, nameof(selfDestructionDropPartsFlyOutConeMaxAngle), selfDestructionDropPartsFlyOutConeMaxAngle, 0f);
        SettingValidation.AtLeast(errors, nameof(selfDestructionDropPartsVelocityMinMultiplier), selfDestructionDropPartsVelocityMinMultiplier, 0f);
        SettingValidation.AtLeast(errors, nameof(selfDestructionDropPartsVelocityMaxMultiplier), selfDestructionDropPartsVelocityMaxMultiplier, 0f);
        // The multipliers form a range, 0.8 to 1.2 by default. An asset that sets only the
        // minimum, say to 1.5, is compared with the default maximum of 1.2 and is reported.
        SettingValidation.NotAbove(errors, nameof(selfDestructionDropPartsVelocityMinMultiplier), selfDestructionDropPartsVelocityMinMultiplier,
            nameof(selfDestructionDropPartsVelocityMaxMultiplier), selfDestructionDropPartsVelocityMaxMultiplier);
        SettingValidation.AtLeast(errors, nameof(collisionAngularVelocityIncreaseMaxSpeed), collisionAngularVelocityIncreaseMaxSpeed, 0f);
        SettingValidation.AtLeast(errors, nameof(collisionAngularVelocityMaxIncreaseCorrespondMinSpeed), collisionAngularVelocityMaxIncreaseCorrespondMinSpeed, 0f);
        SettingValidation.AtLeast(errors, nameof(collisionAngularVelocityMaxIncreaseCorrespondMaxSpeed), collisionAngularVelocityMaxIncreaseCorrespondMaxSpeed, 0f);
        SettingValidation.NotAbove(errors, nameof(collisionAngularVelocityMaxIncreaseCorrespondMinSpeed), collisionAngularVelocityMaxIncreaseCorrespondMinSpeed,
            nameof(collisionAngularVelocityMaxIncreaseCorrespondMaxSpeed), collisionAngularVelocityMaxIncreaseCorrespondMaxSpeed);
        SettingValidation.AtLeast(errors, nameof(collisionAngularVelocityIncreaseIntervalTime), collisionAngularVelocityIncreaseIntervalTime, 0f);
        SettingValidation.InRange(errors, nameof(collisionSetOnFireProbability), collisionSetOnFireProbability, 0f, 1f);
        SettingValidation.AtLeast(errors, nameof(collisionSetOnFireToExplosionMinTime), collisionSetOnFireToExplosionMinTime, 0f);
        SettingValidation.AtLeast(errors, nameof(collisionSetOnFireToExplosionMaxTime), collisionSetOnFireToExplosionMaxTime, 0f);
        // The same default interplay applies to the fire delay: a minimum of 12 set alone meets
        // the default maximum of 10 and is reported.
        SettingValidation.NotAbove(errors, nameof(collisionSetOnFireToExplosionMinTime), collisionSetOnFireToExplosionMinTime,
            nameof(collisionSetOnFireToExplosionMaxTime), collisionSetOnFireToExplosionMaxTime);
    }

    // Each car's drop range is a design decision of its own, so the file has to state it.
    private void RequireInFile(List<string> errors, string field)
    {
        // Asks whether the file names the field, not what it holds: an explicit 0 is accepted
        // here, while an omitted field, which also reads as 0, is reported. The name must match
        // the field exactly, hence nameof at the calls.
        if (!IsSetInFile(field))
            errors.Add($"{field}: missing; every car's setting gives its drop count range explicitly");
    }
}
