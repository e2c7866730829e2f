namespace CrashCourse.Engine.UI;

/// <summary>Enter went down while this object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
