using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Engine.UI;

/// <summary>The frame's UI stage: runs <see cref="EventSystem.Current"/> once, right after the input poll.</summary>
public sealed class EventSystemStage : IFrameStage
{
    public void Run()
    {
        try
        {
            EventSystem.Current.Process();
        }
        catch (Exception e)
        {
            Log.HookException("EventSystem", "Process", e);
        }
    }
}
