using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

public sealed partial class ScrollListEnhancement
{
    /// <summary>One row of a recycling list. A row object is reused for many indexes; it is never destroyed by the list.</summary>
    public interface IItem
    {
        /// <summary>The row's rectangle, placed by the list.</summary>
        RectTransform RootRectTransform { get; }

        /// <summary>Once, when the row object is first made.</summary>
        void OnSpawn();

        /// <summary>The row now shows <paramref name="index"/>.</summary>
        void OnVisible(int index);

        /// <summary>The row left the visible window and goes back to the pool.</summary>
        void OnInvisible();

        /// <summary>Not called by the list.</summary>
        void OnDispose();
    }
}
