using Concentric.Core;

namespace Concentric.Services;

/// <summary>Localized texts.</summary>
[InjectionAlias(typeof(ILocaleService))]
public class LocaleService : Service, ILocaleService
{
}
