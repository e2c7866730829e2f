namespace CrashCourse.Game;

/// <summary>A sub-panel of the in-run form reserved for the sheep coins of a run; it does nothing of its own.</summary>
public sealed class SheepCoinGetPanel : StaticUIElement
{
}
