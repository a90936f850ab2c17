using System.Numerics;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>The single owner of the views on screen.</summary>
public interface IDialogsService : IService
{
    Vector2 DialogsRootSize { get; set; }

    /// <summary>True while any view is in the stack.</summary>
    bool IsDisplayingDialog { get; set; }

    /// <summary>An unregistered instance of the template under the dialogs layer.</summary>
    SceneObject AddViewFromTemplate(Template template);

    void CloseDialog(string id);

    /// <summary>
    /// Takes a view that has just closed, when it can be reused, to open it again next time instead of
    /// building a new one; false when the view is to be destroyed.
    /// </summary>
    bool KeepClosedView(BaseViewController view);

    void CloseDialogByName(ViewName viewName, bool instant);

    IDialogController CreateDialog(ViewName viewName, ViewCreationOptions options);

    IDialogController? GetLastDialog();

    IDialogController? GetOpenedDialogByName(ViewName viewName);

    SceneObject? GetScreensRootTransform();

    SceneObject? GetWidgetsRootTransform();

    SceneObject? GetDialogsRootTransform();

    SceneObject? GetLoaderRootTransform();

    SceneObject? GetLockerRootTransform();

    IDialogsService SetScreensRootTransform(SceneObject root);

    IDialogsService SetWidgetsRootTransform(SceneObject root);

    IDialogsService SetDialogsRootTransform(SceneObject root);

    IDialogsService SetLoaderRootTransform(SceneObject root);

    IDialogsService SetLockerRootTransform(SceneObject root);
}
