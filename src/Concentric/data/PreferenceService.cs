using Concentric.Core;

namespace Concentric.Data;

/// <summary>The typed preference store.</summary>
[InjectionAlias(typeof(IPreferenceService))]
public class PreferenceService : Service, IPreferenceService
{
}
