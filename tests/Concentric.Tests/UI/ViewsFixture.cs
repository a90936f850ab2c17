using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// The running game, its start-up over and the input free, with small test views linked to a few view
/// names: a dialog eased by curves, a dialog with clips, a screen, a widget, a loader, and a template
/// without a controller. Ten frames a second.
/// </summary>
public sealed class ViewsFixture : IDisposable
{
    public const float FRAME = 0.1f;
    public const float EASE = 0.2f;
    public const float SHOW_CLIP_LENGTH = 0.3f;
    public static readonly Vector2 Beside = new(60f, 60f);
    public static readonly Vector2 OnCard = new(540f, 820f);
    public static readonly Vector2 OnPrimary = new(540f, 960f);

    private static readonly (ViewName Name, string Template)[] _links =
    {
        (ViewName.SettingsDialog, "T_Dialog"),
        (ViewName.RateUsDialog, "T_ClipDialog"),
        (ViewName.GameScreen, "T_Screen"),
        (ViewName.CongratsScreen, "T_Widget"),
        (ViewName.LoadingScreen, "T_Loader"),
        (ViewName.HelpDialog, "T_Bare"),
    };

    public ViewsFixture(Action<HeadlessHost>? beforeBoot = null)
    {
        Host = GameHost.StartRunning(host =>
        {
            Register(host.Runtime.Templates);
            host.Runtime.Resources.SetText("settings/UiSystemSettingsAsset", SettingsJson());
            beforeBoot?.Invoke(host);
        }, new HeadlessOptions { FrameSeconds = FRAME });
        Dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        // The game scene's controller ends the start-up block; this scene has none yet.
        App.Instance.Dispatch(NotificationType.UiBlockingOperationEnd);
        Host.RunUntil(() => SceneObject.Find("LoadingLogo") == null && SceneObject.Find("GameLoader") == null, 100, "start-up over");
    }

    public HeadlessHost Host { get; }

    public DialogsService Dialogs { get; }

    public SceneObject Layer(ViewType type) => type switch
    {
        ViewType.Screen => Dialogs.GetScreensRootTransform()!,
        ViewType.Widget => Dialogs.GetWidgetsRootTransform()!,
        ViewType.Dialog => Dialogs.GetDialogsRootTransform()!,
        ViewType.Loader => Dialogs.GetLoaderRootTransform()!,
        _ => Dialogs.GetLockerRootTransform()!,
    };

    public ProbeView Show(ViewName name, ViewCreationOptions options = ViewCreationOptions.None, object? data = null)
    {
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(name, options, data));
        return (ProbeView)Dialogs.GetLastDialog()!;
    }

    public void Dispose() => Host.Dispose();

    private static string SettingsJson() =>
        $$"""
        { "data": { "shroudTemplate": "Shroud", "uiLockerTemplate": "UILocker",
          "names": [ {{string.Join(", ", _links.Select(link => $"\"{link.Name}\""))}} ],
          "templates": [ {{string.Join(", ", _links.Select(link => $"\"{link.Template}\""))}} ] } }
        """;

    private static void Register(TemplateLibrary templates)
    {
        templates.Register("T_Dialog", () => Build(ViewType.Dialog, clips: false));
        templates.Register("T_ClipDialog", () => Build(ViewType.Dialog, clips: true));
        templates.Register("T_Screen", () => Build(ViewType.Screen, clips: false));
        templates.Register("T_Widget", () => Build(ViewType.Widget, clips: false));
        templates.Register("T_Loader", () => Build(ViewType.Loader, clips: false));
        templates.Register("T_Bare", () => new SceneObject("bare").Stretch());
    }

    /// <summary>A card in the middle with a primary button; the rest of the canvas is the shroud's.</summary>
    private static SceneObject Build(ViewType type, bool clips)
    {
        var view = ViewKit.ViewRoot<ProbeView>("T_" + type, type);
        view.inDuration = EASE;
        view.outDuration = EASE;
        var card = ViewKit.Box("Card", view.SceneObject, ViewKit.Center, new Vector2(600f, 400f), Vector2.Zero);
        card.AddComponent<Image>();
        var primary = ViewKit.Box("Primary", card, ViewKit.Center, new Vector2(300f, 120f), new Vector2(0f, 0f));
        primary.AddComponent<Image>();
        view.primaryButton = primary.AddComponent<Button>();
        view.primaryButton.OnClick.AddListener(() => view.PrimaryPresses++);
        if (clips)
        {
            // The clips are left out of the player on purpose: the view adds them and says so.
            view.dialogAnimation = view.SceneObject.AddComponent<ClipPlayer>();
            view.showClip = new AnimationClip("Show", false, new ClipTrack("", ClipProperty.Alpha, EasingCurve.Linear(0f, 0f, SHOW_CLIP_LENGTH, 1f)));
            view.hideClip = new AnimationClip("Hide", false, new ClipTrack("", ClipProperty.Alpha, EasingCurve.Linear(0f, 1f, EASE, 0f)));
        }

        return view.SceneObject;
    }
}
