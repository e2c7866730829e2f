/*
 * Stores plain values without notifying the list, so rows already on show keep their position
 * until they are shown again.
 */
namespace CrashCourse.Game;

public sealed partial class ScrollListEnhancement
{
    /// <summary>Space inside the content around the rows, in canvas units.</summary>
    public sealed class Padding
    {
        private float left;
        private float top;
        private float right;
        private float bottom;

        public float Left
        {
            get => left;
            set => left = value;
        }

        public float Top
        {
            get => top;
            set => top = value;
        }

        public float Right
        {
            get => right;
            set => right = value;
        }

        /// <summary>
        /// Enters only the content height computed in RefreshItemCount, so a change waits for the
        /// next call of that method.
        /// </summary>
        public float Bottom
        {
            get => bottom;
            set => bottom = value;
        }
    }
}
