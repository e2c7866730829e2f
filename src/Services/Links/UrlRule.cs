namespace CrashCourse.Services;

/// <summary>
/// Which URIs the game may hand to an opener: an absolute <c>http</c> or <c>https</c> URI with a host, or a
/// <c>file:</c> URI of a file inside the game's asset folder. Nothing with whitespace or control characters.
/// </summary>
public static class UrlRule
{
    /// <summary>
    /// True when <paramref name="uri"/> may be opened; otherwise false with the reason. <paramref name="assetRoot"/>
    /// is the absolute asset folder a <c>file:</c> URI must lie under (after "." and ".." are resolved).
    /// </summary>
    public static bool IsAllowed(string? uri, string assetRoot, out string reason)
    {
        if (string.IsNullOrEmpty(uri))
        {
            reason = "it is empty";
            return false;
        }
        foreach (char c in uri)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "it holds whitespace or a control character";
                return false;
            }
        }
        if (!Uri.TryCreate(uri, UriKind.Absolute, out Uri? parsed))
        {
            reason = "it is not an absolute URI";
            return false;
        }
        if (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(parsed.Host))
            {
                reason = "it names no host";
                return false;
            }
            reason = "";
            return true;
        }
        if (parsed.Scheme == Uri.UriSchemeFile)
        {
            if (parsed.IsUnc || !string.IsNullOrEmpty(parsed.Host))
            {
                reason = "it names a file on another machine";
                return false;
            }
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetRoot)) + Path.DirectorySeparatorChar;
            string path = Path.GetFullPath(parsed.LocalPath);
            if (!path.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            {
                reason = "its file is outside the game's assets";
                return false;
            }
            reason = "";
            return true;
        }
        reason = $"its scheme '{parsed.Scheme}' is not http, https or file";
        return false;
    }
}
