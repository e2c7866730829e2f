using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.UI;

/// <summary>
/// A named stack of open forms with a depth. The newest (or refocused) form is on top; each form's depth in the
/// group runs from 1 at the bottom to <see cref="UIFormCount"/> at the top and is renumbered on every open, close,
/// refocus and depth change, each form told through <c>OnDepthChanged</c> only when its numbers changed. Every form
/// but the top one is covered (<c>OnCover</c> when that starts, <c>OnReveal</c> when it ends); every form below one
/// opened with the pause-covered flag is paused (<c>OnCover</c> then <c>OnPause</c>; <c>OnResume</c> then
/// <c>OnReveal</c> when that ends). A form that just opened on top is neither covered nor paused, and a closing form
/// gets only its close hook. Its root object lives in the launch scene.
/// </summary>
public sealed class UIGroup
{
    private const int MaxRefreshPasses = 16;

    private readonly List<UIForm> forms = new();
    private GameObject? root;
    private int depth;
    private int version;
    private bool refreshing;
    private bool refreshAgain;

    internal UIGroup(string name, int depth)
    {
        Name = name;
        this.depth = depth;
        EnsureRoot();
    }

    public string Name { get; }

    /// <summary>The group's depth, handed to its forms' <c>OnDepthChanged</c>; a change tells every open form of the group at once.</summary>
    public int Depth
    {
        get => depth;
        set
        {
            if (depth == value)
                return;
            depth = value;
            version++;
            Refresh();
        }
    }

    /// <summary>Open forms of this group.</summary>
    public int UIFormCount => forms.Count;

    /// <summary>The top form; none when the group is empty.</summary>
    public UIForm? CurrentUIForm => forms.Count > 0 ? forms[^1] : null;

    /// <summary>The group's root object, "UI Group - &lt;name&gt;" in the launch scene, parent of its open forms; made again if it was destroyed.</summary>
    public Transform Root => EnsureRoot().Transform;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the open forms, bottom first.</summary>
    public void GetAllUIForms(List<UIForm> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(forms);
    }

    /// <summary>Whether <paramref name="uiForm"/> is open in this group.</summary>
    public bool HasUIForm(UIForm uiForm) => forms.Contains(uiForm);

    /// <summary>Appends the open forms to <paramref name="results"/>, top first.</summary>
    internal void AppendTopFirst(List<UIForm> results)
    {
        for (int i = forms.Count - 1; i >= 0; i--)
            results.Add(forms[i]);
    }

    /// <summary>Puts a form on top; the caller refreshes.</summary>
    internal void Add(UIForm uiForm)
    {
        forms.Add(uiForm);
        version++;
    }

    /// <summary>Takes a form out of the stack; the caller refreshes.</summary>
    internal bool Remove(UIForm uiForm)
    {
        if (!forms.Remove(uiForm))
            return false;
        version++;
        return true;
    }

    /// <summary>Moves an open form to the top; the caller refreshes.</summary>
    internal void MoveToTop(UIForm uiForm)
    {
        int index = forms.IndexOf(uiForm);
        if (index < 0 || index == forms.Count - 1)
            return;
        forms.RemoveAt(index);
        forms.Add(uiForm);
        version++;
    }

    /// <summary>
    /// Brings every form's depth, cover and pause state up to date, top first. A hook that changes the group starts
    /// the pass again after it returns; a refresh asked for inside a hook runs as part of the one under way.
    /// </summary>
    internal void Refresh()
    {
        if (refreshing)
        {
            refreshAgain = true;
            return;
        }
        refreshing = true;
        try
        {
            int passes = 0;
            do
            {
                refreshAgain = false;
                if (++passes > MaxRefreshPasses)
                {
                    Log.Error($"UI group '{Name}': its forms kept changing the group from their hooks; the refresh stopped after {MaxRefreshPasses} passes.");
                    break;
                }
                RefreshPass();
            }
            while (refreshAgain);
        }
        finally
        {
            refreshing = false;
            refreshAgain = false;
        }
    }

    /// <summary>Forgets the stack without hooks (the manager has closed its forms) and destroys the root.</summary>
    internal void Clear()
    {
        forms.Clear();
        version++;
        if (root.Exists())
            EngineObject.Destroy(root);
        root = null;
    }

    private void RefreshPass()
    {
        int startVersion = version;
        bool pausing = false;
        for (int i = forms.Count - 1; i >= 0; i--)
        {
            var uiForm = forms[i];
            int depthInGroup = i + 1;
            if (uiForm.DepthInUIGroup != depthInGroup || uiForm.NotifiedGroupDepth != depth)
            {
                uiForm.DepthInUIGroup = depthInGroup;
                uiForm.NotifiedGroupDepth = depth;
                uiForm.OnDepthChanged(depth, depthInGroup);
                if (Changed(startVersion))
                    return;
            }

            if (pausing)
            {
                if (!uiForm.Covered)
                {
                    uiForm.Covered = true;
                    uiForm.OnCover();
                    if (Changed(startVersion))
                        return;
                }
                if (!uiForm.Paused)
                {
                    uiForm.Paused = true;
                    uiForm.OnPause();
                    if (Changed(startVersion))
                        return;
                }
            }
            else
            {
                if (uiForm.Paused)
                {
                    uiForm.Paused = false;
                    uiForm.OnResume();
                    if (Changed(startVersion))
                        return;
                }
                bool covered = i < forms.Count - 1;
                if (uiForm.Covered != covered)
                {
                    uiForm.Covered = covered;
                    if (covered)
                        uiForm.OnCover();
                    else
                        uiForm.OnReveal();
                    if (Changed(startVersion))
                        return;
                }
            }

            if (uiForm.PauseCoveredUIForm)
                pausing = true;
        }
    }

    private bool Changed(int startVersion)
    {
        if (version == startVersion)
            return false;
        refreshAgain = true;
        return true;
    }

    private GameObject EnsureRoot()
    {
        if (!root.Exists())
            root = new GameObject("UI Group - " + Name, SceneManager.LaunchScene);
        return root!;
    }
}
