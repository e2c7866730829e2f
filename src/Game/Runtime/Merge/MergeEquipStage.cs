using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>One of the car's garage equip stages: it holds the equipped part of its <see cref="type"/>. The garage board fills it.</summary>
public class MergeEquipStage : Behaviour
{
    public PartType type = PartType.none;
    internal Transform? root = null;
    internal List<Transform> detectList = new();
    internal TextMesh? levelText = null;
    // Authoring only: nothing plays them.
    internal List<ParticleSystem> particleList = new();

    [NonSerialized]
    internal MergePart? part;

    public MergePart? Part => part;

    public Transform? Root => root;

    /// <summary>Drop points on the car: a part dropped within 2 units of one of them is offered to this stage.</summary>
    public List<Transform> DetectList => detectList;
}
