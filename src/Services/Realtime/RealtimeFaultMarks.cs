namespace CrashCourse.Services;

/// <summary>Which packet faults one peer has shown already, so each is logged once for that peer.</summary>
internal struct RealtimeFaultMarks
{
    private int marks;

    /// <summary>True the first time <paramref name="fault"/> is marked.</summary>
    public bool MarkFirst(RealtimePacketFault fault)
    {
        int bit = 1 << (int)fault;
        if ((marks & bit) != 0)
            return false;
        marks |= bit;
        return true;
    }
}
