using Concentric.Core;

namespace Concentric.UI;

/// <summary>Creates, stacks and closes the views.</summary>
[InjectionAlias(typeof(IDialogsService))]
public class DialogsService : Service, IDialogsService
{
}
