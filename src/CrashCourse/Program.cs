/*
 * Runs the program from its arguments to its exit code. Parsing comes first, so help or a bad
 * option ends the run before any host exists. Otherwise a window or headless host is created, the
 * launch scene is built, a developer scene or the normal start goes on top, and the host's Run
 * supplies the code. Exceptions become one line on standard error and code 1 or 2.
 */
using CrashCourse;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Services;

CommandLine commandLine;
try
{
    commandLine = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"crash-course: {e.Message}");
    return 2;
}
if (commandLine.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    // Headless is tested first, so such a run never probes for a display.
    if (!commandLine.Headless && RaylibWindow.FindDisplayProblem() is string problem)
    {
        Console.Error.WriteLine($"crash-course: {problem}; run with --headless, or under a display.");
        return 3;
    }
    using GameHost host = commandLine.Headless
        ? new HeadlessHost(commandLine.Host)
        : new WindowHost(commandLine.Host);
    if (!commandLine.Headless)
        ServiceRegistry.UrlOpener = new DesktopUrlOpener();
    Log.Info($"{Application.ProductName} {Application.Version} starting ({(commandLine.Headless ? "headless" : "window")}); data in {Application.PersistentDataPath}.");
    // Must precede both starts below, which build on the launch scene.
    GameBoot.BuildLaunchScene();
    GameBoot.AddRenderFeatures(host);
    if (commandLine.Scene is string scene)
        GameBoot.StartDeveloperScene(scene);
    else
        GameBoot.StartGame();
    return host.Run();
}
catch (DataFolderLockedException e)
{
    Console.Error.WriteLine($"crash-course: {e.Message}");
    return 2;
}
catch (Exception e) when (e is InvalidDataException or AssetLoadException or ObjectFileException)
{
    // A bad input or scene file: the message names the file, entry and field.
    Console.Error.WriteLine($"crash-course: {e.Message}");
    return 2;
}
catch (Exception e)
{
    // The using has already disposed the host, if one was created, when this runs.
    Console.Error.WriteLine($"crash-course: {e.Message}");
    Log.Exception(e, "Start-up failed");
    return 1;
}
