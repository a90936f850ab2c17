namespace Concentric.Services;

/// <summary>A value of an option container changed; the console shows it anew.</summary>
public delegate void DebugPropertyChangedHandler(object sender, string propertyName);
