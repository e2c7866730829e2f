namespace CrashCourse.Game;

/// <summary>
/// Ids of the shader properties the game sets, each looked up once by name. An id stands for its name for the
/// whole process; the same name always gets the same id.
/// </summary>
public static class ShaderPropertyID
{
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static readonly int MainTex = PropertyToID("_MainTex");

    public static readonly int MainTex_ST = PropertyToID("_MainTex_ST");

    public static readonly int BaseColor = PropertyToID("_BaseColor");

    /// <summary>The id of the shader property <paramref name="name"/>, assigned on first use (from 1).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (IdsByName)
        {
            if (!IdsByName.TryGetValue(name, out int id))
            {
                Names.Add(name);
                id = Names.Count;
                IdsByName.Add(name, id);
            }
            return id;
        }
    }

    /// <summary>The property name of an id from <see cref="PropertyToID"/>, or none for an unknown id.</summary>
    public static string? NameOf(int id)
    {
        lock (IdsByName)
            return id >= 1 && id <= Names.Count ? Names[id - 1] : null;
    }
}
