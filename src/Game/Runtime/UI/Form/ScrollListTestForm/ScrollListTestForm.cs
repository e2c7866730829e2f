namespace CrashCourse.Game;

/// <summary>A test screen of the recycling list (UI group 3; nothing opens it): 30 numbered rows.</summary>
public sealed class ScrollListTestForm : UIFormLogic
{
    /// <summary>The rows the list gets at each open.</summary>
    public const int RowCount = 30;

    private ScrollListEnhancement? listEnhancement = null;

    public ScrollListEnhancement? ListEnhancement => listEnhancement;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        AssetFieldGuard.Require(this, listEnhancement, nameof(listEnhancement)).RefreshItemCount(RowCount);
    }
}
