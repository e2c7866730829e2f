namespace CrashCourse.Game;

/// <summary>The garage's tutorial guides.</summary>
public sealed partial class ProcedureGame
{
    /// <summary>The guide sequence of a garage visit: the forced first and second guides, else a weak hint.</summary>
    public Task ShowGuide() => Task.CompletedTask;

    /// <summary>A weak drag hint; true when one was drawn.</summary>
    public bool ShowWeakMergeGuide() => false;
}
