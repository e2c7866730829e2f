using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The garage form's buy and start buttons.</summary>
public sealed class MergeButtonPanel : StaticUIElement
{
    internal Button? coinButton = null;
    internal Button? adButton = null;
    internal Button? fullButton = null;
    internal Button? startButton = null;
    internal Material? flowUIMaterial = null;
    internal UIFlowLight? flowUILight = null;
    internal Text? coin_text = null;
    internal Image? buttomBlockMask = null;

    [NonSerialized]
    internal Action<string>? noMoneyAction;
    [NonSerialized]
    internal bool haveEnoughMoney;
}
