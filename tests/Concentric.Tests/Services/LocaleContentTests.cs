using System.Reflection;
using System.Text.RegularExpressions;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Services;
using Concentric.Tests.Support;

namespace Concentric.Tests.Services;

public class LocaleContentTests
{
    /// <summary>Texts that are the same word in English and in another language: the brand, "OK", cognates.</summary>
    private static readonly HashSet<string> _sameInEnglish = new(StringComparer.Ordinal) { "OK", "No", "Level", "Hammer", "Vibration", "Concentric", "Volume" };

    private static readonly Dictionary<string, Dictionary<string, string>> _files = LocaleFile.LoadAll(new ResourceStore())
        .ToDictionary(pair => pair.Key, pair => pair.Value?.ToDictionary(entry => entry.LocaleId, entry => entry.Text) ?? new Dictionary<string, string>());

    private static Dictionary<string, string> English => _files[LocaleService.DEFAULT_LANGUAGE];

    private static IEnumerable<string> ConstIds => typeof(LocaleConst).GetFields(BindingFlags.Public | BindingFlags.Static).Select(constant => (string)constant.GetValue(null)!);

    [Fact]
    public void Every_language_file_holds_exactly_the_ids_of_the_list_each_with_a_text()
    {
        Assert.Equal(LocaleService.LANGUAGES.Count, _files.Count);
        var ids = ConstIds.Order(StringComparer.Ordinal).ToList();
        Assert.All(ids, id => Assert.Matches("^ids_[a-z0-9_]+$", id));
        foreach (var (language, texts) in _files)
        {
            Assert.True(ids.SequenceEqual(texts.Keys.Order(StringComparer.Ordinal)),
                $"{language}: missing {string.Join(", ", ids.Except(texts.Keys))}; not in the list {string.Join(", ", texts.Keys.Except(ids))}");
            Assert.All(texts, pair => Assert.True(pair.Value.Length > 0 && pair.Value.Trim() == pair.Value, $"{language} {pair.Key}: \"{pair.Value}\""));
        }
    }

    [Fact]
    public void Every_id_of_a_template_or_the_game_settings_has_a_text_in_every_language()
    {
        using var host = GameHost.StartRunning();
        var labels = TemplateLabels.Collect(host.Runtime);
        var settings = App.GetSettings().GameSettings;
        var used = labels.Select(label => (Where: $"{label.Template}/{label.Path}", Id: label.StringId))
            .Concat(settings.congratsText.Select(id => (Where: "GameSettings.congratsText", Id: id)))
            .Concat(settings.boostersData.Select(booster => (Where: $"GameSettings {booster.boosterType} hint", Id: booster.hint)))
            .ToList();

        Assert.Contains(labels, label => label.Template == HouseAdViews.INTERSTITIAL_TEMPLATE && label.StringId == LocaleConst.AD_TAGLINE);
        Assert.Contains(labels, label => label.Template == HouseAdViews.REWARDED_TEMPLATE && label.Path == $"{HouseAdViews.CARD_NAME}/{HouseAdViews.REWARD_EARNED_NAME}");
        var missing = used.SelectMany(use => _files.Where(file => !file.Value.ContainsKey(use.Id)).Select(file => $"{use.Where}: '{use.Id}' in {file.Key}")).ToList();
        Assert.True(missing.Count == 0, string.Join(Environment.NewLine, missing));
    }

    [Fact]
    public void Translations_are_not_English_copies_and_keep_the_placeholders()
    {
        var problems = new List<string>();
        foreach (var (language, texts) in _files.Where(file => file.Key != LocaleService.DEFAULT_LANGUAGE))
        {
            foreach (var (id, text) in texts)
            {
                var english = English[id];
                if (text == english && !_sameInEnglish.Contains(text) && !id.StartsWith("ids_language_", StringComparison.Ordinal))
                {
                    problems.Add($"{language} {id}: \"{text}\" is the English text");
                }

                if (!Placeholders(text).SequenceEqual(Placeholders(english)))
                {
                    problems.Add($"{language} {id}: \"{text}\" does not keep the placeholders of \"{english}\"");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_American_forms_differ_from_the_European_ones_where_usage_differs()
    {
        foreach (var (european, american) in new[] { ("Spanish", "Spanish(LATAM)"), ("Portuguese", "Portuguese(BR)") })
        {
            Assert.NotEqual(_files[european][LocaleConst.SETTINGS], _files[american][LocaleConst.SETTINGS]);
            Assert.NotEqual(_files[european][LocaleConst.SKIP], _files[american][LocaleConst.SKIP]);
            Assert.NotEqual(_files[european][LocaleConst.WATCH_VIDEO], _files[american][LocaleConst.WATCH_VIDEO]);
        }
    }

    private static IEnumerable<string> Placeholders(string text) => Regex.Matches(text, @"\{\d+\}").Select(match => match.Value).Order(StringComparer.Ordinal);
}
