/*
 * Finds the repository root by walking up from the test binaries until a folder holds
 * CrashCourse.sln, and reads compiled tables from the compiler's output folder. The root is
 * searched for once and kept, while the compiler is built anew on each access.
 */
using CrashCourse.Tools.Tables;

namespace CrashCourse.Game.Tests;

/// <summary>The repository's table sources and compiled table files.</summary>
internal static class ShippedTables
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    public static TableCompiler Compiler => TableCompiler.ForRepository(Root);

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(Compiler.OutputDirectory, name + ".bytes"));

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
