using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>A restart screen without behaviour (UI group 3; nothing opens it): its button does nothing.</summary>
public sealed class DemoRestartForm : UIFormLogic
{
    private Button? restartButton = null;

    public Button? RestartButton => restartButton;
}
