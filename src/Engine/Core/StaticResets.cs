namespace CrashCourse.Engine.Core;

/// <summary>
/// Every static that holds per-run state registers a reset here; a host clears them all when it is disposed,
/// so the next host (or test) starts from a clean slate.
/// </summary>
public static class StaticResets
{
    private static readonly List<(string Name, Action Reset)> Resets = new();

    /// <summary>Registers a reset once per name; registering the same name again replaces it.</summary>
    public static void Register(string name, Action reset)
    {
        lock (Resets)
        {
            int index = Resets.FindIndex(r => r.Name == name);
            if (index >= 0)
                Resets[index] = (name, reset);
            else
                Resets.Add((name, reset));
        }
    }

    /// <summary>Runs every registered reset in registration order. A reset that throws is logged and the rest still run.</summary>
    public static void ResetAll()
    {
        (string Name, Action Reset)[] copy;
        lock (Resets)
            copy = Resets.ToArray();
        foreach (var (name, reset) in copy)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Log.Error($"Reset of static state '{name}' failed: {e}");
            }
        }
    }
}
