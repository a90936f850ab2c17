using System.Collections;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The logo shown while the game loads: its rings light up one after another and then fade out
/// together, over and over, until the loader fades the whole logo out.
/// </summary>
public class LoadingLogo : DIBehaviour
{
    public const float FADE_OUT_SECONDS = 0.33f;

    public GroupFader? fader;
    internal Image[] _rings = Array.Empty<Image>();
    internal float _ringsAnimationTime = 0.3f;
    internal float _ringFadeTime = 0.25f;

    protected override void OnAppInitialized() => SceneObject.DontDestroyOnLoad();

    public void StartLoadingAnimation() => StartTask(AnimateRings());

    /// <summary>A wait that ends when the logo has faded to transparent.</summary>
    public CustomWait FadeOut() => Fade(0f, FADE_OUT_SECONDS);

    /// <summary>A wait that ends when the logo has faded to the given transparency.</summary>
    public CustomWait Fade(float alpha, float seconds)
    {
        if (fader == null)
        {
            return new WaitWhile(() => false);
        }

        fader.KillTweens();
        var tween = fader.TweenAlpha(alpha, seconds).SetEase(Ease.Linear);
        return new WaitWhile(() => tween.IsActive);
    }

    private IEnumerator AnimateRings()
    {
        foreach (var ring in _rings)
        {
            ring.Color = ring.Color.WithAlpha(0f);
        }

        while (true)
        {
            foreach (var ring in _rings)
            {
                ring.TweenAlpha(1f, _ringFadeTime);
                yield return new WaitGameSeconds(_ringsAnimationTime);
            }

            foreach (var ring in _rings)
            {
                ring.TweenAlpha(0f, _ringFadeTime);
            }

            yield return new WaitGameSeconds(_ringsAnimationTime);
        }
    }
}
