using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

public sealed partial class LuckyBoxForm
{
    /// <summary>One cell of the lucky box (set on the asset): its background lights up under the marquee, its icon grays once drawn.</summary>
    public sealed class Box
    {
        public Image? bgImage;

        public Image? iconImage;

        public Color normalBgColor = Color.White;

        public Color highlightBgColor = Color.FromHex("#FFD23F");

        /// <summary>The background in the highlight colour or the normal one.</summary>
        public void Highlight(bool isHighlight)
        {
            if (bgImage is not null)
                bgImage.Color = isHighlight ? highlightBgColor : normalBgColor;
        }

        /// <summary>Grays the icon. The form grays its cells itself and calls neither this nor <see cref="SetAsNormal"/>.</summary>
        public void SetAsDrew()
        {
            if (iconImage is not null)
                UIUtility.GrayUI(iconImage, true);
        }

        public void SetAsNormal()
        {
            if (iconImage is not null)
                UIUtility.GrayUI(iconImage, false);
        }
    }
}
