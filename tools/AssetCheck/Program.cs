using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

// Checks every scene, template and settings file under an asset root (default: the Assets/Game folder next to this
// program) and prints each error. Exit code 0 when clean, 1 with errors, 2 for a bad command line.
if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
{
    Console.Error.WriteLine("Usage: AssetCheck [asset root folder]");
    return 2;
}

// The game's component and settings types must be loaded for their names to resolve.
GC.KeepAlive(typeof(CrashCourse.Game.SystemEntry));
Log.MinimumLevel = LogLevel.Warning;

string root = args.Length == 1 ? Path.GetFullPath(args[0]) : AssetDatabase.RootDirectory;
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"The asset root '{root}' does not exist.");
    return 1;
}

AssetDatabase.SetRoot(root);
AssetValidationReport report = AssetValidator.Validate(root);
foreach (string error in report.Errors)
    Console.WriteLine(error);
if (report.Errors.Count > 0)
{
    Console.WriteLine($"{report.FilesChecked} files checked, {report.Errors.Count} errors.");
    return 1;
}
Console.WriteLine($"{report.FilesChecked} files checked, no errors.");
return 0;
