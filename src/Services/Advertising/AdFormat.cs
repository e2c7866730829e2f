/*
 * Names the ad kinds; the numeric values index the local service's script arrays.
 */
namespace CrashCourse.Services;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
