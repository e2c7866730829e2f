/*
 * Joins the recipe lists of the family classes into one list, in the order written.
 */
namespace CrashCourse.Tools.Art;

/// <summary>Every sprite the tool draws, grouped by family folder.</summary>
public static class SpriteSheet
{
    /// <summary>
    /// A recipe added to a listed family arrives by itself; a new family class needs its own line.
    /// </summary>
    public static readonly IReadOnlyList<SpriteRecipe> All =
    [
        .. BasicSprites.All,
        .. ButtonSprites.All,
        .. IconSprites.All,
        .. LoadingSprites.All,
        .. MainFormSprites.All,
        .. InGameSprites.All,
        .. EvaluationSprites.All,
        .. MergeFormSprites.All,
        .. RewardFormSprites.All,
        .. ChoiceFormSprites.All,
        .. PartSprites.All,
        .. SettingFormSprites.All,
    ];
}
