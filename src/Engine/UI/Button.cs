namespace CrashCourse.Engine.UI;

/// <summary>
/// A selectable that invokes <see cref="OnClick"/> on a click while it is interactable. It takes no submit: Enter
/// on a selected button does nothing.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly UIEvent onClick = new();

    /// <summary>Called on each click (press and release over the button with no drag taking the press).</summary>
    public UIEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
            return;
        onClick.Invoke();
    }
}
