/*
 * Loads the sound table from the shipped asset, through the start-up path and from a deliberately
 * broken file. The shipped table must hold exactly the listed ids, each with a clip and the right
 * loop flag. The start-up load is stepped frame by frame, and the broken file must fail with an
 * error that names the entry.
 */
using CrashCourse.Engine.Assets;

namespace CrashCourse.Game.Tests.Sound;

[Collection(HostCollection.Name)]
public sealed class SoundSetAssetTests : IDisposable
{
    public SoundSetAssetTests()
    {
        StaticResets.ResetAll();
    }

    /// <summary>
    /// One test points the asset database at a folder it then deletes, so static state is reset
    /// again afterwards.
    /// </summary>
    public void Dispose() => StaticResets.ResetAll();

    [Fact]
    public void The_shipped_table_has_every_sound_the_game_plays_with_its_clip()
    {
        var table = AssetDatabase.Load<SoundResourceSet>(SoundUtility.SoundSetPath);

        int[] ids = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 19];
        int[] loops = [2, 3, 14, 15, 16];
        // The count together with the lookups below proves there is no entry beyond these 19; 17
        // is a gap in the numbering.
        Assert.Equal(ids.Length, table.soundProperties.Count);
        foreach (int id in ids)
        {
            SoundProperty entry = table.GetAudio(id) ?? throw new Xunit.Sdk.XunitException($"no sound {id}");
            Assert.True(entry.clip is { Length: > 0f }, $"sound {id} has no clip");
            Assert.Equal(loops.Contains(id), entry.isLoop);
        }
        Assert.Null(table.GetAudio(17));
    }

    [Fact]
    public void The_start_up_load_keeps_the_table_a_later_frame()
    {
        using var kit = new GameSystemsHost();
        Task load = SoundUtility.InitialLoadAsync();
        for (int i = 0; i < 10 && !load.IsCompleted; i++)
            kit.Run(1);

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.NotNull(SoundUtility.SoundResourceSet?.GetAudio(14));
    }

    [Fact]
    public void A_repeated_id_fails_the_load_naming_the_entry()
    {
        string root = Directory.CreateTempSubdirectory("crashcourse-soundset-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Setting"));
            // Both entries use id 3, so the error is expected at position 1, where the repeat is
            // found.
            File.WriteAllText(Path.Combine(root, "Setting", "SoundSet.asset"),
                """{ "soundProperties": [ { "index": 3, "clip": null }, { "index": 3, "clip": null } ] }""");
            AssetDatabase.SetRoot(root);

            var error = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<SoundResourceSet>(SoundUtility.SoundSetPath));

            Assert.Contains("Setting/SoundSet.asset", error.Message);
            Assert.Contains("soundProperties[1].index: the sound id 3 is given twice", error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
