using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// A recycling list for a scroll view: only the rows in (or just at the edge of) the viewport have an object, laid
/// top-down in the content; rows that scroll out go back to a pool and come back for other indexes. The template is
/// copied under the content when the pool is empty. The content's anchored y is read each frame (Update), so a
/// scroll shows its rows in the frame after it moved. Sizes are canvas units.
/// </summary>
public sealed partial class ScrollListEnhancement : Behaviour
{
    private readonly LinkedList<IItem> allItems = new();
    private readonly List<IItem> itemPool = new();
    private readonly Stack<LinkedListNode<IItem>> freeNodes = new();
    private Vector2 itemSize = new(100f, 100f);
    private Layout layout = Layout.ListTopDown;
    private Padding padding = new();
    private float space;
    private RectTransform? scrollViewRoot;
    private RectTransform? scrollContentRoot;
    private RectTransform? listTemplateRectTransform;
    private int itemCount;
    private int currentItemStartIndex;
    private Action<IItem>? onItemCreated;

    /// <summary>A row's size; only the height is used for the layout.</summary>
    public Vector2 ItemSize
    {
        get => itemSize;
        set => itemSize = value;
    }

    /// <summary>The gap between rows.</summary>
    public float Space
    {
        get => space;
        set => space = value;
    }

    public Padding ListPadding
    {
        get => padding;
        set => padding = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Layout ListLayout => layout;

    /// <summary>The viewport. Set before the object wakes.</summary>
    public RectTransform? ScrollViewRoot
    {
        get => scrollViewRoot;
        set => scrollViewRoot = value;
    }

    /// <summary>The moving content, anchored at the viewport's top. Set before the object wakes.</summary>
    public RectTransform? ScrollContentRoot
    {
        get => scrollContentRoot;
        set => scrollContentRoot = value;
    }

    /// <summary>The row template (it is deactivated when the list wakes). Set before the object wakes.</summary>
    public RectTransform? ListTemplateRectTransform
    {
        get => listTemplateRectTransform;
        set => listTemplateRectTransform = value;
    }

    public int ItemCount => itemCount;

    /// <summary>The index of the first visible row as of the last pass.</summary>
    public int CurrentItemStartIndex => currentItemStartIndex;

    /// <summary>The visible rows in index order, from <see cref="CurrentItemStartIndex"/>.</summary>
    internal LinkedList<IItem> AllItems => allItems;

    /// <summary>Rows released and waiting for reuse.</summary>
    internal List<IItem> ItemPool => itemPool;

    /// <summary>Called once for each new row object, before its <see cref="IItem.OnSpawn"/>.</summary>
    public void BindCallback(Action<IItem>? onCreated) => onItemCreated = onCreated;

    /// <summary>Sets the number of rows (negative counts as 0), sizes the content and updates the visible rows now.</summary>
    public void RefreshItemCount(int count)
    {
        RectTransform content = Require(scrollContentRoot, nameof(scrollContentRoot));
        RectTransform view = Require(scrollViewRoot, nameof(scrollViewRoot));
        itemCount = Math.Max(count, 0);
        // The requested count, also a negative one, sizes the content.
        float height = padding.Top + itemSize.Y * count + space * (count - 1) + padding.Bottom;
        content.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, view.Rect.Width);
        content.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, height);
        UpdateVisibleItems();
    }

    /// <summary>The first row at or below the viewport's top edge, clamped to the rows.</summary>
    public int CalculateVisibleItemStartIndex()
    {
        float y = Require(scrollContentRoot, nameof(scrollContentRoot)).AnchoredPosition.Y;
        int start = (int)MathF.Floor((y - padding.Top) / Step());
        return Math.Max(0, Math.Min(start, itemCount - 1));
    }

    /// <summary>The row at the viewport's bottom edge (one past the last partly visible row when the edge falls between rows), at most the last row.</summary>
    public int CalculateVisibleItemEndIndex()
    {
        float y = Require(scrollContentRoot, nameof(scrollContentRoot)).AnchoredPosition.Y;
        float viewHeight = Require(scrollViewRoot, nameof(scrollViewRoot)).Rect.Height;
        int end = (int)MathF.Ceiling((y + viewHeight - padding.Top) / Step());
        return Math.Min(end, itemCount - 1);
    }

    /// <summary>The anchored position of row <paramref name="itemIndex"/> in the content.</summary>
    public Vector2 CalculateItemPosition(int itemIndex) =>
        new(padding.Left, -(padding.Top + (space + itemSize.Y) * itemIndex));

    /// <summary>A pooled row (the last released) or a new copy of the template, active.</summary>
    public IItem GetItem()
    {
        IItem item;
        if (itemPool.Count > 0)
        {
            int last = itemPool.Count - 1;
            item = itemPool[last];
            itemPool.RemoveAt(last);
        }
        else
        {
            RectTransform template = Require(listTemplateRectTransform, nameof(listTemplateRectTransform));
            RectTransform content = Require(scrollContentRoot, nameof(scrollContentRoot));
            GameObject copy = Instantiate(template.GameObject, content.Transform);
            copy.SetActive(true);
            IItem? created = copy.GetComponent<IItem>();
            if (created is null)
            {
                DestroyImmediate(copy);
                throw new GameLogicException("game object " + copy.Name + " have no component: IItem");
            }
            item = created;
            onItemCreated?.Invoke(item);
            item.OnSpawn();
        }
        item.RootRectTransform.GameObject.SetActive(true);
        return item;
    }

    /// <summary>Hides the row and keeps it for reuse.</summary>
    public void ReleaseItem(IItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.RootRectTransform.GameObject.SetActive(false);
        itemPool.Add(item);
    }

    protected override void Awake()
    {
        if (listTemplateRectTransform is null)
        {
            Log.Error($"ScrollListEnhancement on '{GameObject.Path}': listTemplateRectTransform is not set.");
            return;
        }
        listTemplateRectTransform.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (scrollContentRoot is null || scrollViewRoot is null)
            return;
        UpdateVisibleItems();
    }

    /// <summary>Releases the rows that left the window [start, end] and fills it from both ends.</summary>
    private void UpdateVisibleItems()
    {
        if (itemCount == 0)
        {
            for (LinkedListNode<IItem>? node = allItems.First; node is not null; node = node.Next)
            {
                node.Value.OnInvisible();
                ReleaseItem(node.Value);
            }
            while (allItems.First is { } first)
                RemoveNode(first);
            return;
        }
        int start = CalculateVisibleItemStartIndex();
        int end = CalculateVisibleItemEndIndex();
        int index = currentItemStartIndex;
        for (LinkedListNode<IItem>? node = allItems.First; node is not null; index++)
        {
            LinkedListNode<IItem>? next = node.Next;
            if (index < start || index > end)
            {
                IItem item = node.Value;
                item.OnInvisible();
                RemoveNode(node);
                ReleaseItem(item);
            }
            node = next;
        }
        if (start < currentItemStartIndex)
        {
            // Capped at end: after a jump of more than a window (or a shorter list) the old start lies past it.
            for (int i = Math.Min(currentItemStartIndex - 1, end); i >= start; i--)
                allItems.AddFirst(TakeNode(ShowItem(i)));
        }
        currentItemStartIndex = start;
        for (int i = start + allItems.Count; i <= end; i++)
            allItems.AddLast(TakeNode(ShowItem(i)));
    }

    private IItem ShowItem(int index)
    {
        IItem item = GetItem();
        item.RootRectTransform.AnchoredPosition = CalculateItemPosition(index);
        item.OnVisible(index);
        return item;
    }

    private LinkedListNode<IItem> TakeNode(IItem item)
    {
        if (freeNodes.Count == 0)
            return new LinkedListNode<IItem>(item);
        LinkedListNode<IItem> node = freeNodes.Pop();
        node.Value = item;
        return node;
    }

    private void RemoveNode(LinkedListNode<IItem> node)
    {
        allItems.Remove(node);
        freeNodes.Push(node);
    }

    private float Step()
    {
        float step = itemSize.Y + space;
        if (!(step > 0f))
            throw new GameLogicException($"ScrollListEnhancement on '{GameObject.Path}': itemSize.y + space must be above 0, got {step}.");
        return step;
    }

    private T Require<T>(T? value, string field)
        where T : class =>
        value ?? throw new GameLogicException($"ScrollListEnhancement on '{GameObject.Path}': {field} is not set.");
}
