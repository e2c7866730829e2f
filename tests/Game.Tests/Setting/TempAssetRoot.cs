using CrashCourse.Engine.Assets;

namespace CrashCourse.Game.Tests.Setting;

/// <summary>A throw-away asset root for one test; the asset database points at it until the next static reset.</summary>
internal sealed class TempAssetRoot : IDisposable
{
    public TempAssetRoot()
    {
        Directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(Directory, "Setting"));
        AssetDatabase.SetRoot(Directory);
    }

    public string Directory { get; }

    /// <summary>Writes <paramref name="json"/> as "Setting/<paramref name="fileName"/>".</summary>
    public void Write(string fileName, string json) =>
        File.WriteAllText(System.IO.Path.Combine(Directory, "Setting", fileName), json);

    /// <summary>Copies the shipped settings file of that name.</summary>
    public void CopyShipped(string fileName) =>
        File.Copy(System.IO.Path.Combine(ShippedSettingDirectory, fileName), System.IO.Path.Combine(Directory, "Setting", fileName));

    public static string ShippedSettingDirectory =>
        System.IO.Path.Combine(AppContext.BaseDirectory, "Assets", "Game", "Setting");

    public void Dispose() => System.IO.Directory.Delete(Directory, recursive: true);
}
