using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.UI;

/// <summary>
/// The behaviour of a UI form, placed on the root object of its template. The <see cref="UIManager"/> drives the
/// hooks below (not the engine's frame hooks): <see cref="OnInit"/> once per instance, <see cref="OnOpen"/> and
/// <see cref="OnClose"/> on every open and close, <see cref="OnRecycle"/> when the closed instance goes back to its
/// pool, the cover, pause and depth hooks as other forms of its group open and close, and <see cref="OnUpdate"/>
/// each framework update while open. Overrides call the base first.
/// </summary>
public abstract class UIFormLogic : Behaviour
{
    private bool m_Available;
    private bool m_Visible;
    private UIForm? m_UIForm;
    private Transform? m_CachedTransform;

    /// <summary>The framework's form object of this instance; none before the instance was first opened.</summary>
    public UIForm? UIForm => m_UIForm;

    /// <summary>True between open and close.</summary>
    public bool Available => m_Available;

    /// <summary>
    /// True only while available and visible. Writing it while the form is not available does nothing; otherwise a
    /// change shows or hides the form at once through <see cref="InternalSetVisible"/>.
    /// </summary>
    public bool Visible
    {
        get => m_Available && m_Visible;
        set
        {
            if (!m_Available || m_Visible == value)
                return;
            m_Visible = value;
            InternalSetVisible(value);
        }
    }

    /// <summary>This object's transform, cached at init.</summary>
    public Transform CachedTransform => m_CachedTransform ??= Transform;

    /// <summary>
    /// What <see cref="OnOpen"/> receives of an open's user data: the user data unchanged unless a derived logic
    /// unwraps its own request objects. <see cref="OnInit"/> and the open events always carry it unchanged.
    /// </summary>
    protected internal virtual object? GetOpenUserData(object? userData) => userData;

    /// <summary>Once per instance, before its first open, with the user data of that open.</summary>
    protected internal virtual void OnInit(object? userData) => m_CachedTransform ??= Transform;

    /// <summary>When the closed instance goes back to the manager's pool.</summary>
    protected internal virtual void OnRecycle()
    {
    }

    /// <summary>Makes the form available and visible.</summary>
    protected internal virtual void OnOpen(object? userData)
    {
        m_Available = true;
        Visible = true;
    }

    /// <summary>
    /// Makes the form invisible and unavailable. <paramref name="isShutdown"/> is true when the whole UI manager shuts
    /// down (the instance is then destroyed, not pooled).
    /// </summary>
    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        Visible = false;
        m_Available = false;
    }

    /// <summary>A form above it in its group pauses the forms it covers: hides the form, which stays available.</summary>
    protected internal virtual void OnPause() => Visible = false;

    /// <summary>No pausing form covers it any more: shows it again.</summary>
    protected internal virtual void OnResume() => Visible = true;

    /// <summary>Another form opened (or was refocused) above it in its group.</summary>
    protected internal virtual void OnCover()
    {
    }

    /// <summary>It is the top form of its group again.</summary>
    protected internal virtual void OnReveal()
    {
    }

    /// <summary>It was brought to the top of its group by <see cref="UIManager.RefocusUIForm(UIForm, object?)"/>.</summary>
    protected internal virtual void OnRefocus(object? userData)
    {
    }

    /// <summary>Each framework update while open (paused or not), with the frame's scaled and unscaled seconds.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>
    /// Its group's depth or its place in the group changed: <paramref name="depthInUIGroup"/> runs from 1 (bottom) to
    /// the group's form count (top, the newest or refocused form).
    /// </summary>
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
    }

    /// <summary>Shows or hides the form's objects: activates or deactivates the root object.</summary>
    protected virtual void InternalSetVisible(bool visible) => GameObject.SetActive(visible);

    internal void BindUIForm(UIForm uiForm) => m_UIForm = uiForm;
}
