using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;

namespace CrashCourse.Game;

/// <summary>Tags one visual variant of a part on the car model (for example the level-2 wheel).</summary>
public partial class CarPartInfo : Behaviour
{
    /// <summary>The highlight material's glow strength.</summary>
    public const string FinalPowerProperty = "_FinalPower";

    /// <summary>The glow strength a highlight starts at.</summary>
    public const float HighlightPower = 40f;

    /// <summary>Seconds of each renderer's fade.</summary>
    public const float HighlightFadeSeconds = 1f;

    public PartType type;

    public int level;

    /// <summary>True when this variant shows the given part level.</summary>
    public virtual bool EqualPart(int level) => this.level == level;

    /// <summary>
    /// The garage glow of a freshly equipped part: the car-merge effect plays at the part, then every mesh renderer
    /// on its active objects gets the board's highlight material appended, at full strength. One sequence fades the
    /// shared material to 0 (the first renderer's tween; the others run from 0 to 0, one second each); when it ends
    /// every renderer gets its own materials back.
    /// </summary>
    public virtual void StartHightLight()
    {
        Merge? board = Merge.Current;
        if (!board.Exists() || board!.FxController is not { } effects)
        {
            Log.Warning($"StartHightLight of '{GameObject.Path}': there is no garage board (Merge.Current); nothing glows.");
            return;
        }
        effects.PlayEffectWithPosition(FxType.CarMerge, Transform.Position, false, Merge.EffectSeconds);
        Material? highlight = board.PartHightlightMaterial;
        if (highlight is null)
        {
            Log.Warning($"StartHightLight of '{GameObject.Path}': the garage board has no part_hightlight_material; nothing glows.");
            return;
        }
        var infos = new List<MeshRenderInfo>();
        Sequence sequence = Tweens.Sequence();
        var renderers = new List<MeshRenderer>();
        GetComponentsInChildren(renderers, includeInactive: false);
        for (int i = 0; i < renderers.Count; i++)
        {
            var info = new MeshRenderInfo(renderers[i]);
            info.AddMaterial(highlight);
            info.StartHightLight();
            infos.Add(info);
            sequence.Append(highlight.DOFloat(0f, FinalPowerProperty, HighlightFadeSeconds));
            sequence.AppendCallback(static () => { });
        }
        sequence.OnKill(() =>
        {
            for (int i = 0; i < infos.Count; i++)
            {
                infos[i].StopHighLight();
                Log.Info("HightLight Kill");
            }
        });
    }
}
