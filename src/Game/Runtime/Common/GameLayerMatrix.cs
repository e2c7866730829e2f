using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// The game's physics layer matrix. A held car (parts on <see cref="GameLayer.Void"/>) meets no solid, only the
/// course's trigger volumes; a free car (<see cref="GameLayer.Car"/>) meets the course and the triggers. The car's
/// own trigger (<see cref="GameLayer.CarTrigger"/>) meets nothing: it is found by overlap queries only. The garage
/// layers (board slots, board parts, the car's equip labels) meet nothing either: touch rays find them. Other pairs
/// keep the engine's default (they collide). Applying it twice changes nothing.
/// </summary>
public static class GameLayerMatrix
{
    private static readonly int[] GarageLayers = [GameLayer.MergeStage, GameLayer.MergePart, GameLayer.MergeUseStage];

    private static readonly int[] CarTriggerLayers =
    [
        GameLayer.CameraSwitchTrigger,
        GameLayer.GameTrigger,
        GameLayer.Trampoline,
        GameLayer.CarDestroyer,
        GameLayer.Booster,
    ];

    /// <summary>Writes the matrix into the engine; takes effect at the next physics step.</summary>
    public static void Apply()
    {
        for (int layer = 0; layer < 32; layer++)
        {
            Set(GameLayer.Void, layer, IsCarTriggerLayer(layer));
            Set(GameLayer.CarTrigger, layer, false);
            for (int i = 0; i < GarageLayers.Length; i++)
                Set(GarageLayers[i], layer, false);
        }
    }

    // Unchanged pairs are left alone, so a repeat does not make the world re-check its contacts.
    private static void Set(int a, int b, bool collide)
    {
        if (PhysicsLayers.GetCollision(a, b) != collide)
            PhysicsLayers.SetCollision(a, b, collide);
    }

    /// <summary>Whether a held car's parts meet <paramref name="layer"/>: the trigger layers only.</summary>
    public static bool IsCarTriggerLayer(int layer) => Array.IndexOf(CarTriggerLayers, layer) >= 0;
}
