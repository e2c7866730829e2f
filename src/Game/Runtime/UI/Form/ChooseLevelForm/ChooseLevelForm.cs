using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The course list (UI group 5), opened by the garage form's course button, which shows only under the debug
/// level-select switch: one row per level-table row, row i showing course i + 2 (the first course has no garage),
/// the last row "coming soon". GO moves to the row's course (a course change restarts with a scene reload) and
/// closes the form. A full-screen backdrop under the window takes every touch.
/// </summary>
public sealed class ChooseLevelForm : UIFormLogic
{
    /// <summary>Played when the form opens.</summary>
    public const int OpenSoundId = 6;

    /// <summary>Seconds (scaled) the window takes to pop in.</summary>
    public const float WindowPopDuration = 0.4f;

    private Button? closeButton = null;
    private RectTransform? windowRoot = null;
    private ScrollListEnhancement? listEnhancement = null;

    [NonSerialized]
    private Action? close;
    [NonSerialized]
    private Action<LevelPanel>? onClickLevel;

    public Button? CloseButton => closeButton;

    public RectTransform? WindowRoot => windowRoot;

    public ScrollListEnhancement? ListEnhancement => listEnhancement;

    /// <summary>GO on a row: changes to its course (nothing happens for the current one), then closes the form.</summary>
    public void OnClickLevel(LevelPanel levelPanel)
    {
        ArgumentNullException.ThrowIfNull(levelPanel);
        if (levelPanel.CurrentLevelValue is { } level)
            CommonUtility.ChangeLevel(level.Id);
        else
            Log.Warning($"ChooseLevelForm: the row '{levelPanel.GameObject.Path}' holds no course; nothing changes.");
        UIUtility.CloseForm(FormType.ChooseLevelForm);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        close = () => UIUtility.CloseForm(FormType.ChooseLevelForm);
        onClickLevel = OnClickLevel;
        Require(windowRoot, nameof(windowRoot));
        Require(closeButton, nameof(closeButton)).OnClick.AddListener(close);
        Require(listEnhancement, nameof(listEnhancement)).BindCallback(OnItemCreated);
    }

    /// <summary>One row per level-table row; the window pops in; the open sound plays.</summary>
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        listEnhancement!.RefreshItemCount(LevelTable.values?.Length ?? 0);
        Transform window = windowRoot!.Transform;
        window.DOKill();
        window.LocalScale = Vector3.Zero;
        window.DOScale(1f, WindowPopDuration).SetEase(Ease.OutBack);
        SoundUtility.PlaySound(OpenSoundId);
    }

    /// <summary>Empties the list: every row gives its picture back.</summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        windowRoot?.Transform.DOKill();
        listEnhancement?.RefreshItemCount(0);
    }

    private void OnItemCreated(ScrollListEnhancement.IItem item)
    {
        if (item is not LevelPanel panel)
            throw new GameLogicException("type error: " + item.GetType().FullName);
        panel.BindCallbacks(onClickLevel!);
    }

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
