using Concentric.Core;

namespace Concentric.UI;

/// <summary>Creates, stacks and closes the views. Until the views exist, no dialog is ever displayed.</summary>
[InjectionAlias(typeof(IDialogsService))]
public class DialogsService : Service, IDialogsService
{
    public bool IsDisplayingDialog => false;
}
