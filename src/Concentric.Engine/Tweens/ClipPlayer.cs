using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Plays named animation clips on its object and children, one at a time, in game time (or real time
/// with <see cref="UseUnscaledTime"/>). A clip that does not loop stops on its last values and reports
/// <see cref="ClipFinished"/>.
/// </summary>
public class ClipPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly List<SceneObject?> _targets = new();

    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }

    public WidgetEvent<string> ClipFinished { get; } = new();

    public IEnumerable<string> ClipNames => _clips.Keys;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public float GetClipLength(string name) => _clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

    public bool IsPlayingClip(string name) => IsPlaying && CurrentClip?.Name == name;

    /// <summary>Starts a clip from its beginning; an unknown name is logged and changes nothing.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"ClipPlayer on '{Name}' has no clip '{name}'");
            return false;
        }

        Bind(clip);
        Time = 0f;
        IsPlaying = true;
        SampleCurrent();
        return true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Shows a clip at a time without playing it.</summary>
    public void Sample(string name, float time)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            Bind(clip);
            Time = Math.Clamp(time, 0f, clip.Length);
            SampleCurrent();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying || CurrentClip == null)
        {
            return;
        }

        var clip = CurrentClip;
        Time += (UseUnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime) * Speed;
        var finished = false;
        if (Time >= clip.Length - (float)Tween.EPSILON)
        {
            if (clip.Loop && clip.Length > 0f)
            {
                Time %= clip.Length;
            }
            else
            {
                Time = clip.Length;
                finished = true;
            }
        }

        SampleCurrent();
        if (finished)
        {
            IsPlaying = false;
            ClipFinished.Invoke(clip.Name);
        }
    }

    private void Bind(AnimationClip clip)
    {
        CurrentClip = clip;
        _targets.Clear();
        // By index: the tracks are a read-only list, whose enumerator would be garbage at every play.
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            var target = track.Path.Length == 0 ? SceneObject : SceneObject.FindChild(track.Path);
            if (target == null)
            {
                Log.Warning($"Clip '{clip.Name}' on '{Name}' animates '{track.Path}', which is not there");
            }

            _targets.Add(target);
        }
    }

    private void SampleCurrent()
    {
        var clip = CurrentClip!;
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var target = _targets[i];
            if (target == null || target.IsDestroyed)
            {
                continue;
            }

            var track = clip.Tracks[i];
            Apply(target, track.Property, track.Curve.Evaluate(Time));
        }
    }

    private static void Apply(SceneObject target, ClipProperty property, float value)
    {
        switch (property)
        {
            case ClipProperty.Alpha:
                if (target.GetComponent<GroupFader>() is { } fader)
                {
                    fader.Alpha = value;
                }
                else if (target.GetComponent<Image>() is { } image)
                {
                    image.Color = image.Color with { A = value };
                }
                else if (target.GetComponent<Text>() is { } text)
                {
                    text.Color = text.Color with { A = value };
                }

                break;
            case ClipProperty.Scale:
                target.LocalScale = new Vector2(value, value);
                break;
            case ClipProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case ClipProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
            case ClipProperty.AnchoredPositionX:
                target.AnchoredPosition = target.AnchoredPosition with { X = value };
                break;
            case ClipProperty.AnchoredPositionY:
                target.AnchoredPosition = target.AnchoredPosition with { Y = value };
                break;
            case ClipProperty.Rotation:
                target.LocalRotation = value;
                break;
        }
    }
}
