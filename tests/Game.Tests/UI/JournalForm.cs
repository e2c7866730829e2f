/*
 * Records the order in which a form and its sub-panels receive their lifecycle hooks, so tests can
 * compare it as plain text. Each override calls its base first and writes afterwards, so whatever
 * the base call records itself comes earlier in the journal. A form and the elements added through
 * AddElement append to one shared list, which puts their entries in a single sequence. ThrowIn
 * lets a form hook fail on demand.
 */
namespace CrashCourse.Game.Tests.UI;

/// <summary>A form that writes its hooks, after the base ones, to a shared journal as "Name.Hook(argument)".</summary>
internal sealed class JournalForm : UIFormLogic
{
    public List<string> Journal { get; set; } = new();

    /// <summary>The hook that throws after its base work.</summary>
    public string? ThrowIn { get; set; }

    /// <summary>Adds a sub-panel on a child object that writes to the same journal.</summary>
    public JournalElement AddElement(string name)
    {
        var child = new GameObject(name, GameObject.Scene);
        child.Transform.SetParent(Transform, false);
        JournalElement element = child.AddComponent<JournalElement>();
        // The element gets the form's current list, so set the form's Journal before adding
        // elements; a list assigned later would not reach them.
        element.Journal = Journal;
        AllStaticElements.Add(element);
        return element;
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Records the type name of the user data, unlike OnOpen, which records its value. Null
        // leaves the brackets empty.
        Write(nameof(OnInit), userData?.GetType().Name);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Write(nameof(OnOpen), userData);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        // The shutdown flag and user data are not recorded, so the entry is the same for either
        // kind of close.
        Write(nameof(OnClose), null);
    }

    protected override void OnRecycle()
    {
        base.OnRecycle();
        Write(nameof(OnRecycle), null);
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup, int sortingOrder)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup, sortingOrder);
        Write(nameof(OnDepthChanged), sortingOrder);
    }

    private void Write(string hook, object? argument)
    {
        // The entry is added before the throw, so a hook that fails still appears in the journal.
        // ThrowIn must equal the method name, such as "OnOpen".
        Journal.Add($"{GameObject.Name}.{hook}({argument})");
        if (ThrowIn == hook)
            throw new InvalidOperationException("form hook failed on purpose");
    }
}

/// <summary>A sub-panel that writes its hooks to its form's journal.</summary>
internal sealed class JournalElement : StaticUIElement
{
    public List<string> Journal { get; set; } = new();

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Written after the base call to show which owner the element has by then; without one the
        // text ends in "owner " and a bracket.
        Journal.Add($"{GameObject.Name}.OnInit(owner {OwnerForm?.GameObject.Name})");
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Journal.Add($"{GameObject.Name}.OnOpen({userData})");
    }

    public override void OnClose()
    {
        base.OnClose();
        Journal.Add($"{GameObject.Name}.OnClose()");
    }

    public override void OnDepthChanged(int sortingOrder)
    {
        base.OnDepthChanged(sortingOrder);
        Journal.Add($"{GameObject.Name}.OnDepthChanged({sortingOrder})");
    }
}
