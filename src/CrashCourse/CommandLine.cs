/*
 * Turns the argument list into an immutable options record, or throws ArgumentException with text
 * meant for the user. Parse walks the list once; Value hands a flag its argument and moves the
 * shared index past it, and the other helpers convert and check that text. Rules that involve two
 * options wait until the loop has ended, so the order of flags does not matter. Input, screenshot
 * and data paths are stored as full paths, so a later change of working directory cannot redirect
 * them.
 */
using System.Globalization;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Hosting;
using CrashCourse.Game;

namespace CrashCourse;

/// <summary>The program's options, parsed from the command line.</summary>
/// <param name="Scene">A developer scene to build on top of the launch scene instead of the normal start ("Sandbox").</param>
internal sealed record CommandLine(HostOptions Host, bool Headless, bool ShowHelp, string? Scene = null)
{
    /// <summary>
    /// Kept by hand in step with the switch in Parse and the return codes in Program.cs; a new
    /// option or exit code must be added here too.
    /// </summary>
    public const string Usage = """
        Crash Course

        Usage: CrashCourse [options]

          --headless              run without a window or sound, 1/60 s per frame, as fast as possible
          --frames N              stop cleanly after N frames
          --seconds S             stop cleanly after S seconds of host time
          --input FILE            play scripted input from a JSON file: pointer down, move and up, focus, key taps
          --seed N                seed the game's random numbers (-2147483648 to 2147483647)
          --data-dir DIR          keep the save, the log and the stand-ins' records in the folder DIR
          --screenshot FILE       write a PNG of one frame (window only)
          --screenshot-frame N    the frame --screenshot captures (default: the run's last frame)
          --scene NAME            start in the developer scene assets/Game/Scene/NAME.scene.json instead of the game
                                  (e.g. Sandbox: hold the mouse to drive, R resets the car, B blurs)
          -h, --help              show this text

        Exit codes: 0 a clean stop; 1 the game failed (a start-up error, an error that stopped the frames, a
        screenshot not written); 2 a bad option, input file or scene, or a data folder another copy holds; 3 no
        display to open the window on.
        """;

    /// <summary>Parses <paramref name="args"/>; a bad option or value throws <see cref="ArgumentException"/> naming it.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults of HostOptions. A flag replaces one property through a copy, so
        // a repeated option keeps its last value.
        var host = new HostOptions();
        bool headless = false;
        bool help = false;
        string? scene = null;
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            switch (option)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--help":
                case "-h":
                    // Parsing carries on, so "--help --bogus" still throws instead of showing the
                    // help.
                    help = true;
                    break;
                case "--frames":
                    host = host with { Frames = ParseLong(option, Value(args, ref i), min: 1) };
                    break;
                case "--seconds":
                    host = host with { Seconds = ParseSeconds(option, Value(args, ref i)) };
                    break;
                case "--input":
                    host = host with { InputFile = ExistingFile(option, Value(args, ref i)) };
                    break;
                case "--seed":
                    // The bounds are those of int, so the cast loses nothing: 2147483648 is
                    // rejected instead of wrapping to a negative seed.
                    host = host with { Seed = (int)ParseLong(option, Value(args, ref i), min: int.MinValue, max: int.MaxValue) };
                    break;
                case "--data-dir":
                    host = host with { DataDir = DataFolder(option, Value(args, ref i)) };
                    break;
                case "--screenshot":
                    // No existence check, because this file is an output.
                    host = host with { ScreenshotFile = Path.GetFullPath(Value(args, ref i)) };
                    break;
                case "--screenshot-frame":
                    host = host with { ScreenshotFrame = ParseLong(option, Value(args, ref i), min: 1) };
                    break;
                case "--scene":
                    scene = ExistingScene(option, Value(args, ref i));
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{option}'. Run with --help for the list.");
            }
        }
        if (headless && host.ScreenshotFile is not null)
            throw new ArgumentException("--screenshot needs the window; it cannot be used with --headless.");
        // Frames count from 1 and an equal number passes: with --frames 5, frame 5 is accepted and
        // frame 6 throws. Without --frames there is no known last frame to compare with, so
        // nothing is checked.
        if (host.ScreenshotFrame is long shot && host.Frames is long frames && shot > frames)
            throw new ArgumentException($"Option '--screenshot-frame': frame {shot} is never reached in a run of --frames {frames}.");
        return new CommandLine(host, headless, help, scene);
    }

    /// <summary>
    /// Advances the caller's loop index through ref, so the loop does not read the value as an
    /// option.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A following "--" word counts as a missing value, so "--frames --headless" fails here. A
        // single dash passes, which lets "--seed -5" work.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"Option '{args[i]}' needs a value.");
        return args[++i];
    }

    /// <summary>
    /// Both bounds are inclusive. Text too large for a long fails TryParse and gets the same
    /// message as a value out of range.
    /// </summary>
    private static long ParseLong(string option, string text, long min, long max = long.MaxValue)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) || value < min || value > max)
        {
            // The default max means no upper limit, so the message then names only the lower
            // bound.
            string range = max == long.MaxValue
                ? $"from {min.ToString(CultureInfo.InvariantCulture)}"
                : $"from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
            throw new ArgumentException($"Option '{option}' needs a whole number {range}, got '{text}'.");
        }
        return value;
    }

    private static double ParseSeconds(string option, string text)
    {
        // Written as !(value > 0) so that NaN is refused along with zero and negatives; a plain
        // value <= 0 would let NaN through. Infinity passes that test and needs its own.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !(value > 0) || double.IsInfinity(value))
            throw new ArgumentException($"Option '{option}' needs a positive number of seconds, got '{text}'.");
        return value;
    }

    private static string ExistingScene(string option, string name)
    {
        // Used only in the error text; the method returns the bare name, which is what
        // StartDeveloperScene takes.
        string path = AssetDatabase.PathPrefix + DeveloperScene.PathOf(name);
        bool exists;
        try
        {
            exists = DeveloperScene.Exists(name);
        }
        catch (AssetPathException e)
        {
            // Rethrown as ArgumentException so that Program reports it as a bad option, keeping
            // the cause as the inner exception.
            throw new ArgumentException($"Option '{option}': '{name}' is not a scene name ({e.Message})", e);
        }
        if (!exists)
            throw new ArgumentException($"Option '{option}': no scene file '{path}' (looked in '{AssetDatabase.GetFullPath(DeveloperScene.PathOf(name))}').");
        return name;
    }

    // The data folder: a folder or nothing yet; an empty value would silently mean the default folder.
    private static string DataFolder(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException($"Option '{option}' needs a folder, got an empty value.");
        string full = Path.GetFullPath(path);
        // A path that does not exist yet is accepted; only an existing file is refused.
        if (File.Exists(full))
            throw new ArgumentException($"Option '{option}': '{path}' is a file, not a folder.");
        return full;
    }

    private static string ExistingFile(string option, string path)
    {
        // File.Exists is also false for a folder or an empty string, so those get this message
        // too.
        if (!File.Exists(path))
            throw new ArgumentException($"Option '{option}': no file at '{path}'.");
        return Path.GetFullPath(path);
    }
}
