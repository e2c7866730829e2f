namespace CrashCourse.Game;

public sealed partial class PropertyUpgradePanel
{
    /// <summary>How the panel pays for an upgrade: coins, or a rewarded ad (which nothing selects).</summary>
    public enum PanelStyle
    {
        Normal = 0,
        Ad = 1,
    }
}
