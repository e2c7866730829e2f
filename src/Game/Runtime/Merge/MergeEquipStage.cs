using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// One of the car's garage equip stages: it holds the equipped part of its <see cref="type"/>, hidden at its root
/// (the car model shows the part itself), and writes the equipped level to the save. The garage board fills it.
/// </summary>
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

    /// <summary>
    /// Equips <paramref name="mergePart"/>: parked hidden at the root, the label shows its level ("LV.Max" at the
    /// course maximum), and the save records the level of this type, which recomputes the engine and boost levels.
    /// </summary>
    public void EquipPart(MergePart mergePart)
    {
        ArgumentNullException.ThrowIfNull(mergePart);
        Transform partTransform = mergePart.Transform;
        partTransform.SetParent(root.Exists() ? root : Transform, false);
        partTransform.LocalPosition = Vector3.Zero;
        partTransform.LocalRotation = Quaternion.Identity;
        partTransform.LocalScale = Vector3.One;
        mergePart.GameObject.SetActive(false);
        part = mergePart;
        if (levelText.Exists())
        {
            levelText!.Text = mergePart.isMaxLevel
                ? "LV.Max"
                : string.Format(CultureInfo.InvariantCulture, "LV.{0}", mergePart.info.level);
        }
        GameDataSystem.Get()?.RecordCurrentPropertyLevel(type, mergePart.info.level);
    }

    /// <summary>Same type and the equipped level lower than the part's. Nothing calls it.</summary>
    public bool CanUsePart(MergePart? mergePart) =>
        mergePart is not null && mergePart.info.type == type && part is not null && part.info.level < mergePart.info.level;

    /// <summary>Hides the stage. Nothing calls it.</summary>
    public void InGuide() => GameObject.SetActive(false);

    /// <summary>Shows the stage. Nothing calls it.</summary>
    public void OutGuide() => GameObject.SetActive(true);

    /// <summary>Does nothing. Nothing calls it.</summary>
    public void PlayUpdateFx()
    {
    }
}
