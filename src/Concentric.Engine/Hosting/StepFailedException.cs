namespace Concentric.Engine.Hosting;

/// <summary>A step of a headless run did not hold.</summary>
public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);
