namespace CrashCourse.Game;

public sealed partial class CarEntity
{
    /// <summary>The tagged visual variants of one part type.</summary>
    public sealed class CarPartDictionary
    {
        public PartType type;

        public List<CarPartInfo> carPartInfos;

        public CarPartDictionary(PartType type, List<CarPartInfo> carPartInfos)
        {
            this.type = type;
            this.carPartInfos = carPartInfos;
        }

        // Files build entries field by field.
        private CarPartDictionary()
        {
            type = PartType.none;
            carPartInfos = new List<CarPartInfo>();
        }
    }
}
