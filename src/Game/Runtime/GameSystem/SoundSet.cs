namespace CrashCourse.Game;

/// <summary>The shipped sound table's record: the file "Setting/SoundSet.asset" is found by this class's name.</summary>
public sealed class SoundSet : SoundResourceSet
{
}
