using CrashCourse.Tools.Tables;

// Compiles assets/Tables-src/*.csv into assets/Game/Table/*.bytes, or with --check only verifies that the committed
// table files equal a fresh compile, printing only what is wrong (nothing when the files are up to date). Exit code
// 0 when clean, 1 with the errors, 2 for a bad command line.
bool check = false;
string? root = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        // With no value after it, --root falls through to the default case and is reported as an
        // unknown argument.
        case "--root" when i + 1 < args.Length:
            root = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: TableCompiler [--check] [--root <repository folder>]");
            return 2;
    }
}

root ??= TableCompiler.FindRepository(Environment.CurrentDirectory) ?? TableCompiler.FindRepository(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("No assets/Tables-src in the current folder or above it; give the repository with --root.");
    return 2;
}

TableCompiler compiler = TableCompiler.ForRepository(root);
TableCompilation compilation = compiler.Compile();
IReadOnlyList<TableError> errors = check ? compiler.Compare(compilation) : compilation.Errors;
if (!check)
{
    foreach (string note in compilation.Notes)
        Console.WriteLine("note: " + note);
}
if (errors.Count > 0)
{
    foreach (TableError error in errors)
        Console.Error.WriteLine(error);
    Console.Error.WriteLine($"{errors.Count} error(s) in {Path.GetRelativePath(root, compiler.SourceDirectory)}.");
    return 1;
}

if (check)
    return 0;

foreach (string change in compiler.Write(compilation))
    Console.WriteLine(change);
Console.WriteLine($"{compilation.Tables.Count} tables compiled into {Path.GetRelativePath(root, compiler.OutputDirectory)}.");
return 0;
