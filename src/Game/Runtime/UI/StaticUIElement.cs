namespace CrashCourse.Game;

/// <summary>
/// A sub-panel of a form: a component listed in its form's <c>allStaticElements</c>. The form's base hooks call
/// these after their own work, in list order, so a sub-panel runs before the rest of its form's hook body. Every
/// body here is empty; overrides call the base first.
/// </summary>
public abstract class StaticUIElement : Behaviour
{
    private UIFormLogic? ownerForm;

    /// <summary>The form whose list holds this element; set by the form's init, none before.</summary>
    public UIFormLogic? OwnerForm
    {
        get => ownerForm;
        internal set => ownerForm = value;
    }

    /// <summary>Once per form instance, with the form's init user data (the open request).</summary>
    public virtual void OnInit(object? userData)
    {
    }

    /// <summary>On every open of the form, with the caller's user data.</summary>
    public virtual void OnOpen(object? userData)
    {
    }

    /// <summary>Each framework update while the form is open, with the frame's scaled and unscaled seconds.</summary>
    public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    public virtual void OnClose()
    {
    }

    /// <summary>The form's canvas took a new sorting order.</summary>
    public virtual void OnDepthChanged(int sortingOrder)
    {
    }

    /// <summary>Not called by the form system.</summary>
    public virtual void OnCanvasScalarMatchChanged()
    {
    }
}
