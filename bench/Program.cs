using BenchmarkDotNet.Running;
using CrashCourse.Benchmarks;

// "window [frames]" times windowed Sandbox frames against bare raylib frames (BenchmarkDotNet cannot host a window).
// "ready [frames]" does the same on course 1's ready screen against bare raylib frames of its meshes and texts.
if (args.Length > 0 && args[0] is "window" or "ready")
    return WindowFrameBenchmark.Run(args);
// "fingerprint" hashes every frame of seeded Sandbox and course runs, to show a change keeps the physics bit for bit.
if (args.Length > 0 && args[0] == "fingerprint")
    return RunFingerprint.Run(args);
// "sandbox [crates...]" times the Sandbox physics step cold and warm with 10, 50 and 200 awake crates.
if (args.Length > 0 && args[0] == "sandbox")
    return SandboxStepTiming.Run(args);
// "run [runs]" measures the headless whole run of course 1 (real-time factor and allocations per frame).
if (args.Length > 0 && args[0] == "run")
    return WholeRunBenchmark.Run(args);
// "boot [boots]" measures the headless later launch to Ready (allocations, collections) and the loading background's load.
if (args.Length > 0 && args[0] == "boot")
    return BootBenchmark.Run(args);
// "garage [runs]" measures course 2's garage: the steady frame, a drag, a board merge and the buys.
if (args.Length > 0 && args[0] == "garage")
    return GarageBenchmark.Run(args);
// "carlist [runs]" times the car list's first open and its pooled re-opens over course 2's ready screen.
if (args.Length > 0 && args[0] == "carlist")
    return CarListBenchmark.Run(args);
// "realtime [round trips] [passes]" times echoes through the local room server and the message bus.
if (args.Length > 0 && args[0] == "realtime")
    return RealtimeRoundTripBenchmark.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(IdleFrameBenchmark).Assembly).Run(args);
return 0;
