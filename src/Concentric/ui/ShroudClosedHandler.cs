namespace Concentric.UI;

/// <summary>Raised by a shroud when it has faded out, just before it is destroyed.</summary>
public delegate void ShroudClosedHandler(Shroud shroud);
