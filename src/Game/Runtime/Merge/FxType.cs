/*
 * Gives each garage effect a fixed number.
 */
namespace CrashCourse.Game;

/// <summary>The garage effects.</summary>
public enum FxType
{
    Purchase = 0,
    OnSpace = 1,
    Merge = 2,
    Star = 3,
    CarTip = 4,
    CarMerge = 5,
    /// <summary>
    /// Not zero, so an unset field reads as Purchase.
    /// </summary>
    None = 6,
}
