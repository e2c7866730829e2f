namespace CrashCourse.Game;

public static partial class UIConfig
{
    /// <summary>A form's asset name and UI group depth; the group is named by the depth's decimal text.</summary>
    public sealed class UIAssetInfo
    {
        public readonly string assetName;

        public readonly int uiDepth;

        public UIAssetInfo(string assetName, int uiDepth)
        {
            this.assetName = assetName;
            this.uiDepth = uiDepth;
            UIGroupName = uiDepth.ToString(CultureInfo.InvariantCulture);
            AssetPath = AssetPathUtility.GetFormAssetPath(assetName);
        }

        /// <summary>The decimal text of <see cref="uiDepth"/>.</summary>
        public string UIGroupName { get; }

        /// <summary>"Assets/Game/UI/Form/" + the asset name + ".prefab.json".</summary>
        public string AssetPath { get; }
    }
}
