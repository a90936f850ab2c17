using System.Text.Json;
using Concentric.Content;
using Concentric.Services;
using Concentric.Tests.Support;

namespace Concentric.Tests.UI;

public class ViewTextsTests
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
}
