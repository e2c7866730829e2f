using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The touch surface under every other form (UI group 1): an invisible full-screen object whose presses, releases
/// and drags become game events. A press fires <c>OnTouchDown</c> and then <c>OnPlayerTouchDown</c> with a copy of
/// the pointer; a release <c>OnTouchUp</c> and then <c>OnPlayerTouchUp</c>; every drag event only
/// <c>OnPlayerTouch</c>. The events are queued and delivered on the framework's next update, in that order. The
/// form never closes itself.
/// </summary>
public sealed class ControlForm : UIFormLogic
{
    private GameObject? touchGameObject = null;

    /// <summary>The object that takes the touches (set on the asset); it needs a raycast target graphic.</summary>
    public GameObject? TouchGameObject
    {
        get => touchGameObject;
        internal set => touchGameObject = value;
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        GameObject target = AssetFieldGuard.Require(this, touchGameObject, nameof(touchGameObject));
        UIUtility.AddEventListener(target, EventTriggerType.PointerDown, OnPointerDown);
        UIUtility.AddEventListener(target, EventTriggerType.PointerUp, OnPointerUp);
        UIUtility.AddEventListener(target, EventTriggerType.PointerDown, OnTouchDown);
        UIUtility.AddEventListener(target, EventTriggerType.PointerUp, OnTouchUp);
        UIUtility.AddEventListener(target, EventTriggerType.Drag, OnTouch);
    }

    private void OnPointerDown(BaseEventData eventData) => Fire(OnTouchDownEventArgs.Create());

    private void OnPointerUp(BaseEventData eventData) => Fire(OnTouchUpEventArgs.Create());

    private void OnTouchDown(BaseEventData eventData)
    {
        if (eventData is PointerEventData pointer)
            Fire(OnPlayerTouchDownEventArgs.Create(pointer));
    }

    private void OnTouchUp(BaseEventData eventData)
    {
        if (eventData is PointerEventData pointer)
            Fire(OnPlayerTouchUpEventArgs.Create(pointer));
    }

    private void OnTouch(BaseEventData eventData)
    {
        if (eventData is PointerEventData pointer)
            Fire(OnPlayerTouchEventArgs.Create(pointer));
    }

    private void Fire(GameEventArgs args)
    {
        if (FrameworkEntry.Event is { } hub)
            hub.Fire(this, args);
        else
            ReferencePool.Release(args);
    }
}
