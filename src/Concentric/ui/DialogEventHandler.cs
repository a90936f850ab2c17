namespace Concentric.UI;

/// <summary>What a view raises when it starts to close and when it has closed.</summary>
public delegate void DialogEventHandler(IDialogController controller);
