using System.Text.Json;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Services;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class ViewTemplatesTests
{
    private static readonly string[] _codes = { "EN", "RU", "DE", "ES", "FR", "ES(LATAM)", "PT", "PT(BR)", "TR", "TH" };

    private static readonly string[] _templates =
    {
        ViewTemplates.LOADING_SCREEN, ViewTemplates.UI_LOCKER, StartupTemplates.SPLASH_SCREEN, StartupTemplates.LOADING_LOGO,
        DialogTemplates.ALERT_DIALOG, DialogTemplates.PRIVACY_DIALOG, DialogTemplates.NO_INTERNET_DIALOG, DialogTemplates.CONFIRM_DIALOG,
    };

    [Fact]
    public void Every_text_id_of_the_views_is_in_every_language_file()
    {
        using var host = GameHost.StartRunning();
        var ids = _templates
            .SelectMany(name => host.Runtime.Templates.Instantiate(name).GetComponentsInChildren<LocalizedItem>(includeInactive: true))
            .Select(item => item.StringId)
            .ToHashSet();
        Assert.Contains("ids_privacy_body", ids);

        foreach (var code in _codes)
        {
            var text = host.Runtime.Resources.LoadText("localization/text_" + code);
            Assert.True(text != null, $"no language file for {code}");
            var defined = JsonDocument.Parse(text!).RootElement.EnumerateArray().Select(entry => entry.GetProperty("id").GetString()).ToHashSet();
            Assert.Empty(ids.Except(defined).Select(id => $"{id} in {code}"));
        }
    }

    [Fact]
    public void Every_coloured_widget_of_the_views_takes_the_dark_theme_and_back()
    {
        using var host = GameHost.StartRunning();
        var options = (IGameOptionsService)App.Get(typeof(GameOptionsService))!;
        var widgets = _templates
            .SelectMany(name => host.Runtime.Templates.Instantiate(name).GetComponentsInChildren<Component>(includeInactive: true))
            .OfType<IGraphic>()
            .Where(graphic => graphic.Color.A > 0f)
            // A backdrop's colours are the renderer's, which follows the theme by itself.
            .Where(graphic => graphic is not Image { Shape: ImageShape.Backdrop })
            .ToList();
        var light = widgets.Select(graphic => graphic.Color).ToList();

        options.DarkMode = true;
        var dark = widgets.Select(graphic => graphic.Color).ToList();
        options.DarkMode = false;

        var unthemed = widgets.Where((graphic, i) => dark[i] == light[i] && ((Component)graphic).GetComponent<DarkThemeColorController>() == null);
        Assert.Empty(unthemed.Select(graphic => $"{((Component)graphic).SceneObject.Name} ({graphic.GetType().Name})"));
        Assert.Equal(light, widgets.Select(graphic => graphic.Color));
        Assert.Contains(widgets, graphic => graphic.Color == Theme.Light.Surface);
    }
}
