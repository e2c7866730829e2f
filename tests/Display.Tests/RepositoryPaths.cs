namespace CrashCourse.Display.Tests;

/// <summary>Folders of the repository the tests were built from.</summary>
internal static class RepositoryPaths
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    /// <summary>The folder holding CrashCourse.sln, found by walking up from the test assembly.</summary>
    public static string Root => RootPath.Value;

    /// <summary>Where display tests write their screenshots: artifacts/screens/ (created).</summary>
    public static string Screens
    {
        get
        {
            string folder = Path.Combine(Root, "artifacts", "screens");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "CrashCourse.sln")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException($"No CrashCourse.sln in '{AppContext.BaseDirectory}' or any folder above it.");
    }
}
