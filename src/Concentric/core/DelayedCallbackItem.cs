namespace Concentric.Core;

/// <summary>A queued call: due at <see cref="Delay"/> seconds of real time since start.</summary>
public sealed record DelayedCallbackItem(float Delay, Action? DelCallback, bool CheckNull);
