using System.Collections;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>Animates an image's alpha over game time, as a stepwise task of the component that owns the fade.</summary>
public static class ImageFade
{
    public static IEnumerator To(Image image, float alpha, float seconds, Action? onEnd = null)
    {
        var from = image.Color.A;
        for (var elapsed = 0f; elapsed < seconds; elapsed += Time.DeltaTime)
        {
            image.Color = image.Color.WithAlpha(from + (alpha - from) * (elapsed / seconds));
            yield return null;
        }

        image.Color = image.Color.WithAlpha(alpha);
        onEnd?.Invoke();
    }
}
