namespace Concentric.UI;

/// <summary>Hears the answer to an alert, with the payload the request carried.</summary>
public delegate void AlertCloseHandler(AlertDialogCloseResult result, object? payload);
