using System.Runtime.CompilerServices;

namespace CrashCourse.Tests;

/// <summary>
/// Before any test runs (every test project compiles this file in): each host the process starts gets a new
/// temporary data folder, and none can run on the player's own folder. The folders go when the process ends.
/// </summary>
internal static class TemporaryDataFolders
{
    [ModuleInitializer]
    internal static void Install()
    {
        string root = Directory.CreateTempSubdirectory("crashcourse-tests-").FullName;
        CrashCourse.Engine.Core.Application.UseTemporaryDataFolders(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
