using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// A car part on the garage board: a template of the part table or a pooled copy of one. Its views set the layer of
/// its direct children, its renderer's material list (its own materials plus outline materials) and its labels.
/// </summary>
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

    /// <summary>Handed out by the pool and not recycled since.</summary>
    public bool IsUsing => isUsing;

    /// <summary>Whether the part was the course's highest level of its type when the pool handed it out.</summary>
    public bool IsMaxLevel => isMaxLevel;

    /// <summary>Labels read "LV.Max" when <paramref name="isMaxLevel"/>, else "LV." and the level.</summary>
    public void SetMaxLevel(bool isMaxLevel)
    {
        string label = isMaxLevel ? "LV.Max" : string.Format(CultureInfo.InvariantCulture, "LV.{0}", info.level);
        for (int i = 0; i < levelTextList.Count; i++)
        {
            if (levelTextList[i].Exists())
                levelTextList[i].Text = label;
        }
        this.isMaxLevel = isMaxLevel;
    }

    /// <summary>The board view: direct children on the slot layer, the green outline, the level badge, full labels.</summary>
    public void SetNormalView()
    {
        SetChildrenLayer(GameLayer.MergeStage);
        SetMaterials(outlineGreen, null);
        if (normalLevel.Exists())
            normalLevel!.SetActive(true);
        SetTextAlpha(1f);
    }

    /// <summary>Sets the alpha of every level label.</summary>
    public void SetTextAlpha(float alpha)
    {
        for (int i = 0; i < levelTextList.Count; i++)
        {
            TextMesh label = levelTextList[i];
            if (label.Exists())
                label.Color = label.Color.WithAlpha(alpha);
        }
    }

    /// <summary>Puts the part 0.2 above <paramref name="position"/> (world).</summary>
    public void TouchMove(Vector3 position)
    {
        Transform.Position = position + new Vector3(0f, 0.2f, 0f);
    }

    /// <summary>The view on the car: direct children on the equip layer, white outline and colour mask, no badge. Nothing calls it.</summary>
    public void SetUsingView()
    {
        SetChildrenLayer(GameLayer.MergeUseStage);
        SetMaterials(outlineWhite, outlineColorMask);
        if (normalLevel.Exists())
            normalLevel!.SetActive(false);
        SetTextAlpha(1f);
    }

    /// <summary>Its own materials only and faded labels. Nothing calls it.</summary>
    public void SetDefaultView()
    {
        SetMaterials(null, null);
        SetTextAlpha(0.2f);
    }

    /// <summary>Every descendant on the default layer. Nothing calls it.</summary>
    public void InMergeGuide() => SetDescendantsLayer(Transform, GameLayer.Default);

    /// <summary>Every descendant back on the slot layer. Nothing calls it.</summary>
    public void OutMergeGuide() => SetDescendantsLayer(Transform, GameLayer.MergeStage);

    /// <summary>Refills the labels with every text label under the part. Nothing calls it.</summary>
    public void SetText()
    {
        levelTextList.Clear();
        var found = new List<TextMesh>();
        GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].GameObject != GameObject)
                levelTextList.Add(found[i]);
        }
    }

    protected override void Awake()
    {
        defaultMaterials.Clear();
        if (!render.Exists())
            return;
        Material?[] materials = render!.SharedMaterials;
        for (int i = 0; i < materials.Length; i++)
        {
            if (materials[i] is { } material)
                defaultMaterials.Add(material);
        }
    }

    private void SetMaterials(Material? first, Material? second)
    {
        if (!render.Exists())
            return;
        int count = defaultMaterials.Count + (first is null ? 0 : 1) + (second is null ? 0 : 1);
        var materials = new Material?[count];
        for (int i = 0; i < defaultMaterials.Count; i++)
            materials[i] = defaultMaterials[i];
        int next = defaultMaterials.Count;
        if (first is not null)
            materials[next++] = first;
        if (second is not null)
            materials[next] = second;
        render!.SharedMaterials = materials;
    }

    private void SetChildrenLayer(int layer)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.Layer = layer;
    }

    private static void SetDescendantsLayer(Transform parent, int layer)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            child.GameObject.Layer = layer;
            SetDescendantsLayer(child, layer);
        }
    }
}
