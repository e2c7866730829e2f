using CrashCourse.Tools.Art;

// Draws the game's UI sprites into assets/Game/UI/Sprites (or --out DIR); with --check only verifies that the files
// there equal a fresh render. Exit code 0 when clean, 1 on a mismatch or a sprite that could not be drawn, 2 for a
// bad command line. --preview FILE only writes a contact sheet of every sprite (or
// those whose names contain one of --only's parts) on light and dark grounds.
bool check = false;
string? output = null;
string? preview = null;
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        case "--preview" when i + 1 < args.Length:
            preview = Path.GetFullPath(args[++i]);
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: ArtGen [--out <folder>] [--check] [--preview <sheet.png> [--only <name,name>]]");
            return 2;
    }
}

if (preview is not null)
{
    File.WriteAllBytes(preview, PreviewSheet.Render(only));
    Console.WriteLine($"Contact sheet written to {preview}.");
    return 0;
}

if (output is null)
{
    string? repository = ArtGenerator.FindRepository(Environment.CurrentDirectory)
        ?? ArtGenerator.FindRepository(AppContext.BaseDirectory);
    if (repository is null)
    {
        Console.Error.WriteLine("No CrashCourse.sln in the current folder or above it; give the output folder with --out.");
        return 2;
    }
    output = ArtGenerator.SpriteDirectory(repository);
}

var problems = new List<string>();
IReadOnlyDictionary<string, byte[]> files = ArtGenerator.GenerateAll(problems);
foreach (string problem in problems)
    Console.Error.WriteLine(problem);

if (check)
{
    IReadOnlyList<string> errors = ArtGenerator.Check(output, files);
    foreach (string error in errors)
        Console.Error.WriteLine(error);
    if (errors.Count > 0)
    {
        Console.Error.WriteLine($"{errors.Count} file(s) in {output} differ from a fresh render; run the tool without --check.");
        return 1;
    }
    Console.WriteLine($"{files.Count} files in {output} match a fresh render.");
    return problems.Count > 0 ? 1 : 0;
}

foreach (string change in ArtGenerator.Write(output, files))
    Console.WriteLine(change);
Console.WriteLine($"{files.Count} files drawn into {output}.");
if (problems.Count > 0)
{
    Console.Error.WriteLine($"{problems.Count} sprite(s) were not drawn; the committed files stay as they are.");
    return 1;
}
return 0;
