using Concentric.Core;

namespace Concentric.UI;

public interface IDialogsService : IService
{
    /// <summary>A dialog is on screen; the game keeps its input for itself meanwhile.</summary>
    bool IsDisplayingDialog { get; }
}
