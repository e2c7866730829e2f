using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// The part pool of the board: the parent of every pooled part, and the templates in part-table order. The pool only
/// grows; a recycled part is hidden under the controller and handed out again for the same <see cref="PartInfo"/>.
/// </summary>
public sealed class MergePartController : Behaviour
{
    [NonSerialized]
    internal List<MergePart> mergePartList = new();
    [NonSerialized]
    internal List<MergePart> mergePartTemplateList = new();
    [NonSerialized]
    private GameObject? templateHolder;

    /// <summary>Every part copy made so far.</summary>
    public List<MergePart> MergePartList => mergePartList;

    /// <summary>The templates, in part-table order.</summary>
    public List<MergePart> MergePartTemplateList => mergePartTemplateList;

    /// <summary>
    /// Loads the template of every part-table row ("Merge/" + its path), one after another, unless templates are
    /// there already. Each template is kept as an inactive object under the controller and copied from there. A load
    /// that fails faults the task with the file's name.
    /// </summary>
    public async Task InitParts()
    {
        if (mergePartTemplateList.Count > 0)
            return;
        mergePartTemplateList.Clear();
        mergePartList.Clear();
        PartTable.Value[] rows = PartTable.values ?? [];
        for (int i = 0; i < rows.Length; i++)
        {
            string path = "Merge/" + rows[i].Path + AssetPathUtility.ObjectTemplateExtension;
            ObjectTemplate template = await ResourceUtility.LoadAssetAsync<ObjectTemplate>(path);
            GameObject copy = template.Instantiate(GameObject.Scene, TemplateHolder().Transform);
            MergePart part = copy.GetComponent<MergePart>() ?? throw new GameLogicException(
                $"The garage part template 'Assets/Game/{path}' (Part table row {rows[i].Id}) has no MergePart on its root.");
            mergePartTemplateList.Add(part);
        }
    }

    /// <summary>Whether a template gives parts of <paramref name="partInfo"/>.</summary>
    public bool HasTemplate(PartInfo partInfo) => FindTemplate(partInfo) is not null;

    /// <summary>
    /// A part of <paramref name="partInfo"/>, marked in use, labelled for the course's maximum of its type: a free
    /// pooled copy, else a new hidden copy of its template; none when no template gives that part.
    /// </summary>
    public MergePart? GetAMergePart(PartInfo partInfo)
    {
        int max = GameDataSystem.Get() is { } data ? TableUtility.GetMaxPartLevel(partInfo.type, data.CurrentMapLevel) : 0;
        for (int i = 0; i < mergePartList.Count; i++)
        {
            MergePart pooled = mergePartList[i];
            if (pooled.Exists() && !pooled.isUsing && pooled.info.IsEqualed(partInfo))
            {
                pooled.isUsing = true;
                pooled.SetMaxLevel(max == partInfo.level);
                return pooled;
            }
        }
        MergePart? template = FindTemplate(partInfo);
        if (template is null)
            return null;
        MergePart copy = EngineObject.Instantiate(template, Transform);
        copy.GameObject.SetActive(false);
        copy.isUsing = true;
        mergePartList.Add(copy);
        copy.SetMaxLevel(max == partInfo.level);
        return copy;
    }

    /// <summary>Hides the part, puts it back under the controller at the origin with unit scale, and frees it.</summary>
    public void RecycleAPart(MergePart mergePart)
    {
        ArgumentNullException.ThrowIfNull(mergePart);
        mergePart.GameObject.SetActive(false);
        Transform part = mergePart.Transform;
        part.SetParent(Transform, false);
        part.LocalPosition = Vector3.Zero;
        part.LocalRotation = Quaternion.Identity;
        part.LocalScale = Vector3.One;
        mergePart.isUsing = false;
    }

    /// <summary>Where a part of <paramref name="partInfo"/> would come from, for log lines.</summary>
    internal static string TemplatePathOf(PartInfo partInfo)
    {
        PartTable.Value[] rows = PartTable.values ?? [];
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i].PartType == partInfo.type.ToString() && rows[i].Level == partInfo.level)
                return "Assets/Game/Merge/" + rows[i].Path + AssetPathUtility.ObjectTemplateExtension;
        }
        return "no Part table row";
    }

    private MergePart? FindTemplate(PartInfo partInfo)
    {
        for (int i = 0; i < mergePartTemplateList.Count; i++)
        {
            MergePart template = mergePartTemplateList[i];
            if (template.Exists() && template.info.IsEqualed(partInfo))
                return template;
        }
        return null;
    }

    private GameObject TemplateHolder()
    {
        if (!templateHolder.Exists())
        {
            templateHolder = new GameObject("Templates", GameObject.Scene);
            templateHolder.SetActive(false);
            templateHolder.Transform.SetParent(Transform, false);
        }
        return templateHolder!;
    }
}
