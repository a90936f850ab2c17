using Concentric.Core;

namespace Concentric.UI;

/// <summary>The dialog layers and view templates, as a plain record.</summary>
public record UiSystemSettings : ISettings;
