using System.Numerics;

namespace Concentric.Engine;

/// <summary>Tweens of the usual properties, each targeting what it changes so it can be killed by it.</summary>
public static class TweenExtensions
{
    public static Tween TweenAlpha(this GroupFader fader, float end, float duration) =>
        Tweens.To(() => fader.Alpha, value => fader.Alpha = value, end, duration).SetTarget(fader);

    public static Tween TweenColor(this Image image, Color end, float duration) =>
        Tweens.To(() => image.Color, value => image.Color = value, end, duration).SetTarget(image);

    public static Tween TweenAlpha(this Image image, float end, float duration) =>
        Tweens.To(() => image.Color.A, value => image.Color = image.Color with { A = value }, end, duration).SetTarget(image);

    public static Tween TweenColor(this Text text, Color end, float duration) =>
        Tweens.To(() => text.Color, value => text.Color = value, end, duration).SetTarget(text);

    public static Tween TweenAlpha(this Text text, float end, float duration) =>
        Tweens.To(() => text.Color.A, value => text.Color = text.Color with { A = value }, end, duration).SetTarget(text);

    /// <summary>World (canvas) position of the pivot.</summary>
    public static Tween TweenPosition(this SceneObject sceneObject, Vector2 end, float duration) =>
        Tweens.To(() => sceneObject.Position, value => sceneObject.Position = value, end, duration).SetTarget(sceneObject);

    public static Tween TweenLocalPosition(this SceneObject sceneObject, Vector2 end, float duration) =>
        Tweens.To(() => sceneObject.LocalPosition, value => sceneObject.LocalPosition = value, end, duration).SetTarget(sceneObject);

    public static Tween TweenAnchoredPosition(this SceneObject sceneObject, Vector2 end, float duration) =>
        Tweens.To(() => sceneObject.AnchoredPosition, value => sceneObject.AnchoredPosition = value, end, duration).SetTarget(sceneObject);

    public static Tween TweenScale(this SceneObject sceneObject, Vector2 end, float duration) =>
        Tweens.To(() => sceneObject.LocalScale, value => sceneObject.LocalScale = value, end, duration).SetTarget(sceneObject);

    public static Tween TweenScale(this SceneObject sceneObject, float end, float duration) => sceneObject.TweenScale(new Vector2(end, end), duration);

    public static Tween TweenRotation(this SceneObject sceneObject, float endDegrees, float duration) =>
        Tweens.To(() => sceneObject.LocalRotation, value => sceneObject.LocalRotation = value, endDegrees, duration).SetTarget(sceneObject);

    /// <summary>Kills the tweens that target this object itself.</summary>
    public static int KillTweens(this SceneObject sceneObject, bool complete = false) => Tweens.Kill(sceneObject, complete);

    public static int KillTweens(this Component component, bool complete = false) => Tweens.Kill(component, complete);
}
