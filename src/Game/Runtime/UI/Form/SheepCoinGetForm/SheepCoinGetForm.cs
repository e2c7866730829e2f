using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The sheep-coin banner (UI group 5; nothing in the game opens it or fires its event): while open, each sheep-coin
/// pick slides the panel in from its outside point, holds it, and slides it back out; the form stays open. A pick
/// during a show starts the show again from the outside point. Waits and moves run on scaled time.
/// </summary>
public sealed class SheepCoinGetForm : UIFormLogic
{
    private RectTransform? panelRoot = null;
    private RectTransform? panelOutsidePoint = null;
    private RectTransform? panelInsidePoint = null;
    private float panelMoveTime = 0.5f;
    private float panelShowTime = 3f;

    [NonSerialized]
    private EventHandler<GameEventArgs>? onSheepCoinPicked;
    [NonSerialized]
    private Routine? showRoutine;

    public RectTransform? PanelRoot => panelRoot;

    public RectTransform? PanelOutsidePoint => panelOutsidePoint;

    public RectTransform? PanelInsidePoint => panelInsidePoint;

    public float PanelMoveTime => panelMoveTime;

    public float PanelShowTime => panelShowTime;

    /// <summary>True from a pick until the panel starts back out.</summary>
    public bool IsShowing => showRoutine is not null;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AssetFieldGuard.Require(this, panelRoot, nameof(panelRoot));
        AssetFieldGuard.Require(this, panelOutsidePoint, nameof(panelOutsidePoint));
        AssetFieldGuard.Require(this, panelInsidePoint, nameof(panelInsidePoint));
        onSheepCoinPicked = OnSheepCoinPicked;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        panelRoot!.Transform.Position = UIPoint.WorldPosition(panelOutsidePoint!);
        FrameworkEntry.Event?.Subscribe(GameEventID.OnSheepCoinPicked, onSheepCoinPicked!);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnSheepCoinPicked, onSheepCoinPicked);
        StopAllCoroutines();
        showRoutine = null;
        if (panelRoot.Exists())
            panelRoot!.Transform.DOKill();
    }

    public void OnSheepCoinPicked(object? sender, GameEventArgs e)
    {
        // One show at a time: a second routine would fight the first over the panel.
        if (showRoutine is not null)
            StopCoroutine(showRoutine);
        panelRoot!.Transform.DOKill();
        showRoutine = StartCoroutine(ShowPanelCoroutine());
    }

    private IEnumerator ShowPanelCoroutine()
    {
        Transform panel = panelRoot!.Transform;
        panel.Position = UIPoint.WorldPosition(panelOutsidePoint!);
        yield return panel.DOMove(UIPoint.WorldPosition(panelInsidePoint!), panelMoveTime).SetEase(Ease.OutBack).AwaitCompletion();
        yield return new WaitForSeconds(panelShowTime);
        panel.DOMove(UIPoint.WorldPosition(panelOutsidePoint!), panelMoveTime);
        showRoutine = null;
    }
}
