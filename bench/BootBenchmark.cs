using System.Diagnostics;
using System.Globalization;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Rendering;
using CrashCourse.Game;
using RaylibApi = Raylib_cs.Raylib;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "boot [boots]": a later launch, headless, from the launch scene to <c>Ready</c>, each boot in the same process
/// (boot 1 of a fresh process is the cold one): wall time, managed bytes allocated, the worst frame, and the
/// collections counted before <c>Ready</c> (target none; the loading form under 5 MB). Then the loading background
/// (1080×1920) read as a sprite through the asset database, beside a bare raylib decode of the same bytes. After
/// each boot, two seconds on the ready screen and then the press: the bytes of the first frames of the run (the
/// in-run form opens there; target ≤ 1 MB a form load).
/// </summary>
public static class BootBenchmark
{
    private const int FramesPerSecond = 60;
    private const string Background = "UI/Sprites/Loading/background.png";

    public static int Run(string[] args)
    {
        int boots = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var session = new BenchSession("boot");
        session.EnsureFirstLaunch();
        for (int boot = 1; boot <= boots; boot++)
            MeasureBoot(session, boot);
        MeasureBackground(5);
        return 0;
    }

    private static void MeasureBoot(BenchSession session, int boot)
    {
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long start = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        session.Boot();
        var perFrame = new List<(long Bytes, int Frame)> { (GC.GetAllocatedBytesForCurrentThread() - start, 0) };
        int frames = 0;
        while (session.Status != GameStatus.Ready)
        {
            if (frames > 30 * FramesPerSecond)
                throw new InvalidOperationException($"Boot {boot} did not reach Ready (state {session.Status}).");
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.RunFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            perFrame.Add((allocated, ++frames));
        }
        wall.Stop();
        string heaviest = string.Join(", ", perFrame.OrderByDescending(f => f.Bytes).Take(3)
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"frame {f.Frame} {f.Bytes / 1048576.0:F2} MB")));
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot {boot}: Ready after {frames} frames, {wall.Elapsed.TotalMilliseconds:F1} ms; {total / 1048576.0:F2} MB allocated, " +
            $"heaviest {heaviest} (frame 0 = the launch scene); collections before Ready " +
            $"gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}"));
        MeasurePress(session);
        session.Stop();
    }

    private static void MeasurePress(BenchSession session)
    {
        session.RunFrames(2 * FramesPerSecond);
        session.Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, 0.5f, 0.3f)]);
        long worst = 0;
        int worstFrame = 0;
        for (int frame = 1; frame <= 10; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.RunFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > worst)
                (worst, worstFrame) = (allocated, frame);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  after the press: worst of the first 10 frames {worst / 1024.0:F0} KB (frame {worstFrame}), state {session.Status}"));
    }

    private static void MeasureBackground(int passes)
    {
        byte[] bytes = File.ReadAllBytes(AssetDatabase.GetFullPath(Background));
        var ours = new List<(double Ms, long Bytes)>();
        var bare = new List<double>();
        for (int pass = 0; pass < passes; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            Sprite sprite = AssetDatabase.Load<Sprite>(Background);
            watch.Stop();
            ours.Add((watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before));
            GC.KeepAlive(sprite);

            watch.Restart();
            var image = RaylibApi.LoadImageFromMemory(".png", bytes);
            watch.Stop();
            RaylibApi.UnloadImage(image);
            bare.Add(watch.Elapsed.TotalMilliseconds);
        }
        ours.Sort();
        bare.Sort();
        (double ms, _) = ours[passes / 2];
        long allocated = ours.Select(o => o.Bytes).Order().ElementAt(passes / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"loading background {Background}: {ms:F2} ms, {allocated / 1048576.0:F2} MB managed (file {bytes.Length / 1024.0:F0} KB); " +
            $"bare raylib decode {bare[passes / 2]:F2} ms (medians of {passes})"));
    }
}
