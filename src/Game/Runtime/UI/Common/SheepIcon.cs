using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The sheep icon; its colour is set by the form that shows it.</summary>
public sealed class SheepIcon : Behaviour
{
    private Image? iconImage = null;

    public void SetColor(Color c)
    {
        if (iconImage is null)
        {
            Log.Error($"SheepIcon on '{GameObject.Path}': iconImage is not set.");
            return;
        }
        iconImage.Color = c;
    }
}
