/*
 * Checks how the device id is made, stored and read back, with headless hosts started one after
 * another on a temporary folder. WithHost stands for one run of the program: it starts a host,
 * evaluates a delegate while that host lives, then disposes it. Two calls on the same folder
 * therefore act as a restart, and a second folder acts as another device. The log capture lets the
 * tests count the warnings and errors that a bad or unstorable id causes.
 */
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Game.Tests.Save;

/// <summary>The device id: made once per data folder, kept there, read back after a restart.</summary>
[Collection(HostCollection.Name)]
public sealed class DeviceIdentifierTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly string folder = Directory.CreateTempSubdirectory("crashcourse-id-").FullName;

    public DeviceIdentifierTests() => StaticResets.ResetAll();

    private string IdPath => Path.Combine(folder, DeviceIdentifier.FileName);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_new_folder_gets_a_random_hex_id_that_stays_after_a_restart()
    {
        string first = WithHost(folder, DeviceIdentifier.Get);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first + "\n", File.ReadAllText(IdPath));
        Assert.Equal(first, WithHost(folder, DeviceIdentifier.Get));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // The test does not create this subfolder, yet the id must still end up stored in it.
        string other = Path.Combine(folder, "other");
        Assert.NotEqual(first, WithHost(other, DeviceIdentifier.Get));
        Assert.True(WithHost(other, () => DeviceIdentifier.IsStored));
    }

    [Theory]
    [InlineData("  my-own_ID42 \n", "my-own_ID42")]
    [InlineData("", null)]
    [InlineData("not an id!", null)]
    public void A_stored_id_is_read_as_written_and_a_broken_one_is_replaced(string contents, string? expected)
    {
        File.WriteAllText(IdPath, contents);

        string id = WithHost(folder, DeviceIdentifier.Get);

        if (expected is null)
        {
            Assert.Matches("^[0-9a-f]{32}$", id);
            // Exactly one warning per replaced id, and an empty file counts as broken too.
            Assert.Equal(1, log.Count(LogLevel.Warning));
        }
        else
        {
            Assert.Equal(expected, id);
        }
        Assert.Equal(id, File.ReadAllText(IdPath).Trim());
    }

    [Fact]
    public void An_id_that_cannot_be_stored_lasts_for_the_run_and_keeps_the_save_untouched()
    {
        // A directory at the id's path makes reading and writing it as a file fail.
        Directory.CreateDirectory(IdPath);
        string savePath = Path.Combine(folder, "save.config");
        File.WriteAllText(savePath, "kept");

        WithHost(folder, () =>
        {
            Assert.Matches("^[0-9a-f]{32}$", DeviceIdentifier.Get());
            Assert.False(DeviceIdentifier.IsStored);
            var system = new GameDataSystem();
            system.OnAdd();
            system.OnRemove();
            return 0;
        });

        Assert.Equal("kept", File.ReadAllText(savePath));
        Assert.True(log.Count(LogLevel.Error) >= 2);
    }

    private static T WithHost<T>(string dataDir, Func<T> read)
    {
        // The host is disposed once the delegate has returned, so its result must not depend on a
        // living host.
        using var host = new HeadlessHost(new HostOptions { DataDir = dataDir, LogToFile = false });
        return read();
    }
}
