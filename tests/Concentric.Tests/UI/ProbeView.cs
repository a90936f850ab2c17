using Concentric.Audio;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>A test view that records what it is given and what it does.</summary>
public sealed class ProbeView : BaseViewController
{
    public List<string> Events { get; } = new();

    public object? Data { get; private set; }

    public int PrimaryPresses { get; set; }

    public ISoundService Sound
    {
        set => _soundService = value;
    }

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        onClosingBegin += _ => Events.Add("closing");
        onClosed += _ => Events.Add("closed");
    }

    public override void InitWithData(object? data)
    {
        Data = data;
        Events.Add("data");
    }
}
