/*
 * Starts the built CrashCourse.dll in a child process through dotnet and judges it from outside,
 * by exit code, standard output, standard error and the log.txt in its data folder. Start builds
 * the command line and a controlled environment; RunAsync adds a time limit and collects both
 * streams. The signal test uses Start directly because it has to act while the program is still
 * running. The test object holds one data folder path, which the program fills and Dispose
 * removes. Exit codes checked here are 0 for a clean end, 1 for a failed start-up, 2 for bad
 * options and 3 for no usable display.
 */
using System.Diagnostics;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>The program as a user starts it: exit codes, limits, and a clean stop on SIGTERM.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so the GUID gives each
    /// case its own folder. Only the path is made here.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The "-program" folder exists only after the start-up failure test, and some cases create
        // neither folder, hence the existence check before deleting.
        foreach (string folder in (string[])[dataDir, dataDir + "-program"])
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    // A copy of the program without its car table: the start-up chain fails at LoadTables. Headless, nobody sees
    // the overlay, so the run ends at once with 1 instead of running for ever.
    [Fact]
    public async Task A_start_up_failure_ends_a_headless_run_without_a_limit_at_once_with_exit_code_1()
    {
        // The program is copied because the table is deleted below; deleting it in the shared
        // output folder would break the other tests.
        string program = dataDir + "-program";
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the tree intact: Assets/Game/Table/Car.bytes under the
            // output folder lands at the same place under the copy.
            string copy = Path.Combine(program, Path.GetRelativePath(AppContext.BaseDirectory, file));
            // File.Copy does not create folders, so the parent is made first; creating one that
            // already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.Delete(Path.Combine(program, "Assets", "Game", "Table", "Car.bytes"));

        // No --frames or --seconds is given, so only the failure itself can end the run. If it did
        // not, the 60 seconds would run out and RunAsync would throw.
        var (exitCode, _, stderr) = await RunAsync(["--headless", "--data-dir", dataDir], TimeSpan.FromSeconds(60), program: program);

        // Assert.True is used instead of Assert.Equal so that the program's error output becomes
        // the failure message.
        Assert.True(exitCode == 1, stderr);
        Assert.Contains("Start-up step LoadTables failed (Assets/Game/Table/Car.bytes)", stderr);
        Assert.Contains("Stopping: the game could not start (Start-up step LoadTables failed).", stderr);
        Assert.Contains("Shut down: every object was disabled and destroyed.", stderr);
    }

    [Fact]
    public async Task Headless_run_for_120_frames_exits_cleanly()
    {
        var (exitCode, stdout, stderr) = await RunAsync(["--headless", "--frames", "120", "--data-dir", dataDir], TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, stderr);
        Assert.Equal("", stdout); // the window library's info lines stay out of it
        string log = await File.ReadAllTextAsync(Path.Combine(dataDir, "log.txt"), TestContext.Current.CancellationToken);
        Assert.Contains("Stopping: 120 frames run.", log);
        Assert.Contains("Shut down: every object was disabled and destroyed.", log);
        Assert.DoesNotContain("[error]", log);
    }

    /// <summary>
    /// Each row gives an option, its value (null for none) and a text that standard error must
    /// contain. The seed 4294967296 is 2^32, outside the int range named in the expected message.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--seconds", "abc", "--seconds")]
    [InlineData("--bogus", null, "--bogus")]
    [InlineData("--input", "/no/such/file.json", "/no/such/file.json")]
    [InlineData("--scene", "NoSuchScene", "Assets/Game/Scene/NoSuchScene.scene.json")]
    [InlineData("--scene", "../Outside", "'../Outside' is not a scene name")]
    [InlineData("--seed", "4294967296", "from -2147483648 to 2147483647")]
    [InlineData("--data-dir", "", "Option '--data-dir' needs a folder")]
    [InlineData("--data-dir", "/proc/self/status", "Option '--data-dir': '/proc/self/status' is a file")]
    [InlineData("--screenshot-frame", "20", "frame 20 is never reached in a run of --frames 10")]
    public async Task Bad_options_are_refused_naming_the_option(string option, string? value, string named)
    {
        string[] args = value is null ? ["--headless", option] : ["--headless", option, value];
        // This option is only wrong in relation to a run length, so its row gets a limit to
        // contradict: frame 20 in a run of 10 frames.
        if (option == "--screenshot-frame")
            args = ["--frames", "10", option, value!];
        var (exitCode, _, stderr) = await RunAsync(args, TimeSpan.FromSeconds(30));
        Assert.Equal(2, exitCode);
        Assert.Contains(named, stderr);
    }

    // The window library would crash the process at a display nothing answers at; the program says so first.
    [Theory]
    [InlineData(null, "no display found (DISPLAY is unset)")]
    [InlineData(":4093", "the display ':4093' (DISPLAY) cannot be opened")]
    public async Task Without_a_display_that_answers_the_window_is_not_opened_and_the_exit_code_is_3(string? display, string message)
    {
        // Without --headless the program needs a window. A null display leaves DISPLAY unset in
        // the child, while ":4093" is passed on as it stands.
        var (exitCode, _, stderr) = await RunAsync(["--frames", "5", "--data-dir", dataDir], TimeSpan.FromSeconds(30), display);
        Assert.Equal(3, exitCode);
        Assert.Contains(message, stderr);
        Assert.Contains("run with --headless", stderr);
    }

    [Fact]
    public async Task Help_lists_the_scene_option()
    {
        var (exitCode, stdout, _) = await RunAsync(["--help"], TimeSpan.FromSeconds(30));
        Assert.Equal(0, exitCode);
        Assert.Contains("--scene NAME", stdout);
    }

    // The README's option table and exit codes say what --help says: the same options, the same scene path.
    [Fact]
    public async Task Help_and_the_readme_name_the_same_options_and_exit_codes()
    {
        var (exitCode, help, _) = await RunAsync(["-h"], TimeSpan.FromSeconds(30));
        Assert.Equal(0, exitCode);
        string readme = await File.ReadAllTextAsync(Path.Combine(RepositoryRoot(), "README.md"), TestContext.Current.CancellationToken);

        // Takes the long name from each indented option line, so "  -h, --help" yields "--help".
        // The README pattern does the same for table rows that start with a pipe and a backquote.
        var inHelp = System.Text.RegularExpressions.Regex.Matches(help, @"(?m)^\s+(?:-h, )?(--[a-z-]+)").Select(m => m.Groups[1].Value).ToHashSet();
        var inReadme = System.Text.RegularExpressions.Regex.Matches(readme, @"(?m)^\| (?:`-h`, )?`(--[a-z-]+)").Select(m => m.Groups[1].Value).ToHashSet();
        // Guards the comparison below: if a changed layout made both patterns match nothing, two
        // empty sets would count as equal.
        Assert.True(inHelp.Count >= 10, help);
        // Sets have no order of their own, so both are sorted before they are compared item by
        // item.
        Assert.Equal(inHelp.Order(), inReadme.Order());
        Assert.Contains("assets/Game/Scene/NAME.scene.json", help);
        Assert.Contains("assets/Game/Scene/NAME.scene.json", readme);
        foreach (string code in (string[])["0", "1", "2", "3"])
            Assert.Contains($"| {code} |", readme);
        Assert.Contains("Exit codes: 0", help);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder towards the root, where Parent becomes null and the
        // loop ends.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "CrashCourse.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException($"No CrashCourse.sln above {AppContext.BaseDirectory}.");
    }

    [Fact]
    public async Task A_developer_scene_is_built_over_the_launch_scene_and_runs()
    {
        var (exitCode, _, stderr) = await RunAsync(["--headless", "--scene", "Sandbox", "--frames", "30", "--data-dir", dataDir], TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, stderr);
        string log = await File.ReadAllTextAsync(Path.Combine(dataDir, "log.txt"), TestContext.Current.CancellationToken);
        Assert.Contains("Developer scene 'Sandbox' loaded from 'Assets/Game/Scene/Sandbox.scene.json'.", log);
        Assert.DoesNotContain("[error]", log);
    }

    [Fact]
    public async Task The_realtime_latency_scene_joins_its_own_room_and_logs_the_delay()
    {
        var (exitCode, _, stderr) = await RunAsync(["--headless", "--scene", "RealtimeLatency", "--seconds", "3", "--data-dir", dataDir], TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, stderr);
        string log = await File.ReadAllTextAsync(Path.Combine(dataDir, "log.txt"), TestContext.Current.CancellationToken);
        int master = log.IndexOf("OnMasterConnected", StringComparison.Ordinal);
        int lobby = log.IndexOf("OnLobbyJoined", StringComparison.Ordinal);
        int room = log.IndexOf("OnRoomJoined", StringComparison.Ordinal);
        int delay = log.IndexOf("delay : ", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text. Checking only the first position against 0 is
        // enough, since each later one must be larger than the one before.
        Assert.True(master >= 0 && master < lobby && lobby < room && room < delay, log);
        // Demands a delay below 0.1: "delay : 0.034" matches, "delay : 0.12" does not.
        Assert.Matches(@"delay : 0\.0\d+", log);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[warn]", log);
    }

    // A closed terminal (SIGHUP) stops the game as SIGTERM does, so the save still runs.
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public async Task A_stop_signal_during_a_run_still_shuts_down_cleanly(int signal, string name)
    {
        using Process process = Start(["--headless", "--seconds", "100000", "--data-dir", dataDir]);
        // Both streams are drained from the start, because a child that fills an unread pipe
        // blocks on its next write.
        Task<string> stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        string logPath = Path.Combine(dataDir, "log.txt");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // The signal must not arrive before the program is up, so this polls the log for its
        // starting line. ReadShared runs only once the file exists.
        while (!(File.Exists(logPath) && ReadShared(logPath).Contains("starting")))
        {
            Assert.True(DateTime.UtcNow < deadline, "the program never started");
            // Reports an early exit at once instead of polling until the deadline.
            Assert.False(process.HasExited, "the program ended early");
            await Task.Delay(50, TestContext.Current.CancellationToken);
        }
        // Leaves the program a little time after that line, so that the signal falls into the run.
        await Task.Delay(300, TestContext.Current.CancellationToken);
        // kill returns 0 when the signal was sent and -1 on failure.
        Assert.Equal(0, kill(process.Id, signal));
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(cts.Token);
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {await stderr}{await stdout}");
        string log = ReadShared(logPath);
        Assert.Contains($"Stopping: {name}.", log);
        Assert.Contains("Shut down: every object was disabled and destroyed.", log);
    }

    /// <summary>
    /// Binds the C library's function, so the signal test needs a Unix-like system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string ReadShared(string path)
    {
        // The program may still have the log open for writing; sharing read and write access lets
        // both hold it at once.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Starts the program from the given folder, or from the test output folder when it is null.
    /// The caller owns the returned process and disposes it.
    /// </summary>
    private static Process Start(IEnumerable<string> args, string? display = null, string? program = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so the empty --data-dir value in the
        // bad-option rows arrives as an empty argument instead of vanishing.
        info.ArgumentList.Add(Path.Combine(program ?? AppContext.BaseDirectory, "CrashCourse.dll"));
        foreach (string arg in args)
            info.ArgumentList.Add(arg);
        // The child inherits the environment of the test run, so a developer's own display is
        // removed first and set again only on request.
        info.Environment.Remove("DISPLAY");
        // A run without --data-dir must not reach the player's own folder either.
        info.Environment["XDG_DATA_HOME"] = Application.TemporaryDataRoot;
        // Cleared as well, or a Wayland desktop could still offer a display in the tests that
        // expect none.
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
            info.Environment["DISPLAY"] = display;
        return Process.Start(info) ?? throw new InvalidOperationException("Could not start the program.");
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code and complete output; a run over the
    /// limit is killed and reported as a TimeoutException.
    /// </summary>
    private static async Task<(int ExitCode, string Stdout, string Stderr)> RunAsync(IEnumerable<string> args, TimeSpan timeout, string? display = null, string? program = null)
    {
        using Process process = Start(args, display, program);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        Task<string> stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the whole tree also ends processes the program started, which could
            // otherwise outlive the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeout}.");
        }
        // The reads finish when the streams close, so awaiting them after the exit still yields
        // everything that was written.
        return (process.ExitCode, await stdout, await stderr);
    }
}
