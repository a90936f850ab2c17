using Concentric.Core;

namespace Concentric.UI;

/// <summary>The authored asset that carries the <see cref="UiSystemSettings"/> record.</summary>
public class UiSystemSettingsAsset : ISettings
{
    public UiSystemSettings data = new();
}
