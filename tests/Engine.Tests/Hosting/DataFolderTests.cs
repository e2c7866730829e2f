/*
 * Checks which data folder a HeadlessHost ends up with and when it may be opened. The tests
 * construct hosts, read the outcome back from the static Application, and dispose them in a
 * deliberate order, because disposal is what releases a folder. xUnit builds a new instance per
 * test, so the temporary folder is fresh and Dispose removes it.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using Xunit;

namespace CrashCourse.Engine.Tests.Hosting;

/// <summary>A host's data folder: locked while the host lives, and under test always a temporary one.</summary>
[Collection(HostCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("crashcourse-folder-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_host_on_a_locked_folder_is_refused_naming_it_until_the_first_is_disposed()
    {
        var options = new HostOptions { DataDir = folder, LogToFile = false };
        var first = new HeadlessHost(options);

        var refused = Assert.Throws<DataFolderLockedException>(() => new HeadlessHost(options));
        Assert.Equal(folder, refused.Folder);
        Assert.Contains(folder, refused.Message, StringComparison.Ordinal);

        first.Dispose();
        // This succeeds because first has been disposed. The using declaration ends second before
        // xUnit calls Dispose and deletes the folder.
        using var second = new HeadlessHost(options);
        Assert.Equal(folder, Application.PersistentDataPath);
        // The second host is still alive here, so its lock must not show up as an entry in the
        // folder.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Under_test_a_host_without_a_folder_gets_its_own_and_the_players_folder_is_refused()
    {
        string mine;
        using (var host = new HeadlessHost())
            mine = Application.PersistentDataPath;
        Assert.StartsWith(Application.TemporaryDataRoot!, mine, StringComparison.Ordinal);
        Assert.False(Directory.Exists(mine));
        using (var next = new HeadlessHost())
            Assert.NotEqual(mine, Application.PersistentDataPath);
        // No host is alive at this point, and the path must still lie under the temporary root.
        Assert.StartsWith(Application.TemporaryDataRoot!, Application.PersistentDataPath, StringComparison.Ordinal);

        string players = Application.DefaultDataPath();
        var refused = Assert.Throws<InvalidOperationException>(() => new HeadlessHost(new HostOptions { DataDir = players, LogToFile = false }));
        Assert.Contains(players, refused.Message, StringComparison.Ordinal);
    }
}
