using CrashCourse.Tools.Sound;

// Renders the game's sound clips into assets/Game/Sound (or --out DIR); with --check only verifies that the files
// there equal a fresh render. --report prints a level and spectrum summary per clip. Exit code 0 when clean,
// 1 on a mismatch, 2 for a bad command line.
bool check = false;
bool report = false;
string? output = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        case "--report":
            report = true;
            break;
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: SoundSynth [--out <folder>] [--check] [--report]");
            return 2;
    }
}

if (output is null)
{
    string? repository = SoundSynthesizer.FindRepository(Environment.CurrentDirectory)
        ?? SoundSynthesizer.FindRepository(AppContext.BaseDirectory);
    if (repository is null)
    {
        Console.Error.WriteLine("No CrashCourse.sln in the current folder or above it; give the output folder with --out.");
        return 2;
    }
    output = SoundSynthesizer.SoundDirectory(repository);
}

IReadOnlyDictionary<string, byte[]> files = SoundSynthesizer.GenerateAll();
if (report)
{
    foreach (ClipRecipe recipe in SoundSynthesizer.Clips)
        Console.WriteLine(ClipAnalysis.Of(files[recipe.FileName], recipe.FileName).Summary());
}

if (check)
{
    IReadOnlyList<string> errors = SoundSynthesizer.Check(output, files);
    foreach (string error in errors)
        Console.Error.WriteLine(error);
    if (errors.Count > 0)
    {
        Console.Error.WriteLine($"{errors.Count} file(s) in {output} differ from a fresh render; run the tool without --check.");
        return 1;
    }
    Console.WriteLine($"{files.Count} files in {output} match a fresh render.");
    return 0;
}

foreach (string change in SoundSynthesizer.Write(output, files))
    Console.WriteLine(change);
Console.WriteLine($"{files.Count} files rendered into {output}.");
return 0;
