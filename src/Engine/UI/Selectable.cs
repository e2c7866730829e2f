using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A control that reacts to the pointer: normal, highlighted (pointer over), pressed (pointer down on it) or
/// disabled (not <see cref="IsInteractable"/>), shown as a tint of <see cref="TargetGraphic"/> (at once; no fade).
/// The state is re-read every frame, so a canvas group's interactable flag shows within a frame.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private SelectableTransition transition = SelectableTransition.ColorTint;
    private ColorBlock colors = ColorBlock.Default;
    private Graphic? targetGraphic;
    private bool pointerInside;
    private bool pointerDown;

    /// <summary>False shows the disabled tint and ignores clicks.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyState();
        }
    }

    public SelectableTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            ApplyState();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            ApplyState();
        }
    }

    /// <summary>The graphic tinted for the state; the first graphic on the object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic != value)
                targetGraphic.TintColor = Color.White;
            targetGraphic = value;
            ApplyState();
        }
    }

    /// <summary>Pointer 0 went down on this control and is not up yet.</summary>
    public bool IsPressed => pointerDown && IsActiveAndEnabled;

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.IsInteractionAllowed(Transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyState();
    }

    protected override void Awake()
    {
        targetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState();

    protected override void Update() => ApplyState();

    protected override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        if (targetGraphic.Exists())
            targetGraphic!.TintColor = Color.White;
    }

    private void ApplyState()
    {
        if (!targetGraphic.Exists())
            return;
        if (transition != SelectableTransition.ColorTint || !IsActiveAndEnabled)
        {
            targetGraphic!.TintColor = Color.White;
            return;
        }
        Color tint = !IsInteractable() ? colors.DisabledColor
            : pointerDown ? colors.PressedColor
            : pointerInside ? colors.HighlightedColor
            : colors.NormalColor;
        targetGraphic!.TintColor = tint * colors.ColorMultiplier;
    }
}
