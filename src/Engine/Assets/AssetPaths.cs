/*
 * Turns an asset path given by a caller into one root-relative spelling and joins it to a root
 * directory. TryNormalize judges the text alone, without touching the disk, and hands back the
 * first rule broken as a reason. Combine expects that normalised result and checks the resolved
 * full path once more, this time by throwing.
 */
namespace CrashCourse.Engine.Assets;

/// <summary>The rules of asset paths, independent of where the root is.</summary>
internal static class AssetPaths
{
    public const string Prefix = "Assets/Game/";

    /// <summary>The root-relative spelling of <paramref name="path"/>, or the reason it is refused.</summary>
    public static bool TryNormalize(string? path, out string normalized, out string reason)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(path))
            return Refuse("it is empty", out reason);
        if (path.Contains('\\'))
            return Refuse("it contains '\\' (use '/')", out reason);
        if (path.Contains(':'))
            return Refuse("it contains ':'", out reason);
        // Needs the blank check above, which guarantees that path[0] exists.
        if (path[0] == '/' || Path.IsPathRooted(path))
            return Refuse("it is absolute (give it relative to the asset root)", out reason);
        for (int i = 0; i < path.Length; i++)
        {
            if (char.IsControl(path[i]))
                return Refuse("it contains a control character", out reason);
        }

        // The prefix is stripped once and only in its exact case, so "Assets/Game/Table/Car.bytes"
        // becomes "Table/Car.bytes" while "assets/game/x" keeps its folders.
        string relative = path.StartsWith(Prefix, StringComparison.Ordinal) ? path[Prefix.Length..] : path;
        if (relative.Length == 0)
            return Refuse("it names the asset root itself, not a file", out reason);
        foreach (string segment in relative.Split('/'))
        {
            if (segment == "..")
                return Refuse("it contains '..'", out reason);
            if (segment.Length == 0)
                return Refuse("it has an empty segment ('//' or a trailing '/')", out reason);
            if (segment == ".")
                return Refuse("it contains a '.' segment", out reason);
        }
        normalized = relative;
        reason = "";
        return true;
    }

    /// <summary>The file name without its extensions: "Car_1" for "Entity/Cars/Car_1.prefab.json".</summary>
    public static string NameOf(string path)
    {
        string file = FileNameOf(path);
        // Cuts at the first dot so that double extensions go whole; "Car.v2.asset" therefore gives
        // "Car".
        int dot = file.IndexOf('.');
        return dot < 0 ? file : file[..dot];
    }

    public static string FileNameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The absolute file of a normalised path under <paramref name="root"/>; refused when it would leave the root.</summary>
    public static string Combine(string root, string normalized)
    {
        string full = Path.GetFullPath(Path.Combine(root, normalized));
        // The separator makes the prefix test stop at a folder boundary: without it, root
        // "/data/Game" would accept "/data/Game2/x". The comparison is ordinal, so root must
        // already be a resolved absolute path.
        string rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new AssetPathException(normalized, "it leaves the asset root");
        return full;
    }

    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
