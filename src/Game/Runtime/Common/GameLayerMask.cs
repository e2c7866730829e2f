/*
 * Turns each layer number into a single-bit mask for physics queries, such as the ground rays of
 * CarStickOnRoad. Masks can be joined with | to hit several layers, but must not be used where a
 * layer number is expected.
 */
namespace CrashCourse.Game;

/// <summary>Ray-cast and overlap masks: 1 shifted left by each <see cref="GameLayer"/>.</summary>
public static class GameLayerMask
{
    /// <summary>
    /// Layer 0 still needs a bit: 1 &lt;&lt; 0 is 1, whereas a mask of 0 would select no layer.
    /// </summary>
    public const int Default = 1 << GameLayer.Default;

    public const int UI = 1 << GameLayer.UI;

    public const int CameraSwitchTrigger = 1 << GameLayer.CameraSwitchTrigger;

    public const int CarTrigger = 1 << GameLayer.CarTrigger;

    public const int Booster = 1 << GameLayer.Booster;

    public const int ObstacleGroup = 1 << GameLayer.ObstacleGroup;

    public const int Car = 1 << GameLayer.Car;

    /// <summary>
    /// Layer 13 gives 8192.
    /// </summary>
    public const int End = 1 << GameLayer.End;

    public const int GameTrigger = 1 << GameLayer.GameTrigger;

    public const int Void = 1 << GameLayer.Void;

    public const int Trampoline = 1 << GameLayer.Trampoline;

    public const int CarDestroyer = 1 << GameLayer.CarDestroyer;

    public const int Sheep = 1 << GameLayer.Sheep;

    public const int MergeStage = 1 << GameLayer.MergeStage;

    public const int MergePart = 1 << GameLayer.MergePart;

    public const int MergeUseStage = 1 << GameLayer.MergeUseStage;

    public const int WorldUI = 1 << GameLayer.WorldUI;
}
