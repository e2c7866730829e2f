/*
 * Names the layer numbers that code compares with an object's Layer and that GameLayerMask uses as
 * bit positions. Each must therefore stay within 0 to 31 and be unique, and must match the numbers
 * stored on objects.
 */
namespace CrashCourse.Game;

/// <summary>The physics layers scene objects and entity assets are put on.</summary>
public static class GameLayer
{
    public const int Default = 0;

    public const int UI = 5;

    public const int CameraSwitchTrigger = 8;

    public const int CarTrigger = 9;

    public const int Booster = 10;

    public const int ObstacleGroup = 11;

    public const int Car = 12;

    public const int End = 13;

    public const int GameTrigger = 14;

    public const int Void = 15;

    public const int Trampoline = 16;

    public const int CarDestroyer = 17;

    public const int Sheep = 18;

    public const int MergeStage = 19;

    public const int MergePart = 20;

    public const int MergeUseStage = 21;

    public const int WorldUI = 22;
}
