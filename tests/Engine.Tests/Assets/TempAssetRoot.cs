using CrashCourse.Engine.Assets;

namespace CrashCourse.Engine.Tests.Assets;

/// <summary>A throw-away asset root the database points at until the next static reset; files are written by the test.</summary>
internal sealed class TempAssetRoot : IDisposable
{
    public TempAssetRoot()
    {
        Directory = Path.Combine(Path.GetTempPath(), "assets-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        AssetDatabase.SetRoot(Directory);
    }

    public string Directory { get; }

    /// <summary>Writes <paramref name="text"/> at the root-relative <paramref name="path"/>.</summary>
    public string Write(string path, string text)
    {
        string full = Path.Combine(Directory, path);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return path;
    }

    public void Dispose() => System.IO.Directory.Delete(Directory, recursive: true);
}
