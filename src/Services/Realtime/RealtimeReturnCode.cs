namespace CrashCourse.Services;

/// <summary>The short return codes of a refused room join.</summary>
public static class RealtimeReturnCode
{
    /// <summary>The request does not fit the player's state (already in a room).</summary>
    public const short InvalidOperation = 1;

    /// <summary>A room name that is empty, too long or holds control characters, or a size outside 1 to 32.</summary>
    public const short InvalidRoomOptions = 2;

    /// <summary>The room holds its maximum number of players.</summary>
    public const short RoomFull = 3;
}
