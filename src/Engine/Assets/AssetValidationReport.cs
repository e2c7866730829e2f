namespace CrashCourse.Engine.Assets;

/// <summary>What a validation run found: how many files it checked and every error, each naming its file.</summary>
public sealed class AssetValidationReport
{
    public AssetValidationReport(int filesChecked, IReadOnlyList<string> errors)
    {
        FilesChecked = filesChecked;
        Errors = errors;
    }

    public int FilesChecked { get; }

    public IReadOnlyList<string> Errors { get; }
}
