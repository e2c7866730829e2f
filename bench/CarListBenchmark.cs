using System.Diagnostics;
using System.Globalization;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "carlist [runs]": the car list over course 2's ready screen, headless, boot excluded, from a save on course 2
/// with both guides done and car 2 unlocked (two rows). Each run measures the first open of the boot (the asset
/// loaded, the form and its rows made, the pictures loaded), from the open call to the frame the form system
/// reports it open, and the frames after it until the pictures are in; then closes it and opens it again five
/// times, where the pooled form and its rows come back (target: nothing made, under 1 ms, the bytes of the pop-in
/// tween only). The list hands pooled rows out last-released first, so on a re-open two rows swap their cars and
/// load their pictures again in the frames after it; those frames are measured too. Run 1 of a fresh process is the cold one; pin it with <c>taskset -c 0</c>.
/// </summary>
public static class CarListBenchmark
{
    private const int FramesPerSecond = 60;
    private const int ReOpens = 5;

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        for (int run = 1; run <= runs; run++)
        {
            var session = new BenchSession("carlist");
            session.SeedSave(data =>
            {
                data.LevelTableName = "Level_01";
                data.UnlockedMaxMapLevel = 2;
                data.CurrentMapLevel = 2;
                data.FirstGuided = true;
                data.SecondGuided = true;
                if (!data.IsCarUnlocked(2))
                    data.UnlockCar(2);
            });
            session.Boot();
            session.RunUntil(GameStatus.PartMergeReady, 30 * FramesPerSecond);
            CommonUtility.StartGame();
            session.RunUntil(GameStatus.Ready, 30 * FramesPerSecond);
            session.RunFrames(2 * FramesPerSecond);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}{(run == 1 ? " (cold)" : string.Empty)}:"));
            Measure(session);
            session.Stop();
        }
        return 0;
    }

    private static void Measure(BenchSession session)
    {
        (double ms, long bytes, int frames) = Open(session);
        ChooseCarForm form = UIUtility.GetForm<ChooseCarForm>(FormType.ChooseCarForm)!;
        Print("first open, the call to the open frame", ms, bytes, frames, Rows(form));
        (ms, bytes, frames) = UntilPicturesIn(session, form);
        Print("first open, the frames until the pictures are in", ms, bytes, frames, Rows(form));

        for (int i = 1; i <= ReOpens; i++)
        {
            UIUtility.CloseForm(FormType.ChooseCarForm);
            session.RunFrames(FramesPerSecond);
            int rowsBefore = Rows(form);
            (ms, bytes, frames) = Open(session);
            Print(string.Create(CultureInfo.InvariantCulture, $"pooled re-open {i}, the call to the open frame"), ms, bytes, frames, Rows(form) - rowsBefore);
            (ms, bytes, frames) = UntilPicturesIn(session, form);
            Print(string.Create(CultureInfo.InvariantCulture, $"pooled re-open {i}, the frames until the pictures are in"), ms, bytes, frames, Rows(form) - rowsBefore);
            session.RunFrames(FramesPerSecond);
        }
    }

    // The call and the frames up to the one in which the form system reports the form open.
    private static (double Milliseconds, long Bytes, int Frames) Open(BenchSession session)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        UIUtility.OpenForm(FormType.ChooseCarForm);
        int frames = 0;
        while (!UIUtility.IsFormOpened(FormType.ChooseCarForm))
        {
            if (++frames > 10)
                throw new InvalidOperationException("The car list did not open within 10 frames.");
            session.Host.RunFrame();
        }
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated, frames);
    }

    private static (double Milliseconds, long Bytes, int Frames) UntilPicturesIn(BenchSession session, ChooseCarForm form)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        var shown = new List<CarPanel>();
        form.GameObject.GetComponentsInChildren(shown);
        while (shown.Any(row => row.LoadedIconSprite is null))
        {
            if (++frames > 30)
                throw new InvalidOperationException("The car pictures did not arrive within 30 frames.");
            session.Host.RunFrame();
        }
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated, frames);
    }

    // Every row object the list made, shown or pooled (not its template).
    private static int Rows(ChooseCarForm form)
    {
        var rows = new List<CarPanel>();
        form.GameObject.GetComponentsInChildren(rows, includeInactive: true);
        return rows.Count - 1;
    }

    private static void Print(string what, double milliseconds, long bytes, int frames, int rows) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: {milliseconds:F3} ms over {frames} frames, {bytes} B, rows made {rows}"));
}
