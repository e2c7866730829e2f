namespace CrashCourse.Engine.Physics;

/// <summary>
/// Surface properties of a collider: friction and bounciness with their combine rules. Shared by reference; a change
/// applies to touching pairs at the next physics step. Jitter2 has one friction coefficient per contact, so
/// <see cref="DynamicFriction"/> is what the solver uses; <see cref="StaticFriction"/> is kept for data files.
/// Loaded from ".physicMaterial" JSON files (see <see cref="PhysicMaterialLoader"/>).
/// </summary>
public sealed class PhysicMaterial
{
    private static int epoch;

    private readonly bool readOnly;
    private string name;
    private float dynamicFriction = 0.6f;
    private float staticFriction = 0.6f;
    private float bounciness;
    private PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    private PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial(string name = "PhysicMaterial")
    {
        this.name = name ?? "";
    }

    private PhysicMaterial(string name, bool readOnly)
    {
        this.name = name;
        this.readOnly = readOnly;
    }

    /// <summary>The material of colliders that have none: friction 0.6, bounciness 0, both averaged. Read-only.</summary>
    public static PhysicMaterial Default { get; } = new("Default", readOnly: true);

    public string Name
    {
        get => name;
        set
        {
            ThrowIfReadOnly();
            name = value ?? "";
        }
    }

    /// <summary>Sliding friction coefficient, ≥ 0; the coefficient the solver uses.</summary>
    public float DynamicFriction
    {
        get => dynamicFriction;
        set => Set(ref dynamicFriction, NonNegative(value, nameof(DynamicFriction)));
    }

    /// <summary>Friction coefficient at rest, ≥ 0; kept for data, the solver uses <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction
    {
        get => staticFriction;
        set => Set(ref staticFriction, NonNegative(value, nameof(StaticFriction)));
    }

    /// <summary>Restitution in [0, 1]: 0 does not bounce, 1 keeps the approach speed (impacts above 1 m/s).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"PhysicMaterial '{name}': Bounciness must be in [0, 1].");
            Set(ref bounciness, value);
        }
    }

    public PhysicMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set => Set(ref frictionCombine, CheckCombine(value, nameof(FrictionCombine)));
    }

    public PhysicMaterialCombine BounceCombine
    {
        get => bounceCombine;
        set => Set(ref bounceCombine, CheckCombine(value, nameof(BounceCombine)));
    }

    /// <summary>Raised on every change of any material or of a collider's material; the world re-applies pairs when it moves.</summary>
    internal static int Epoch => epoch;

    internal static void MarkChanged() => epoch++;

    /// <summary>The pair's friction: the two dynamic frictions under the stronger of the two rules.</summary>
    public static float CombineFriction(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a.dynamicFriction, b.dynamicFriction, Stronger(a.frictionCombine, b.frictionCombine));

    /// <summary>The pair's restitution: the two bouncinesses under the stronger of the two rules.</summary>
    public static float CombineBounciness(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a.bounciness, b.bounciness, Stronger(a.bounceCombine, b.bounceCombine));

    internal static float Combine(float a, float b, PhysicMaterialCombine rule) => rule switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    private static PhysicMaterialCombine Stronger(PhysicMaterialCombine a, PhysicMaterialCombine b) => a > b ? a : b;

    private void Set<T>(ref T field, T value)
    {
        ThrowIfReadOnly();
        field = value;
        MarkChanged();
    }

    private void ThrowIfReadOnly()
    {
        if (readOnly)
            throw new InvalidOperationException($"PhysicMaterial '{name}' is read-only; give the collider a material of its own.");
    }

    private float NonNegative(float value, string property)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"PhysicMaterial '{name}': {property} must be zero or positive.");
        return value;
    }

    private PhysicMaterialCombine CheckCombine(PhysicMaterialCombine value, string property)
    {
        if (!Enum.IsDefined(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"PhysicMaterial '{name}': {property} is not a combine rule.");
        return value;
    }
}
