/*
 * Sends events from one client through a room server on the same machine and times how long each
 * takes to come back as a bus message. Run wires up server, client and bus, joins the room by
 * pumping, then raises one event per trip and pumps until the bus handler has bumped a counter.
 * Report prints each pass from the trip times and the Pump's byte totals, and BusAlone then times
 * the dispatch without the network. No engine frames run here, so the Pump has to drive both ends;
 * its byte counts cover only the calling thread.
 */
using System.Diagnostics;
using System.Globalization;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Game.Qob;
using CrashCourse.Services;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "realtime [round trips] [passes]": raise-to-own-echo round trips through the local room server on loopback and
/// on through <see cref="RealtimeSystem"/> onto the <see cref="MsgSystem"/> bus, one thread pumping server and
/// client in turn. Each pass prints p50, p99 and max per round trip and the bytes allocated per message by the
/// client's receive with the bus and by the server's relay; then the bus dispatch alone. The first pass is cold
/// (just after start-up). Targets: p50 ≤ 0.2 ms, p99 ≤ 1 ms, relay ≤ 64 B, receive ≤ 256 B, bus 0 B.
/// </summary>
public static class RealtimeRoundTripBenchmark
{
    private const string AppId = "bench-room-key";
    private const int MaxPumpsPerTrip = 100_000;

    public static int Run(string[] args)
    {
        int trips = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        int passes = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2;
        Log.WriteToStandardError = false;
        string dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-bench-realtime-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(new HostOptions { DataDir = dataDir, LogToFile = false }))
        using (var server = new LocalRoomServer(AppId))
        {
            server.Start();
            var client = new LocalRealtimeClient(new RealtimeAppSettings(AppId, "127.0.0.1", server.Port));
            // The factory must hand over this same instance, because the pump services it
            // directly, so it is set before the RealtimeSystem is added.
            RealtimeService.ClientFactory = () => client;
            MsgSystem bus = new GameObject("MsgSystem").AddComponent<MsgSystem>();
            var realtime = new GameObject("RealtimeSystem").AddComponent<RealtimeSystem>();
            int arrived = 0;
            bus.RegistMsgAction(RealtimeSystem.EventMsgName, _ => arrived++);
            var pump = new Pump(server, client);
            // Spins without sleeping; the cap turns a join that never completes into the exception
            // below instead of a hang.
            for (int i = 0; i < MaxPumpsPerTrip && !client.InRoom; i++)
                pump.Once();
            if (!client.InRoom)
                throw new InvalidOperationException("The benchmark client never joined its room.");
            pump.ResetCounts();

            // One array serves every trip, so no trip pays for building it. The raise itself
            // counts towards the time but not towards the Pump's bytes, which grow only inside
            // Once.
            object?[] content = { 0 };
            var times = new double[trips];
            for (int pass = 1; pass <= passes; pass++)
            {
                for (int trip = 0; trip < trips; trip++)
                {
                    // Taken before the raise, so no echo can be missed; any change of the counter
                    // ends the trip.
                    int before = arrived;
                    long start = Stopwatch.GetTimestamp();
                    client.RaiseEvent((byte)RealtimeSystemEventCode.report_behaviour, content);
                    for (int i = 0; i < MaxPumpsPerTrip && arrived == before; i++)
                        pump.Once();
                    if (arrived == before)
                        throw new InvalidOperationException($"Round trip {trip} never came back.");
                    times[trip] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                Report(pass == 1 ? "cold" : "warm", times, pump, trips);
                pump.ResetCounts();
            }

            BusAlone(bus, trips);
            TearDown(realtime, bus);
        }
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        return 0;
    }

    private static void Report(string label, double[] times, Pump pump, int trips)
    {
        double[] sorted = (double[])times.Clone();
        Array.Sort(sorted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {trips} round trips  p50 {Percentile(sorted, 0.50):0.000} ms  p99 {Percentile(sorted, 0.99):0.000} ms  max {sorted[^1]:0.000} ms  " +
            $"receive+bus {pump.ClientBytes / (double)trips:0.0} B/msg  relay {pump.ServerBytes / (double)trips:0.0} B/msg"));
    }

    private static void BusAlone(MsgSystem bus, int count)
    {
        // Built once, so the array adds nothing to the bytes per message. The handler registered
        // in Run still runs, so its cost is included.
        object?[] message = { (byte)4, null, 1 };
        // Long enough for the tiered compiler to finish with the dispatch.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < 500)
            bus.SendMsg(RealtimeSystem.EventMsgName, message);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
            bus.SendMsg(RealtimeSystem.EventMsgName, message);
        double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / count;
        // Turns the starting count into the difference before the output string is built, which
        // keeps that string's own bytes out.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bus dispatch alone: {count} messages  {ns:0.0} ns/msg  {bytes / (double)count:0.0} B/msg"));
    }

    private static void TearDown(RealtimeSystem realtime, MsgSystem bus)
    {
        // Destroyed immediately, as no later frame will run to finish a deferred destroy, and the
        // system goes before the bus it posts to.
        EngineObject.DestroyImmediate(realtime.GameObject);
        EngineObject.DestroyImmediate(bus.GameObject);
    }

    /// <summary>
    /// Nearest rank on an ascending array with at least one value: for 10,000 values, p 0.50 gives
    /// index 4999 and p 0.99 gives index 9899. The Min keeps the index inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    // Server then client, each told the real time since its last pump; counts the bytes each allocates.
    private sealed class Pump
    {
        private readonly LocalRoomServer server;
        private readonly IRealtimeClient client;
        private long last = Stopwatch.GetTimestamp();

        public Pump(LocalRoomServer server, IRealtimeClient client)
        {
            this.server = server;
            this.client = client;
        }

        public long ServerBytes { get; private set; }

        public long ClientBytes { get; private set; }

        public void Once()
        {
            // One timestamp both ends this interval and starts the next, so the time spent between
            // pumps is passed on too and none is lost.
            long now = Stopwatch.GetTimestamp();
            float seconds = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // The server goes first, so an event it relays here can reach the client within the
            // same call.
            server.Service(seconds);
            long between = GC.GetAllocatedBytesForCurrentThread();
            client.Service(seconds);
            long after = GC.GetAllocatedBytesForCurrentThread();
            ServerBytes += between - bytes;
            ClientBytes += after - between;
        }

        public void ResetCounts()
        {
            ServerBytes = 0;
            ClientBytes = 0;
        }
    }
}
