namespace CrashCourse.Game;

/// <summary>One of the car's garage equip stages: it holds the equipped part of its <see cref="type"/>. The garage board fills it.</summary>
public class MergeEquipStage : Behaviour
{
    public PartType type = PartType.none;
}
