using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>The top buttons hide while something else wants the top of the screen, wherever a band of them is shown.</summary>
public static class TopPanelFade
{
    /// <summary>Hides and shows <paramref name="fader"/> on the top-buttons notifications, for as long as <paramref name="owner"/> listens.</summary>
    public static void Follow(DIBehaviour owner, GroupFader? fader)
    {
        owner.Subscribe(NotificationType.HideTopButtons, (_, _) => SetAlpha(fader, 0f));
        owner.Subscribe(NotificationType.ShowTopButtons, (_, _) => SetAlpha(fader, 1f));
    }

    private static void SetAlpha(GroupFader? fader, float alpha)
    {
        if (fader != null)
        {
            fader.Alpha = alpha;
        }
    }
}
