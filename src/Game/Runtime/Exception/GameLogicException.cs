namespace CrashCourse.Game;

/// <summary>Broken scene, form, table or save setup, or an invalid call; the message names the object, table or key.</summary>
public sealed class GameLogicException : Exception
{
    public GameLogicException(string message)
        : base(message)
    {
    }
}
