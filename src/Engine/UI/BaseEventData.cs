namespace CrashCourse.Engine.UI;

/// <summary>The data every UI event carries. A handler may mark it used; the event system clears the mark each frame.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
