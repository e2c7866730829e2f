using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>A picture that arrived from <see cref="ResourceUtility.LoadSprite"/> for an image that waits for it at alpha 0.</summary>
internal static class LoadedPicture
{
    /// <summary>
    /// Puts <paramref name="asset"/> on <paramref name="image"/> and fades the image's alpha to 1 over
    /// <paramref name="fadeDuration"/> seconds (a tween with <paramref name="tweenTarget"/> as its target); the sprite
    /// the caller now holds. Anything but a sprite is logged as <paramref name="owner"/>'s and given back: none.
    /// </summary>
    public static Sprite? Show(object? asset, Image image, float fadeDuration, object tweenTarget, string owner)
    {
        if (asset is not Sprite sprite)
        {
            Log.Error($"{owner}: the car's picture arrived as {asset?.GetType().Name ?? "nothing"}, not a Sprite.");
            ResourceUtility.UnLoadAsset(asset);
            return null;
        }
        image.Sprite = sprite;
        Tween.To(() => image.Color.A, alpha => image.Color = image.Color.WithAlpha(alpha), 1f, fadeDuration).SetTarget(tweenTarget);
        return sprite;
    }
}
