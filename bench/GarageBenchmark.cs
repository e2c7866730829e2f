using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "garage [runs]": course 2's garage headless, boot excluded, from a save on course 2 with both guides done and
/// the car's parts at level 3 (so every hint is a board hint). Each run buys two wheels through the coin button,
/// then measures the steady garage frame while the weak merge hint between them plays (target 0 B), the frame with
/// a part held and moved across the board every frame (target under 1 ms, 0 B; twice), the board merge of the two
/// wheels, six more buys (engines, turbos, then wheels from the pool), a merge of the two engines (each merge's drop
/// frame and its animation, each buy from the tap to the end of the pop), and what the pieces of a buy and a merge
/// allocate. Run 1 of a fresh process is the cold one (the seeding boot of course 1 has run before it); pin it with
/// <c>taskset -c 0</c>.
/// </summary>
public static class GarageBenchmark
{
    private const int FramesPerSecond = 60;
    private const int SteadyFrames = 600;
    private const int DragFrames = 600;

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        for (int run = 1; run <= runs; run++)
        {
            var session = new BenchSession("garage");
            session.SeedSave(data =>
            {
                data.UnlockedMaxMapLevel = 2;
                data.CurrentMapLevel = 2;
                data.FirstGuided = true;
                data.SecondGuided = true;
                data.MergeCount = 0;
                data.PurchaseGuideCount = 5;
                data.IncreaseCoin(100_000);
                foreach (PartType type in (ReadOnlySpan<PartType>)[PartType.wheel, PartType.engine, PartType.turbo])
                    data.RecordCurrentPropertyLevel(type, 3);
            });
            session.Boot();
            session.RunUntil(GameStatus.PartMergeReady, 30 * FramesPerSecond);
            session.RunUntil(() => UIUtility.IsFormOpened(FormType.ControlForm), 5 * FramesPerSecond, "the control form over the garage");
            session.RunFrames(FramesPerSecond);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}{(run == 1 ? " (cold)" : string.Empty)}:"));
            Measure(session);
            session.Stop();
        }
        return 0;
    }

    private static void Measure(BenchSession session)
    {
        Merge board = Merge.Current ?? throw new InvalidOperationException("Course 2 has no garage board.");
        List<MergeStage> stages = board.StageController!.MergeStages;
        MergeForm form = UIUtility.GetForm<MergeForm>(FormType.MergeForm) ?? throw new InvalidOperationException("The garage form is not open.");
        Vector2 coinButton = PointOn(form.ButtonPanel!.CoinButton!.GameObject);
        var buys = new List<FrameStats>();
        for (int i = 0; i < 2; i++)
            buys.Add(Buy(session, coinButton, stages));
        session.RunFrames(2 * FramesPerSecond);

        // (a) The steady garage: the weak hint between the two wheels slides and pulses.
        if (form.GuidePanel?.HandImage is not { } hand || !hand.GameObject.ActiveInHierarchy || !MergeUtility.HaveTwoPartToMerge(out _, out _))
            throw new InvalidOperationException("The weak merge hint between the two bought wheels is not showing.");
        FrameStats steady = MeasureFrames(session, SteadyFrames);
        Print("steady garage, weak merge hint playing", steady);

        // (b) The first wheel held and swept across the board, a move every frame, then put back on its slot: the
        // first hold starts the pooled hint effects for the first time, the second finds them ready.
        MergeStage held = stages.Find(s => !s.IsEmpty)!;
        Camera camera = GameMainCamera.Current!.Camera!;
        for (int hold = 1; hold <= 2; hold++)
            Print(string.Create(CultureInfo.InvariantCulture, $"drag, hold {hold}, a part moved every frame"), Sweep(session, camera, held, stages[^1]));

        // (c) Board merges and buys: the wheels merged (the first level-2 wheel of the boot), six buys, the engines merged.
        PrintMerge(1, MergeOnBoard(session, camera));
        for (int i = 0; i < 6; i++)
            buys.Add(Buy(session, coinButton, stages));
        for (int i = 0; i < buys.Count; i++)
            Print(string.Create(CultureInfo.InvariantCulture, $"buy {i + 1} ({Kind(i)}), the tap to the end of the pop"), buys[i]);
        PrintMerge(2, MergeOnBoard(session, camera));
        Pieces(session, board, form);
    }

    private static void PrintMerge(int merge, (FrameStats Drop, FrameStats All) frames)
    {
        Print(string.Create(CultureInfo.InvariantCulture, $"board merge {merge}, the drop frame"), frames.Drop);
        Print(string.Create(CultureInfo.InvariantCulture, $"board merge {merge}, the press to a second after the drop"), frames.All);
    }

    private static string Kind(int buy) => (buy % 6) switch
    {
        0 or 1 => buy < 6 ? "a wheel, new copy" : "a wheel from the pool",
        2 or 3 => "an engine, new copy",
        _ => "a turbo, new copy",
    };

    /// <summary>Holds the part of <paramref name="held"/>, sweeps it towards <paramref name="far"/> and back, a move every frame, and lets it go home.</summary>
    private static FrameStats Sweep(BenchSession session, Camera camera, MergeStage held, MergeStage far)
    {
        Vector3 home = camera.WorldToScreenPoint(held.Root!.Position);
        Vector3 farCorner = camera.WorldToScreenPoint(far.Root!.Position);
        double at = Time.UnscaledTime + 0.001;
        var sweep = new List<ScriptedInput> { Down(at, home) };
        for (int i = 1; i <= DragFrames + 30; i++)
        {
            float t = 0.5f - 0.5f * MathF.Cos(i * 0.05f);
            sweep.Add(Move(at + i / (double)FramesPerSecond, Vector3.Lerp(home, farCorner, t)));
        }
        sweep.Add(ScriptedInput.Up(at + (DragFrames + 40) / (double)FramesPerSecond, home.X / Screen.Width, home.Y / Screen.Height));
        session.Host.InputSource = new ScriptedInputSource(sweep, "drag");
        session.RunUntil(() => PartMergeSystem.Get()?.IsTouched == true, 30, "the press on the wheel's slot picked it up");
        session.RunFrames(20);
        FrameStats drag = MeasureFrames(session, DragFrames);
        session.RunUntil(() => PartMergeSystem.Get()?.IsTouched == false, 120, "the release put the wheel back");
        session.RunFrames(FramesPerSecond);
        return drag;
    }

    /// <summary>Drags the first of two equal board parts onto the second: the drop frame, and every frame from the press to a second after the merge.</summary>
    private static (FrameStats Drop, FrameStats All) MergeOnBoard(BenchSession session, Camera camera)
    {
        if (!MergeUtility.HaveTwoPartToMerge(out MergeStage? one, out MergeStage? two))
            throw new InvalidOperationException("No two equal parts on the board to merge.");
        Vector3 from = camera.WorldToScreenPoint(one!.Root!.Position);
        Vector3 to = camera.WorldToScreenPoint(two!.Root!.Position);
        double at = Time.UnscaledTime + 0.001;
        var merge = new List<ScriptedInput> { Down(at, from) };
        for (int i = 1; i <= 10; i++)
            merge.Add(Move(at + i / (double)FramesPerSecond, Vector3.Lerp(from, to, i / 10f)));
        merge.Add(ScriptedInput.Up(at + 12 / (double)FramesPerSecond));
        int mergesBefore = GameDataSystem.Get()!.MergeCount;
        session.Host.InputSource = new ScriptedInputSource(merge, "merge");
        FrameStats drag = MeasureFramesUntil(session, () => GameDataSystem.Get()!.MergeCount > mergesBefore, 60, "the drop merged the parts");
        FrameStats settle = MeasureFrames(session, FramesPerSecond);
        return (drag.LastFrame(), drag.Plus(settle));
    }

    /// <summary>
    /// What the pieces of a buy and a merge allocate, each called on its own between frames: the outline data of a
    /// part kind's meshes (made for the first copy of each kind in a boot), a new copy of a prepared template, a
    /// part from the pool, the two analytics reports, the buy button's and the weak hint's refresh, an effect from
    /// the pool and a new copy of one, and a coin change with the frame that shows it.
    /// </summary>
    private static void Pieces(BenchSession session, Merge board, MergeForm form)
    {
        session.RunFrames(FramesPerSecond);
        MergePartController parts = board.PartController!;
        var wheel = new PartInfo(PartType.wheel, 1);
        MergePart fresh = null!;
        long copy = Bytes(() => fresh = parts.GetAMergePart(new PartInfo(PartType.wheel, 3))!);
        var filters = new List<MeshFilter>();
        fresh.GameObject.GetComponentsInChildren(filters, includeInactive: true);
        long outline = Bytes(() =>
        {
            var meshes = new HashSet<Mesh>();
            foreach (MeshFilter filter in filters)
            {
                if (filter.SharedMesh is { } mesh && meshes.Add(mesh))
                    _ = OutlineDefine.SmoothNormals(mesh);
            }
        });
        parts.RecycleAPart(fresh);
        parts.RecycleAPart(parts.GetAMergePart(wheel)!);
        long pooled = Bytes(() => parts.RecycleAPart(parts.GetAMergePart(wheel)!));
        long buyReport = Bytes(() => ReportEventSystem.Get()!.ReportBuyElement(9, 130));
        long mergeReport = Bytes(() => ReportEventSystem.Get()!.ReportMergeElement("wheel", 2, "stage"));
        long button = Bytes(() => form.ButtonPanel!.ShowPurchseButton());
        var procedure = (ProcedureGame)Framework.FrameworkEntry.Procedure!.CurrentProcedure!;
        long hint = Bytes(() =>
        {
            form.HideGuide();
            procedure.ShowWeakMergeGuide();
        });
        long coins = Bytes(() => GameDataSystem.Get()!.IncreaseCoin(-1)) + Bytes(session.Host.RunFrame);
        session.RunFrames(FramesPerSecond);
        // Effects are recycled 5 s after they start: plays in a row take the pooled ones, then make copies.
        long effect = long.MaxValue, effectCopy = 0;
        for (int i = 0; i < 10; i++)
        {
            long bytes = Bytes(() => board.FxController!.PlayEffectWithPosition(FxType.Purchase, Vector3.Zero, false, Merge.EffectSeconds));
            effect = Math.Min(effect, bytes);
            effectCopy = Math.Max(effectCopy, bytes);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  pieces: outline data of a part kind {outline} B ({filters.Count} meshes), a new copy of a prepared part {copy} B, a part from the pool {pooled} B, " +
            $"the buy report {buyReport} B, the merge report {mergeReport} B, the buy button refresh {button} B, the weak hint {hint} B, " +
            $"an effect from the pool {effect} B, a new effect copy {effectCopy} B, a coin change and its frame {coins} B"));
    }

    private static long Bytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Taps the coin button and measures every frame from the tap until the bought part has popped (0.6 s).</summary>
    private static FrameStats Buy(BenchSession session, Vector2 coinButton, List<MergeStage> stages)
    {
        int filled = stages.FindAll(s => !s.IsEmpty).Count;
        double at = Time.UnscaledTime + 0.001;
        session.Host.InputSource = new ScriptedInputSource(
            [ScriptedInput.Down(at, coinButton.X / Screen.Width, coinButton.Y / Screen.Height), ScriptedInput.Up(at + 3.0 / FramesPerSecond)], "buy");
        FrameStats tap = MeasureFramesUntil(session, () => stages.FindAll(s => !s.IsEmpty).Count > filled, 30, "the coin button bought a part");
        FrameStats pop = MeasureFrames(session, 36);
        return tap.Plus(pop);
    }

    private static FrameStats MeasureFrames(BenchSession session, int count)
    {
        var stats = new FrameStats();
        for (int i = 0; i < count; i++)
            stats.Add(MeasureFrame(session));
        return stats;
    }

    private static FrameStats MeasureFramesUntil(BenchSession session, Func<bool> done, int maxFrames, string what)
    {
        var stats = new FrameStats();
        while (!done())
        {
            if (stats.Frames >= maxFrames)
                throw new InvalidOperationException($"Not within {maxFrames} frames: {what}.");
            stats.Add(MeasureFrame(session));
        }
        return stats;
    }

    private static (long Bytes, double Milliseconds) MeasureFrame(BenchSession session)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        session.Host.RunFrame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (GC.GetAllocatedBytesForCurrentThread() - allocated, ms);
    }

    private static void Print(string what, FrameStats stats)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: {stats.Frames} frames, {stats.MeanMilliseconds:F3} ms per frame (median {stats.MedianMilliseconds:F3}, worst {stats.WorstMilliseconds:F3}), " +
            $"{stats.MeanBytes:F0} B per frame, {stats.AllocatingFrames} frames allocated, worst frame {stats.WorstBytes} B"));
    }

    private static ScriptedInput Down(double time, Vector3 screen) => ScriptedInput.Down(time, screen.X / Screen.Width, screen.Y / Screen.Height);

    private static ScriptedInput Move(double time, Vector3 screen) => ScriptedInput.Move(time, screen.X / Screen.Width, screen.Y / Screen.Height);

    /// <summary>A screen point (pixels, origin bottom-left) whose topmost UI target is <paramref name="target"/> or lies under it.</summary>
    private static Vector2 PointOn(GameObject target)
    {
        for (int y = 1; y < 40; y++)
        {
            for (int x = 1; x < 40; x++)
            {
                var point = new Vector2(x / 40f * Screen.Width, y / 40f * Screen.Height);
                RaycastResult hit = EventSystem.Current.Raycast(point);
                for (Transform? t = hit.GameObject.Exists() ? hit.GameObject!.Transform : null; t is not null; t = t.Parent)
                {
                    if (t == target.Transform)
                        return point;
                }
            }
        }
        throw new InvalidOperationException($"No point of the screen reaches '{target.Path}'.");
    }

    /// <summary>Time and allocations of a run of frames.</summary>
    private sealed class FrameStats
    {
        private readonly List<double> milliseconds = new();
        private readonly List<long> bytes = new();

        public int Frames => milliseconds.Count;

        public double MeanMilliseconds => Frames == 0 ? 0 : milliseconds.Average();

        public double MedianMilliseconds
        {
            get
            {
                if (Frames == 0)
                    return 0;
                var sorted = new List<double>(milliseconds);
                sorted.Sort();
                return sorted[sorted.Count / 2];
            }
        }

        public double WorstMilliseconds => Frames == 0 ? 0 : milliseconds.Max();

        public double MeanBytes => Frames == 0 ? 0 : bytes.Average();

        public long WorstBytes => Frames == 0 ? 0 : bytes.Max();

        public int AllocatingFrames => bytes.Count(b => b > 0);

        public void Add((long Bytes, double Milliseconds) frame)
        {
            bytes.Add(frame.Bytes);
            milliseconds.Add(frame.Milliseconds);
        }

        public FrameStats Plus(FrameStats other)
        {
            var sum = new FrameStats();
            sum.milliseconds.AddRange(milliseconds);
            sum.milliseconds.AddRange(other.milliseconds);
            sum.bytes.AddRange(bytes);
            sum.bytes.AddRange(other.bytes);
            return sum;
        }

        /// <summary>Only the last frame (the one a condition became true in).</summary>
        public FrameStats LastFrame()
        {
            var last = new FrameStats();
            if (Frames > 0)
                last.Add((bytes[^1], milliseconds[^1]));
            return last;
        }
    }
}
