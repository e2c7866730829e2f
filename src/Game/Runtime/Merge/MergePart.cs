using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>A car part on the garage board: a template of the part table or a pooled copy of one.</summary>
public sealed class MergePart : Behaviour
{
    internal PartInfo info;
    internal MeshRenderer? render = null;
    internal Material? outlineGreen = null;
    internal Material? outlineWhite = null;
    internal Material? outlineColorMask = null;
    internal GameObject? normalLevel = null;
    internal List<TextMesh> levelTextList = new();

    [NonSerialized]
    internal bool isUsing;
    [NonSerialized]
    internal List<Material> defaultMaterials = new();
    [NonSerialized]
    internal bool isMaxLevel;

    public PartInfo PartStatus => info;
}
