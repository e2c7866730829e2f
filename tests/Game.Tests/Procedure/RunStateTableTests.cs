/*
 * Drives a course stage through a table of command and state pairs and compares what follows as
 * one short string. Each row loads the course, forces a state by assignment, clears what was heard
 * so far, sends one command and runs 150 frames. The text is then built from the stage's recorded
 * statuses, its kick count and the car's components. xUnit makes a new instance for each row, so a
 * row starts on its own stage. The collection attribute keeps the test classes that share static
 * engine state from running side by side.
 */
namespace CrashCourse.Game.Tests.Procedure;

/// <summary>
/// Every command and event of the run in every state, on course 1 after its load: what the run state does next
/// (the changes heard, in order; "-" for none), whether the booster kicked the car and whether the nitrogen
/// controller was attached. Rows marked "mended" differ from the original rules on purpose.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class RunStateTableTests : IDisposable
{
    /// <summary>
    /// Built anew for each row and disposed after it, so kicks and attached components cannot leak
    /// from one row to the next.
    /// </summary>
    private readonly CourseStage stage = new();

    /// <summary>
    /// Stimuli a row can send. Some are hub events, some are track triggers and some are direct
    /// calls; Send holds the mapping.
    /// </summary>
    public enum Command
    {
        Touch,
        Launch,
        Destroy,
        Skip,
        Start,
        CarChange,
        Nitrogen,
        CarStopped,
    }

    /// <summary>
    /// Eight commands times seven states give 56 rows, and a new command or state needs its full
    /// set here. Evaluating is the state in which no command changes anything. CarStopped and
    /// Destroy differ in just one state: a stopped car ends even a Loading run, while Destroy is
    /// ignored there.
    /// </summary>
    public static TheoryData<Command, GameStatus, string> Rows => new()
    {
        { Command.Touch, GameStatus.Unknown, "-" },
        { Command.Touch, GameStatus.Loading, "-" },
        { Command.Touch, GameStatus.Ready, "CarEngineStarted" },
        { Command.Touch, GameStatus.CarEngineStarted, "-" },
        { Command.Touch, GameStatus.CarJumpOut, "-" },
        { Command.Touch, GameStatus.Evaluating, "-" },
        { Command.Touch, GameStatus.PartMergeReady, "-" },

        { Command.Launch, GameStatus.Unknown, "-" }, // mended
        { Command.Launch, GameStatus.Loading, "-" },
        { Command.Launch, GameStatus.Ready, "CarJumpOut +kick" },
        { Command.Launch, GameStatus.CarEngineStarted, "CarJumpOut +kick" },
        { Command.Launch, GameStatus.CarJumpOut, "- +kick" }, // a second kick in one run stays possible
        { Command.Launch, GameStatus.Evaluating, "-" }, // mended
        { Command.Launch, GameStatus.PartMergeReady, "-" }, // mended

        { Command.Destroy, GameStatus.Unknown, "Evaluating" },
        { Command.Destroy, GameStatus.Loading, "-" },
        { Command.Destroy, GameStatus.Ready, "Evaluating" },
        { Command.Destroy, GameStatus.CarEngineStarted, "Evaluating" },
        { Command.Destroy, GameStatus.CarJumpOut, "Evaluating" },
        { Command.Destroy, GameStatus.Evaluating, "-" },
        { Command.Destroy, GameStatus.PartMergeReady, "Evaluating" },

        { Command.Skip, GameStatus.Unknown, "-" },
        { Command.Skip, GameStatus.Loading, "-" },
        { Command.Skip, GameStatus.Ready, "-" },
        { Command.Skip, GameStatus.CarEngineStarted, "Loading>Ready" },
        { Command.Skip, GameStatus.CarJumpOut, "Evaluating" },
        { Command.Skip, GameStatus.Evaluating, "-" },
        { Command.Skip, GameStatus.PartMergeReady, "-" },

        { Command.Start, GameStatus.Unknown, "-" },
        { Command.Start, GameStatus.Loading, "-" },
        { Command.Start, GameStatus.Ready, "-" },
        { Command.Start, GameStatus.CarEngineStarted, "-" },
        { Command.Start, GameStatus.CarJumpOut, "-" },
        { Command.Start, GameStatus.Evaluating, "-" },
        { Command.Start, GameStatus.PartMergeReady, "Loading>Ready" },

        { Command.CarChange, GameStatus.Unknown, "-" }, // mended
        { Command.CarChange, GameStatus.Loading, "-" }, // mended
        { Command.CarChange, GameStatus.Ready, "Loading>Ready" }, // mended: level 1 ends Ready
        { Command.CarChange, GameStatus.CarEngineStarted, "-" }, // mended
        { Command.CarChange, GameStatus.CarJumpOut, "-" }, // mended
        { Command.CarChange, GameStatus.Evaluating, "-" }, // mended
        { Command.CarChange, GameStatus.PartMergeReady, "Loading>Ready" }, // mended: level 1 ends Ready

        { Command.Nitrogen, GameStatus.Unknown, "-" }, // mended
        { Command.Nitrogen, GameStatus.Loading, "-" },
        { Command.Nitrogen, GameStatus.Ready, "- +nitrogen" },
        { Command.Nitrogen, GameStatus.CarEngineStarted, "- +nitrogen" },
        { Command.Nitrogen, GameStatus.CarJumpOut, "- +nitrogen" },
        { Command.Nitrogen, GameStatus.Evaluating, "-" }, // mended
        { Command.Nitrogen, GameStatus.PartMergeReady, "-" }, // mended

        { Command.CarStopped, GameStatus.Unknown, "Evaluating" },
        { Command.CarStopped, GameStatus.Loading, "Evaluating" },
        { Command.CarStopped, GameStatus.Ready, "Evaluating" },
        { Command.CarStopped, GameStatus.CarEngineStarted, "Evaluating" },
        { Command.CarStopped, GameStatus.CarJumpOut, "Evaluating" },
        { Command.CarStopped, GameStatus.Evaluating, "-" },
        { Command.CarStopped, GameStatus.PartMergeReady, "Evaluating" },
    };

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Builds the heard text in the order status changes, kick, nitrogen. Launch in CarJumpOut
    /// changes no status but kicks, so it gives "-" plus " +kick", or "- +kick"; a reload gives
    /// "Loading&gt;Ready".
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_command_in_each_state(Command command, GameStatus state, string expected)
    {
        // The real load has to finish first, so that a car exists and later frames do not add
        // status changes of their own.
        stage.EnterUntilReady();
        // The state is set directly, not reached by play, so a row for Loading has no load under
        // way behind it.
        stage.Procedure.CurrentGameStatus = state;
        stage.RunFrames();
        // Drops the changes caused by loading and by forcing the state; without this they would
        // stand in front of the command's own.
        stage.Statuses.Clear();

        Send(command);
        // Long enough for a restarted course to pass through Loading and be Ready again, which the
        // "Loading>Ready" rows depend on.
        stage.RunFrames(150);

        string heard = stage.Statuses.Count == 0 ? "-" : string.Join(">", stage.Statuses);
        // Kicks are tested for presence only, so two kicks from one command read the same as one.
        if (stage.Kicks > 0)
            heard += " +kick";
        if (stage.Car.ContainComponent(EntityComponentID.CarNitrogenController))
            heard += " +nitrogen";
        Assert.Equal(expected, heard);
    }

    /// <summary>
    /// Has no default branch: a command without a case sends nothing, and its "-" rows would then
    /// pass without testing anything.
    /// </summary>
    private static void Send(Command command)
    {
        switch (command)
        {
            case Command.Touch:
                CourseStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
                break;
            case Command.Launch:
                CourseStage.FireTrigger(GameTriggerType.StartAcceleration);
                break;
            case Command.Destroy:
                CourseStage.FireTrigger(GameTriggerType.Destroy);
                break;
            case Command.Nitrogen:
                CourseStage.FireTrigger(GameTriggerType.EnableNitrogen);
                break;
            case Command.CarStopped:
                CourseStage.Hub.Fire(null, OnCarStoppedEventArgs.Create());
                break;
            case Command.Skip:
                CommonUtility.SkipGame();
                break;
            case Command.Start:
                CommonUtility.StartGame();
                break;
            case Command.CarChange:
                // Picks level 1, on which the notes in the CarChange rows rest: the reload ends in
                // Ready.
                CommonUtility.TryCar(1);
                break;
        }
    }
}
