namespace CrashCourse.Game;

/// <summary>Where the procedure reaches the garage, which is not in the game yet.</summary>
public sealed partial class ProcedureGame
{
    // The garage tail (board, part display, PartMergeSystem, garage form, control form, guides) is not built yet,
    // so a course above level 1 cannot come up: the load ends here, on the error overlay.
    private static void GarageTailNotInGameYet(int level) =>
        throw new GameLogicException(string.Format(
            CultureInfo.InvariantCulture,
            "map level {0} opens the garage (Merge, PartMergeSystem, MergeForm, ShowGuide), which is not in the game yet",
            level));

    // The start flow ends the garage board first; there is no board yet.
    private static void GarageBoardNotInGameYet(string operation) =>
        Log.Info($"Merge (the garage board) is not in the game yet; {operation} is skipped.");
}
