using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Entity;

/// <summary>
/// The behaviour of an entity, placed on the root object of its asset. The <see cref="EntityManager"/> drives the
/// hooks below (not the engine's frame hooks): <see cref="OnInit"/> once per instance, <see cref="OnShow"/> on every
/// show, <see cref="OnUpdate"/> each framework update while shown, <see cref="OnHide"/> on every hide. Overrides
/// call the base first.
/// </summary>
public abstract class EntityLogicBase : Behaviour
{
    private bool m_Available;
    private bool m_Visible;
    private Entity? m_Entity;
    private Transform? m_CachedTransform;
    private Transform? m_OriginalTransform;

    /// <summary>The framework's entity object of this instance; none before the instance was first shown.</summary>
    public Entity? Entity => m_Entity;

    /// <summary>True between show and hide.</summary>
    public bool Available => m_Available;

    /// <summary>
    /// True only while available and visible. Writing it while the entity is not available does nothing; otherwise
    /// a change activates or deactivates the object at once.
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

    /// <summary>The parent the transform had when the logic was initialised; hides and detaches put it back there.</summary>
    protected Transform? OriginalTransform => m_OriginalTransform;

    /// <summary>Once per instance, before its first show, with the user data of that show.</summary>
    protected internal virtual void OnInit(object? userData)
    {
        m_CachedTransform ??= Transform;
        m_OriginalTransform = m_CachedTransform.Parent;
    }

    /// <summary>When the instance goes back to the entity manager after a hide.</summary>
    protected internal virtual void OnRecycle()
    {
    }

    protected internal virtual void OnShow(object? userData)
    {
        m_Available = true;
        Visible = true;
    }

    /// <summary>
    /// Makes the entity invisible and unavailable and puts it back under its original parent.
    /// <paramref name="isShutdown"/> is true when the whole entity manager shuts down.
    /// </summary>
    protected internal virtual void OnHide(bool isShutdown, object? userData)
    {
        if (m_Available && m_Visible)
        {
            m_Visible = false;
            InternalSetVisible(false);
        }
        m_Available = false;
        ReturnToOriginalParent();
    }

    /// <summary>A child entity was attached to this one.</summary>
    protected internal virtual void OnAttached(EntityLogicBase childEntity, Transform parentTransform, object? userData)
    {
    }

    /// <summary>A child entity was detached from this one.</summary>
    protected internal virtual void OnDetached(EntityLogicBase childEntity, object? userData)
    {
    }

    /// <summary>This entity was attached to <paramref name="parentEntity"/>: parents the transform under <paramref name="parentTransform"/>.</summary>
    protected internal virtual void OnAttachTo(EntityLogicBase parentEntity, Transform parentTransform, object? userData) =>
        CachedTransform.SetParent(parentTransform);

    /// <summary>This entity was detached from its parent entity: back under the original parent.</summary>
    protected internal virtual void OnDetachFrom(EntityLogicBase parentEntity, object? userData) => ReturnToOriginalParent();

    /// <summary>Each framework update while shown, with the frame's scaled and unscaled seconds.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Each late update while in the manager's late-update queue, with the frame's scaled and unscaled seconds.</summary>
    protected internal virtual void OnLateUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Each physics step while in the manager's fixed-step queue, with the scaled and unscaled fixed step.</summary>
    protected internal virtual void OnFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Shows or hides the entity's objects: activates or deactivates the root object.</summary>
    protected virtual void InternalSetVisible(bool visible) => GameObject.SetActive(visible);

    internal void BindEntity(Entity entity) => m_Entity = entity;

    private void ReturnToOriginalParent()
    {
        var transform = CachedTransform;
        if (transform.IsDestroyed)
            return;
        // A destroyed original parent leaves the object at the scene root rather than failing the hide.
        transform.SetParent(m_OriginalTransform.Exists() ? m_OriginalTransform : null);
    }
}
