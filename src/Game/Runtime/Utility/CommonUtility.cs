using System.Text;

namespace CrashCourse.Game;

/// <summary>
/// The facade other parts reach the game procedure through (current car, run state, commands), and shared
/// helpers: the host for routines that span frames, the current Unix time, the screen-shape tests, a random
/// boolean, an in-place shuffle and an object's scene path.
/// </summary>
public static partial class CommonUtility
{
    private const float PortraitAspect = 0.5625f;

    private static CoroutineHelper? coroutineHelper;

    static CommonUtility()
    {
        StaticResets.Register(nameof(CommonUtility), () =>
        {
            coroutineHelper = null;
            UtcClock = null;
        });
    }

    /// <summary>Now, in whole seconds since 1970-01-01 UTC (wall clock, not game time).</summary>
    public static double UtcNow => NumberUtility.ConvertToUnixTimestamp(UtcClock?.Invoke() ?? DateTime.UtcNow);

    /// <summary>The screen is wider than 9:16 (width / height above 0.5625).</summary>
    public static bool IsWidthLayout => (float)Screen.Width / Screen.Height > PortraitAspect;

    /// <summary>The safe area is smaller than the screen in width or height.</summary>
    public static bool ScreenHaveNotch
    {
        get
        {
            Rect safeArea = Screen.SafeArea;
            if (!MathUtility.Approximately(Screen.Width, safeArea.Width))
                return true;
            return !MathUtility.Approximately(Screen.Height, safeArea.Height);
        }
    }

    /// <summary>A fair coin from <see cref="UniformRandom"/>.</summary>
    public static bool RandomBoolean => UniformRandom.Value > 0.5f;

    /// <summary>Replaces the wall clock behind <see cref="UtcNow"/> (tests); none restores it.</summary>
    internal static Func<DateTime>? UtcClock { get; set; }

    /// <summary>
    /// Starts <paramref name="routine"/> on the shared host, which lives in the launch scene, so unloading a course
    /// never stops it. Returns its handle; none for no routine.
    /// </summary>
    public static Routine? StartCoroutine(IEnumerator? routine)
    {
        if (routine is null)
            return null;
        return GetCoroutineHelper().StartCoroutine(routine);
    }

    /// <summary>Stops a routine started on the shared host, given as its enumerator.</summary>
    public static void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || !coroutineHelper.Exists())
            return;
        coroutineHelper.StopCoroutine(routine);
    }

    /// <summary>Stops a routine by its handle.</summary>
    public static void StopCoroutine(Routine? routine)
    {
        if (routine is null)
            return;
        GetCoroutineHelper().StopCoroutine(routine);
    }

    /// <summary>Shuffles <paramref name="array"/> in place from <paramref name="startShuffleIndex"/> on (forward Fisher-Yates); earlier elements keep their places.</summary>
    public static void ShuffleArray<T>(IList<T> array, int startShuffleIndex)
    {
        if (array.Count <= 1 || startShuffleIndex >= array.Count)
            return;
        ArgumentOutOfRangeException.ThrowIfNegative(startShuffleIndex);
        for (int i = startShuffleIndex; i < array.Count; i++)
        {
            int j = UniformRandom.Range(i, array.Count);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>The names from the root down to <paramref name="gameObject"/>, each followed by "/"; "null game object" for none.</summary>
    public static string PathInScene(GameObject? gameObject)
    {
        if (gameObject is null)
            return "null game object";
        var builder = new StringBuilder();
        AppendPath(gameObject.Transform, builder);
        return builder.ToString();
    }

    private static CoroutineHelper GetCoroutineHelper()
    {
        if (!coroutineHelper.Exists())
            coroutineHelper = new GameObject("Coroutine Helper", SceneManager.LaunchScene).AddComponent<CoroutineHelper>();
        return coroutineHelper;
    }

    private static void AppendPath(Transform transform, StringBuilder builder)
    {
        if (transform.Parent is not null)
            AppendPath(transform.Parent, builder);
        builder.Append(transform.GameObject.Name).Append('/');
    }

    /// <summary>The host behaviour of the shared routines.</summary>
    public sealed class CoroutineHelper : Behaviour
    {
    }
}
