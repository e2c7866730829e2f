namespace CrashCourse.Engine.UI;

/// <summary>The base of every UI event handler interface; components implementing one receive that event.</summary>
public interface IEventSystemHandler
{
}
