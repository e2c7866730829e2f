using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

public sealed partial class CarEntity
{
    /// <summary>One row of the nitrogen flame table: the flames shown for turbo levels up to <see cref="maxNitrogenLevel"/>.</summary>
    public sealed class NitrogenConfig
    {
        public int maxNitrogenLevel;

        public ParticleSystem[] fxs = [];
    }
}
