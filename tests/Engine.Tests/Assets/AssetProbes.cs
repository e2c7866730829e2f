/*
 * Supplies the enums, records, components and settings that test files name in their JSON. Binding
 * goes by type name and field name, so renaming a type or field here breaks the JSON in the tests.
 * The initial values matter too: they differ from what the files give, which lets a test tell a
 * bound field from one left alone.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tests.Assets;

// Small types the asset tests bind files into.

public enum ProbeMode
{
    Slow,
    Fast,
}

[Flags]
public enum ProbeFlags
{
    None = 0,
    A = 1,
    B = 2,
}

/// <summary>
/// A file may give just some of the fields, and the rest keep their value. FieldProbe.nested starts
/// with radius 2, so a file that sets only tags must leave 2 there and not 1.
/// </summary>
public sealed class ProbeRecord
{
    public float radius = 1f;
    public List<string> tags = new();
}

public struct ProbePair
{
    public int left;
    public int right;
}

public class ProbeBase : Behaviour
{
    /// <summary>
    /// Private and declared in a base class, to show that binding a FieldProbe reaches such fields
    /// as well.
    /// </summary>
    private int baseCount = 1;

    public int BaseCount => baseCount;
}

public sealed class FieldProbe : ProbeBase
{
    public int count;
    public long big;
    public float speed;
    public double ratio;
    public bool flag;
    public string? label = "default";
    public ProbeMode mode;
    public ProbeFlags flags;
    public Vector2 offset2;
    public Vector3 offset;
    public Vector4 offset4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color tint2;
    public AnimationCurve? curve;
    public int[] numbers = [];
    public List<string> names = new();
    public HashSet<int> unique = new();
    public Dictionary<int, string> table = new();
    public Dictionary<string, float> byName = new();
    public Dictionary<ProbeMode, int> byMode = new();
    public ProbeRecord nested = new() { radius = 2f };
    public ProbePair pair;
    public List<ProbeRecord> records = new();
    public GameObject? self;
    public Transform? wheel;
    public WheelProbe? wheelProbe;
    public WheelProbe? wheelByType;
    public ProbeSetting? setting;
    public TextAsset? text;
    /// <summary>
    /// A file that names this field is refused, because it is read-only.
    /// </summary>
    public readonly int fixedValue = 1;
    private float hidden = 3f;

    public float Hidden => hidden;

    /// <summary>
    /// Differs from the field speed only by case. A file that says "Speed" must be told it named a
    /// property.
    /// </summary>
    public float Speed => speed;
}

/// <summary>
/// Derives from Component and not from Behaviour, so an "enabled" member in a file is an error for
/// it.
/// </summary>
public sealed class PlainProbe : Component
{
}

public sealed class WheelProbe : Behaviour
{
    public float radius = 0.5f;
    public GameObject? owner;
}

/// <summary>Records what its fields held when Awake ran.</summary>
public sealed class AwakeProbe : Behaviour
{
    /// <summary>
    /// Static, so lines pile up across tests until a test class clears the list.
    /// </summary>
    public static readonly List<string> Seen = new();

    public int value;
    public WheelProbe? wheel;

    /// <summary>
    /// Runs when the object first becomes active. The radius is formatted with the invariant
    /// culture, so 0.75 does not turn into "0,75" on some machines.
    /// </summary>
    protected override void Awake() =>
        Seen.Add($"{Name}: value {value}, wheel {(wheel is null ? "none" : wheel.radius.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
}

public sealed class ProbeSetting : SettingsAsset
{
    private int count = 7;
    private float speed = 2.5f;
    private List<int> rewards = new() { 5, 10 };
    private string? key = null;
    private ProbeMode mode = ProbeMode.Fast;

    public int Count => count;

    public float Speed => speed;

    public List<int> Rewards => rewards;

    public string? Key => key;

    public ProbeMode Mode => mode;

    /// <summary>
    /// Zero passes; -4 adds "count: -4 must not be negative".
    /// </summary>
    protected override void Validate(List<string> errors)
    {
        if (count < 0)
            errors.Add($"count: {count} must not be negative");
    }
}

/// <summary>A record whose file must state <c>extra</c>, even at its initial value.</summary>
public sealed class ProbeSettingExtra : SettingsAsset
{
    public int extra;

    protected override void Validate(List<string> errors)
    {
        // The value alone cannot tell a missing field from one given as 0, so the check asks
        // whether the file set it.
        if (!IsSetInFile(nameof(extra)))
            errors.Add("extra: the file must give it");
    }
}

public sealed class OtherProbeSetting : SettingsAsset
{
    public int other;
}
