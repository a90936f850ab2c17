namespace Concentric.Engine;

/// <summary>A named animation: tracks of curves over seconds, played once or looped.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop, params ClipTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Loop = loop;
        Tracks = tracks;
        Length = tracks.Length == 0 ? 0f : tracks.Max(track => track.Curve.Length);
    }

    public string Name { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipTrack> Tracks { get; }

    /// <summary>Seconds: the end of the longest track.</summary>
    public float Length { get; }
}
