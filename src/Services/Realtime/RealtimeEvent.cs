namespace CrashCourse.Services;

/// <summary>One event raised in a room: its code, its content as decoded and the sender's actor number (-1: the service itself).</summary>
public readonly record struct RealtimeEvent(byte Code, object? CustomData, int Sender);
