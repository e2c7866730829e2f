namespace CrashCourse.Game;

/// <summary>What entering a course game trigger does.</summary>
public enum GameTriggerType
{
    /// <summary>Gives the car its nitrogen controller.</summary>
    EnableNitrogen = 0,

    /// <summary>The launch trigger: the run proper begins.</summary>
    StartAcceleration = 1,

    /// <summary>Destroys the car and ends the run.</summary>
    Destroy = 2,
}
