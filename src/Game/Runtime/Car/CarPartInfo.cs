namespace CrashCourse.Game;

/// <summary>Tags one visual variant of a part on the car model (for example the level-2 wheel).</summary>
public class CarPartInfo : Behaviour
{
    public PartType type;

    public int level;

    /// <summary>True when this variant shows the given part level.</summary>
    public virtual bool EqualPart(int level) => this.level == level;

    /// <summary>The garage glow of a freshly equipped part; the garage board brings it.</summary>
    public virtual void StartHightLight() =>
        Log.Info($"StartHightLight of '{GameObject.Path}' waits for the garage board; nothing glows.");
}
