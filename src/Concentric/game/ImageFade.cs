using Concentric.Engine;

namespace Concentric.Game;

/// <summary>Fades an image's alpha in a straight line over game time, as a tween of the image.</summary>
public static class ImageFade
{
    /// <summary>The fade, from the alpha the image has when it begins; a fade of no time ends at once.</summary>
    public static Tween? To(Image image, float alpha, float seconds, Action? onEnd = null)
    {
        if (seconds <= 0f)
        {
            image.Color = image.Color.WithAlpha(alpha);
            onEnd?.Invoke();
            return null;
        }

        var fade = image.TweenAlpha(alpha, seconds).SetEase(Ease.Linear);
        return onEnd == null ? fade : fade.OnComplete(onEnd);
    }
}
