/*
 * Appends nearly three times the size cap to one record file, then checks what is left in the
 * folder: the live file and one rotated file, both within the cap.
 */
using CrashCourse.Services;

namespace CrashCourse.Game.Tests;

/// <summary>The stand-ins' record files stay bounded: a full file moves aside once, and two files at most are kept.</summary>
[Collection(HostCollection.Name)]
public sealed class RecordFileRotationTests
{
    [Fact]
    public void A_file_that_reaches_the_cap_is_rotated_and_only_two_files_are_kept()
    {
        using var host = new ServiceTestHost(withGameData: false);
        var file = new JsonLineFile("ads.jsonl");
        string text = new('x', 1000);
        int lines = 0;
        long capReachedThrice = 3 * JsonLineFile.MaxFileBytes;
        // A line takes about 1009 bytes, the 1000 letters plus the JSON around them and a line
        // end, but counts as 1012, so the real total ends just under three caps.
        for (long written = 0; written < capReachedThrice; written += text.Length + 12)
        {
            file.Append(text, static (w, t) => w.WriteString("t", t));
            lines++;
        }

        string folder = Path.Combine(host.DataDir, JsonLineFile.FolderName);
        Assert.Equal(["ads.1.jsonl", "ads.jsonl"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        long rotated = new FileInfo(Path.Combine(folder, "ads.1.jsonl")).Length;
        // A line is never split, so the rotated file may stop up to one line short of the cap.
        Assert.InRange(rotated, JsonLineFile.MaxFileBytes - 1100, JsonLineFile.MaxFileBytes);
        Assert.InRange(new FileInfo(file.FilePath).Length, 1, JsonLineFile.MaxFileBytes);
        Assert.All(File.ReadAllLines(file.FilePath), l => Assert.Equal("{\"t\":\"" + text + "\"}", l));
        Assert.True(lines > 3000);
    }
}
