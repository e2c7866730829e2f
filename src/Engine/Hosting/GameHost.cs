using System.Runtime.InteropServices;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Engine.Hosting;

/// <summary>
/// Owns the frame loop. A subclass supplies the clock, input and pixels; the game never asks which host it runs
/// in. A clean stop (limit reached, window closed, SIGINT/SIGTERM/SIGHUP, <see cref="RequestStop"/>) disables and
/// destroys every object, so tear-downs such as the save run, and <see cref="Run"/> returns 0 unless the run failed
/// (a start-up error, an error outside every hook guard, a screenshot never written). A host holds its data folder
/// locked from construction to disposal; a second host on the same folder throws <see cref="DataFolderLockedException"/>.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly DataFolderLock dataFolderLock;
    private readonly string? ownFolder;
    private volatile string? stopReason;
    private bool failed;
    private bool startupErrorSeen;
    private bool shutDown;
    private bool disposed;

    protected GameHost(HostOptions options)
    {
        Options = options;
        // The window library logs through ours from the first image either host decodes.
        Raylib.RaylibLog.Install();
        Screen.Set(options.Width, options.Height);
        string folder = ResolveDataFolder(options.DataDir, out ownFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not create the data folder '{folder}': {e.Message} Nothing is kept this run.");
        }
        dataFolderLock = DataFolderLock.Acquire(folder);
        try
        {
            Application.PersistentDataPath = folder;
            if (options.LogToFile)
                Log.OpenFile(System.IO.Path.Combine(folder, LogFileName));
            if (options.Seed is int seed)
                UniformRandom.Seed(seed);
            Scheduler = FrameTaskScheduler.Install();
        }
        catch
        {
            // A host that failed to start holds nothing.
            Log.CloseFile();
            dataFolderLock.Dispose();
            RemoveOwnFolder();
            throw;
        }
        Loop.UiEvents = new UI.EventSystemStage();
        Loop.CameraBrain = new CameraBrainStage();
        Loop.Simulation = Physics.PhysicsWorld.Simulation;
        Application.IsPlaying = true;
    }

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "log.txt";

    public HostOptions Options { get; }

    public FrameLoop Loop { get; } = new();

    /// <summary>The frame-task context installed on the main thread for this host's lifetime.</summary>
    public FrameTaskScheduler Scheduler { get; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Why the host is stopping; none while it runs.</summary>
    public string? StopReason => stopReason;

    public bool StopRequested => stopReason is not null;

    /// <summary>Asks the loop to stop cleanly after the current frame. Safe from any thread.</summary>
    public void RequestStop(string reason) => stopReason ??= reason;

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        float seconds = NextFrameSeconds();
        Loop.Run(this, seconds);
        FrameCount++;
        AfterFrame();
    }

    /// <summary>Whether the run has failed, so <see cref="Run"/> will return 1.</summary>
    public bool Failed => failed;

    /// <summary>
    /// Runs frames until a stop, then shuts down. Returns 0 on a clean stop, 1 when the run failed: a frame threw
    /// outside every hook guard (the exception is logged), the game reported a start-up error, or the platform
    /// marked the run failed.
    /// </summary>
    public int Run()
    {
        using PosixSignalRegistration? interrupt = RegisterStopSignal(PosixSignal.SIGINT);
        using PosixSignalRegistration? terminate = RegisterStopSignal(PosixSignal.SIGTERM);
        // A closed terminal ends the game the same way, so its progress is saved.
        using PosixSignalRegistration? hangUp = RegisterStopSignal(PosixSignal.SIGHUP);
        try
        {
            while (!StopRequested)
            {
                RunFrame();
                CheckStartupError();
                if (PlatformCloseRequested)
                    RequestStop("window closed");
                else if (Options.Frames is long frames && FrameCount >= frames)
                    RequestStop($"{frames} frames run");
                else if (Options.Seconds is double seconds && Time.UnscaledTime >= seconds - 1e-9)
                    RequestStop($"{seconds} s run");
            }
            Log.Info($"Stopping: {StopReason}.");
            OnStopping();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The frame loop stopped on an error");
            failed = true;
        }
        Shutdown();
        return failed ? 1 : 0;
    }

    /// <summary>Disables and destroys every object (launch scene last). Runs once; later calls do nothing.</summary>
    public void Shutdown()
    {
        if (shutDown)
            return;
        shutDown = true;
        try
        {
            SceneManager.DestroyAll();
            Scheduler.Pump();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Shutting down");
        }
        Log.FlushHookFaultCounts();
        Log.Info("Shut down: every object was disabled and destroyed.");
        Application.IsPlaying = false;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        Shutdown();
        disposed = true;
        try
        {
            DisposePlatform();
        }
        finally
        {
            Scheduler.Uninstall();
            Log.CloseFile();
            dataFolderLock.Dispose();
            RemoveOwnFolder();
            StaticResets.ResetAll();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Whether a start-up error stops the run at once (headless: nobody is there to read it) or leaves it running
    /// with the error on screen until the player closes it (the window).
    /// </summary>
    protected virtual bool StopsOnStartupError => true;

    /// <summary>After the last frame, before the shutdown (the window host writes a last-frame screenshot here).</summary>
    protected virtual void OnStopping()
    {
    }

    /// <summary>Makes <see cref="Run"/> return 1; the caller has logged why.</summary>
    protected void MarkFailed() => failed = true;

    /// <summary>Seconds of host (unscaled) time the frame about to run covers.</summary>
    protected abstract float NextFrameSeconds();

    /// <summary>Polls the platform's input into <c>Input</c> and raises focus changes; stage 1 of the frame.</summary>
    protected internal abstract void PollInput();

    /// <summary>Draws the frame (window host only).</summary>
    protected internal virtual void Render()
    {
    }

    /// <summary>After each frame (the window host takes its screenshot here).</summary>
    protected virtual void AfterFrame()
    {
    }

    /// <summary>True when the platform asks to close (the window's close button).</summary>
    protected virtual bool PlatformCloseRequested => false;

    protected virtual void DisposePlatform()
    {
    }

    /// <summary>Raises a focus change for the whole game (Application.FocusChanged and the behaviours' focus hook).</summary>
    protected static void SetFocus(bool hasFocus) => Application.SetFocus(hasFocus);

    // The folder given, else the per-user one; under test, a new temporary folder, and never the player's own.
    private static string ResolveDataFolder(string? dataDir, out string? ownFolder)
    {
        ownFolder = null;
        string folder;
        if (!string.IsNullOrEmpty(dataDir))
        {
            folder = System.IO.Path.GetFullPath(dataDir);
        }
        else if (Application.TemporaryDataRoot is string root)
        {
            folder = System.IO.Path.Combine(root, "host-" + Guid.NewGuid().ToString("N"));
            ownFolder = folder;
        }
        else
        {
            folder = Application.DefaultDataPath();
        }
        if (Application.IsGuardedDataFolder(folder))
            throw new InvalidOperationException($"A test host would run on the player's own data folder '{folder}'; give it a temporary folder.");
        return folder;
    }

    private void RemoveOwnFolder()
    {
        if (ownFolder is null)
            return;
        try
        {
            Directory.Delete(ownFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary data folder '{ownFolder}': {e.Message}");
        }
    }

    private void CheckStartupError()
    {
        if (startupErrorSeen || Application.StartupError is not string error)
            return;
        startupErrorSeen = true;
        failed = true;
        if (StopsOnStartupError)
            RequestStop($"the game could not start ({error})");
        else
            Log.Error($"The game could not start ({error}); the error stays on screen and the exit code will be 1.");
    }

    private PosixSignalRegistration? RegisterStopSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                RequestStop(signal.ToString());
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
