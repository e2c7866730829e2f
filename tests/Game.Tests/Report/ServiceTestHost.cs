using System.Text.Json;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests;

/// <summary>
/// A headless host on a temporary data folder with the registry, the framework and (optionally) the save data
/// system registered; reads back the services' record files.
/// </summary>
internal sealed class ServiceTestHost : IDisposable
{
    public ServiceTestHost(bool withGameData = true, string? dataDir = null)
    {
        OwnsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("crashcourse-services-").FullName;
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, LogToFile = false });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        new GameObject("Registry").AddComponent<SystemEntry>();
        if (!withGameData)
            return;
        Data = new GameDataSystem();
        SystemEntry.AddSystem(Data);
        Data.LevelTableName = "Level_01";
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public GameDataSystem? Data { get; }

    private bool OwnsDataDir { get; }

    /// <summary>Runs frames until the unscaled clock reads at least <paramref name="seconds"/>.</summary>
    public void RunUntil(double seconds)
    {
        while (Time.UnscaledTime < seconds - 1e-9)
            Host.RunFrame();
    }

    public void RunFor(double seconds) => RunUntil(Time.UnscaledTime + seconds);

    /// <summary>Every line of analytics/<paramref name="fileName"/>, parsed; none when the file does not exist.</summary>
    public List<JsonElement> Lines(string fileName)
    {
        string path = Path.Combine(DataDir, "analytics", fileName);
        var lines = new List<JsonElement>();
        if (!File.Exists(path))
            return lines;
        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument document = JsonDocument.Parse(line);
            lines.Add(document.RootElement.Clone());
        }
        return lines;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsDataDir)
            Directory.Delete(DataDir, recursive: true);
    }

    /// <summary>The members of <paramref name="name"/> in <paramref name="line"/>, in file order.</summary>
    public static List<(string Key, string? Value)> Members(JsonElement line, string name)
    {
        var members = new List<(string, string?)>();
        foreach (JsonProperty property in line.GetProperty(name).EnumerateObject())
            members.Add((property.Name, property.Value.GetString()));
        return members;
    }
}
