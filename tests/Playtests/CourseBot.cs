using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// What the course playtests share: a save seeded on a course, a copy of a data folder kept between runs, and a
/// held run from the ready screen to the evaluation.
/// </summary>
internal static class CourseBot
{
    /// <summary>The part types a car equips.</summary>
    public static readonly PartType[] PartTypes = [PartType.wheel, PartType.engine, PartType.turbo];

    /// <summary>
    /// A save on course <paramref name="course"/> of <paramref name="table"/>: unlocked and current, the guides done,
    /// every equipped part at <paramref name="partLevel"/>; <paramref name="change"/> edits it further.
    /// </summary>
    public static void Seed(GameSession session, int course, string table, int partLevel, Action<GameDataSystem>? change = null)
    {
        session.ChangeSave(data => data.LevelTableName = table);
        session.ChangeSave(data =>
        {
            data.UnlockedMaxMapLevel = course;
            data.CurrentMapLevel = course;
            data.FirstGuided = true;
            data.SecondGuided = true;
            data.MergeCount = 7;
            data.PurchaseGuideCount = 5;
            foreach (PartType type in PartTypes)
                data.RecordCurrentPropertyLevel(type, partLevel);
            change?.Invoke(data);
        });
    }

    /// <summary>From the ready screen: holds through the run until the evaluation form opens (90 s at the most); its result.</summary>
    public static EvaluationForm.OpenParameter HoldToEvaluation(GameSession session)
    {
        session.HoldThroughTheRun();
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * GameSession.FramesPerSecond, "the run was never evaluated");
        return UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.CurrentOpenParameter!;
    }

    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>.</summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
