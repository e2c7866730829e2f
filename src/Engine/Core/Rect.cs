namespace CrashCourse.Engine.Core;

/// <summary>An axis-aligned rectangle: x and y are its lower-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(float px, float py) => px >= X && px <= XMax && py >= Y && py <= YMax;
}
