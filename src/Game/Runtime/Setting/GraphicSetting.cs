/*
 * Holds two frame-rate thresholds and, when validated, reports a negative or wrongly ordered pair.
 */
using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>Frame-rate thresholds of the quality levels, frames per second ("Setting/GraphicSetting.asset").</summary>
public sealed class GraphicSetting : SettingsAsset
{
    private int lowQualityRequireFPS = 30;
    private int mediumQualityRequireFPS = 45;

    public int LowQualityRequireFps => lowQualityRequireFPS;

    public int MediumQualityRequireFps => mediumQualityRequireFPS;

    protected override void Validate(List<string> errors)
    {
        // Only the low threshold needs a minimum: the order check then gives 0 <= low <= medium,
        // so a negative medium is reported there.
        SettingValidation.AtLeast(errors, nameof(lowQualityRequireFPS), lowQualityRequireFPS, 0);
        SettingValidation.NotAbove(errors, nameof(lowQualityRequireFPS), lowQualityRequireFPS,
            nameof(mediumQualityRequireFPS), mediumQualityRequireFPS);
    }
}
