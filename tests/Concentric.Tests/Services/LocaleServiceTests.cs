using System.Text;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Services;
using Concentric.Tests.Support;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Services;

public class LocaleServiceTests
{
    private static LocaleService Locale => (LocaleService)App.Get(typeof(LocaleService))!;

    public static TheoryData<string, byte[]?> UnreadableFiles => new()
    {
        { "is missing or cannot be read", null },
        { "cannot be read: it is not valid JSON text", Utf8("[{\"id\": \"ids_settings\", \"text\": \"Einstellungen\"") },
        { "cannot be read: it holds a JSON object, not an array", Utf8("{\"id\": \"ids_settings\", \"text\": \"Einstellungen\"}") },
        { "cannot be read: it is not UTF-8 text (bad bytes at 36)", [.. Utf8("[{\"id\": \"ids_settings\", \"text\": \"Ein"), 0xFF, 0xC3, .. Utf8("\"}]")] },
        { "cannot be read: it is not valid JSON text", Utf8("[{\"id\": \"ids_settings\", \"text\": \"\\ud800\"}]") },
    };

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static HeadlessHost Boot(string systemLanguage = "English", string? stored = null, string? contentRoot = null)
    {
        var host = GameHost.Start(host =>
        {
            host.SystemLanguage.LanguageName = systemLanguage;
            if (stored != null)
            {
                host.Runtime.Platform.Preferences.SetString(PreferenceKeys.LANGUAGE, stored);
            }
        }, options: new HeadlessOptions { ContentRoot = contentRoot });
        host.RunUntil(GameHost.IsRunning, 60, "Running");
        return host;
    }

    private static string Stored(HeadlessHost host) => host.Runtime.Platform.Preferences.GetString(PreferenceKeys.LANGUAGE, "(none)");

    [Theory]
    [InlineData("Russian", null, "Russian", "Russian", "Настройки")]
    [InlineData("Japanese", null, "English", "English", "Settings")]
    [InlineData("Portuguese(BR)", null, "Portuguese(BR)", "Portuguese(BR)", "Configurações")]
    [InlineData("", null, "English", "English", "Settings")]
    [InlineData("Russian", "German", "German", "German", "Einstellungen")]
    [InlineData("Russian", "Spanish(LATAM)", "Spanish(LATAM)", "Spanish(LATAM)", "Configuración")]
    public void The_first_run_takes_the_system_language_and_later_runs_the_stored_one(
        string system, string? stored, string expectedStored, string expectedCurrent, string settingsText)
    {
        using var host = Boot(system, stored);

        Assert.Equal(expectedStored, Stored(host));
        Assert.Equal(expectedCurrent, Locale.CurrentLanguage);
        Assert.Equal(settingsText, Locale.GetString(LocaleConst.SETTINGS));
        Assert.Contains($"[{typeof(LocaleService).FullName}] {LocaleService.LANGUAGE_CHANGED_MESSAGE}{expectedCurrent}", host.LogCapture.Messages());
        Assert.Equal(LocaleService.LANGUAGES.Select(l => l.Name), Locale.AvailableLanguages.Keys);
        Assert.Equal("ES(LATAM)", Locale.AvailableLanguages["Spanish(LATAM)"]);
    }

    [Fact]
    public void A_stored_name_outside_the_table_shows_English_and_keeps_the_choice()
    {
        using var host = Boot(stored: "Klingon");

        Assert.Equal("English", Locale.CurrentLanguage);
        Assert.Equal("Settings", Locale.GetString(LocaleConst.SETTINGS));
        Assert.True(Warned(host, "'Klingon' is not one of the game's languages; English is used"));
        Assert.Equal("Klingon", Stored(host));
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_missing_or_damaged_language_file_falls_back_to_English_and_a_damaged_one_is_kept(string why, byte[]? bytes)
    {
        var root = CopyOfContent();
        var file = Path.Combine(root, "localization", "text_DE.json");
        if (bytes == null)
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllBytes(file, bytes);
        }

        using var host = Boot(stored: "German", contentRoot: root);

        Assert.True(Warned(host, "'localization/text_DE' " + why), why);
        Assert.True(Warned(host, "; English is used"), why);
        Assert.Equal("English", Locale.CurrentLanguage);
        Assert.Equal("Settings", Locale.GetString(LocaleConst.SETTINGS));
        Assert.Equal("German", Stored(host));
        var copies = DamagedCopies(host);
        if (bytes == null)
        {
            Assert.Empty(copies);
        }
        else
        {
            var copy = Assert.Single(copies);
            Assert.StartsWith("content-localization-text_DE", Path.GetFileName(copy), StringComparison.Ordinal);
            Assert.Equal(bytes, File.ReadAllBytes(copy));
        }

        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Without_any_readable_file_labels_show_their_ids()
    {
        var root = CopyOfContent();
        File.Delete(Path.Combine(root, "localization", "text_EN.json"));
        File.WriteAllText(Path.Combine(root, "localization", "text_RU.json"), "garbage");

        using var host = Boot(stored: "Russian", contentRoot: root);
        var label = Label(LocaleConst.SETTINGS);

        Assert.True(host.LogCapture.Contains("No language file could be read", LogLevel.Error));
        Assert.True(host.LogCapture.Contains("'localization/text_RU' cannot be read", LogLevel.Error));
        Assert.True(host.LogCapture.Contains("'localization/text_EN' is missing", LogLevel.Error));
        Assert.Equal(LocaleConst.SETTINGS, label.Value);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_new_language_replaces_the_texts_it_has_and_keeps_the_others_and_entries_follow_the_file_rules()
    {
        using var host = Boot(stored: "German");
        host.Runtime.Resources.SetText("localization/text_FR", """
            [
              {"id": "ids_settings", "text": "Réglages", "note": "ignored"},
              {"id": "ids_music"},
              {"id": "ids_sound", "text": null},
              42,
              {"text": "no id"},
              {"id": "ids_yes", "text": 1},
              {"id": "ids_no", "text": "Non"},
              {"id": "ids_no", "text": "Non !"},
            ]
            """);

        Locale.SetLanguage("French", null);

        Assert.Equal("French", Locale.CurrentLanguage);
        Assert.Equal("Réglages", Locale.GetString(LocaleConst.SETTINGS));
        Assert.Equal(" ", Locale.GetString(LocaleConst.MUSIC));
        Assert.Equal(" ", Locale.GetString(LocaleConst.SOUND));
        Assert.Equal("Ja", Locale.GetString(LocaleConst.YES));
        Assert.Equal("Non !", Locale.GetString(LocaleConst.NO));
        Assert.Equal("Akzeptieren", Locale.GetString(LocaleConst.ACCEPT));
        Assert.True(Warned(host, "'localization/text_FR' has 3 entries that are not an object with a text id and a text"));
    }

    [Fact]
    public void A_missing_id_shows_itself_and_is_logged_once()
    {
        using var host = Boot();
        var label = Label("ids_nowhere");
        Locale.SetLanguage("Thai", null);

        Assert.Equal("ids_nowhere", label.Value);
        Assert.Equal("", Locale.GetString("ids_nowhere"));
        Assert.Single(host.LogCapture.Messages(LogLevel.Warning), m => m.Contains("'ids_nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_and_split_strings()
    {
        using var host = Boot();
        Locale.SetString("ids_list", "a,,b,");
        Locale.SetLocale(new LocaleData(LocaleConst.OK, "Fine"));

        Assert.Equal(new[] { "a", "", "b", "" }, Locale.GetStringArray("ids_list", ','));
        Assert.Equal("Fine", Locale.GetString(LocaleConst.OK));
        Assert.Equal("", Locale.GetString(""));
        Assert.Empty(host.LogCapture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_item_without_an_id_leaves_its_label_alone()
    {
        using var host = Boot();
        var label = new SceneObject("label").AddComponent<Text>();
        label.Value = "set by code";
        label.SceneObject.AddComponent<LocalizedItem>();
        Locale.SetLanguage("German", null);

        Assert.Equal("set by code", label.Value);
        Assert.Equal("German", Stored(host));
    }

    [Fact]
    public void The_files_characters_are_gathered_for_the_fonts_and_a_missing_file_gives_none()
    {
        var resources = new ResourceStore(Path.Combine(Path.GetTempPath(), "concentric-no-content-" + Guid.NewGuid().ToString("N")));
        resources.SetText("localization/text_RU", "[{\"id\": \"ids_ok\", \"text\": \"Ёж ✓\"}]");

        var files = LocaleFile.LoadAll(resources);

        Assert.Equal(LocaleService.LANGUAGES.Select(l => l.Name), files.Keys);
        Assert.Equal(new[] { "Russian" }, files.Where(file => file.Value != null).Select(file => file.Key));
        Assert.Equal(new[] { 'Ё', 'ж', ' ', '✓' }.Select(c => (int)c).Order(), LocaleFile.Codepoints(resources).Order());
    }

    [Fact]
    public void A_language_change_is_announced_then_refreshes_the_live_labels_in_order_and_drops_the_destroyed_ones()
    {
        using var host = Boot();
        var journal = new List<string>();
        App.Instance.Subscribe(NotificationType.LanguageChanged, (_, _) => journal.Add("announced"));
        var labels = Enumerable.Range(0, 4).Select(i => new SceneObject("label" + i).AddComponent<Text>()).ToList();
        void Register(int i) => Locale.AddLocalizedFieldAction(labels[i], () =>
        {
            journal.Add("label" + i);
            return Locale.GetString(LocaleConst.YES) + i;
        });
        Register(0);
        Register(1);
        Register(2);

        Assert.Equal(new[] { "Yes0", "Yes1", "Yes2" }, labels.Take(3).Select(label => label.Value));
        host.Runtime.DestroyImmediate(labels[1].SceneObject);
        Register(3);
        Assert.Equal(new[] { labels[0], labels[2], labels[3] }, Locale.LocalizedFieldAction.Select(pair => pair.First));
        host.Runtime.DestroyImmediate(labels[2].SceneObject);
        journal.Clear();

        Locale.SetLanguage("Turkish", () => journal.Add("callback"));

        Assert.Equal(new[] { "announced", "label0", "label3", "callback" }, journal);
        Assert.Equal(new[] { "Evet0", "Evet3" }, new[] { labels[0].Value, labels[3].Value });
        Assert.Equal(new[] { labels[0], labels[3] }, Locale.LocalizedFieldAction.Select(pair => pair.First));
        Assert.Equal("Turkish", Stored(host));
        Assert.False(Warned(host, "entries that are not"));
    }

    [Fact]
    public void A_formatted_caption_loses_its_prefix_and_suffix_when_the_language_changes()
    {
        using var host = Boot();
        var label = Label(LocaleConst.SCORE);
        var item = label.GetComponent<LocalizedItem>()!;

        item.FormatLocalizedText("[", ": <color=#FF0000>42</color>");
        Assert.Equal("[Score: <color=#FF0000>42</color>", label.Value);
        Locale.SetLanguage("Russian", null);

        Assert.Equal("Очки", label.Value);
    }

    [Theory]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru_RU.UTF-8", "Russian")]
    [InlineData("ja-JP", "ja")]
    [InlineData("en-GB", "English")]
    [InlineData("de-AT", "German")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("fr-CA", "French")]
    [InlineData("es-ES", "Spanish")]
    [InlineData("es_ES.UTF-8", "Spanish")]
    [InlineData("es-MX", "Spanish(LATAM)")]
    [InlineData("es_MX.UTF-8", "Spanish(LATAM)")]
    [InlineData("es-419", "Spanish(LATAM)")]
    [InlineData("es", "Spanish")]
    [InlineData("pt-PT", "Portuguese")]
    [InlineData("pt-BR", "Portuguese(BR)")]
    [InlineData("pt_BR.utf8", "Portuguese(BR)")]
    [InlineData("PT_br", "Portuguese(BR)")]
    [InlineData("sr-Latn-RS", "sr")]
    [InlineData("es-Latn-MX", "Spanish(LATAM)")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("th-TH", "Thai")]
    [InlineData("th", "Thai")]
    [InlineData("th_TH.TIS-620", "Thai")]
    [InlineData("", "")]
    [InlineData("C", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("xx_YY", "xx")]
    [InlineData(".UTF-8", "")]
    [InlineData("english", "english")]
    public void The_device_locale_gives_the_language_by_its_English_name(string locale, string name) =>
        Assert.Equal(name, LocaleSystemLanguage.NameOf(locale));

    [Theory]
    [InlineData("LANG=ru_RU.UTF-8", "ru-RU", "Russian")]
    [InlineData("LC_MESSAGES=de_DE.UTF-8 LANG=ru_RU.UTF-8", "ru-RU", "German")]
    [InlineData("LC_ALL=th_TH.UTF-8 LC_MESSAGES=de_DE.UTF-8 LANG=ru_RU.UTF-8", "ru-RU", "Thai")]
    [InlineData("LC_ALL= LANG=tr_TR.UTF-8", "ru-RU", "Turkish")]
    [InlineData("LANGUAGE=pt_BR:en LANG=de_DE.UTF-8", "ru-RU", "Portuguese(BR)")]
    [InlineData("LANGUAGE=:fr LANG=de_DE.UTF-8", "ru-RU", "French")]
    [InlineData("LANGUAGE=pt_BR:en LANG=C.UTF-8", "ru-RU", "")]
    [InlineData("LANGUAGE=pt_BR:en", "ru-RU", "Russian")]
    [InlineData("LANGUAGE=pt_BR LANG=C", "ru-RU", "")]
    [InlineData("LANGUAGE=pt_BR LC_ALL=POSIX LANG=de_DE", "ru-RU", "")]
    [InlineData("LANGUAGE=: LANG=de_DE.UTF-8", "ru-RU", "German")]
    [InlineData("LANGUAGE=ja_JP LANG=de_DE.UTF-8", "ru-RU", "ja")]
    [InlineData("", "es-MX", "Spanish(LATAM)")]
    [InlineData("", "", "")]
    [InlineData("", null, "")]
    public void The_environment_names_the_language_before_the_platforms_setting(string environment, string? platform, string name)
    {
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);

        var language = new LocaleSystemLanguage(variable => variables.GetValueOrDefault(variable), () => platform);

        Assert.Equal(name, language.LanguageName);
    }

    [Fact]
    public void A_platform_that_cannot_be_asked_names_no_language()
    {
        var language = new LocaleSystemLanguage(_ => null, () => throw new DllNotFoundException("CoreFoundation"));

        Assert.Equal("", language.LanguageName);
    }

    /// <summary>A label of a template, as a view would have it, with its item run.</summary>
    private static Text Label(string stringId)
    {
        var label = new SceneObject("label").AddComponent<Text>();
        LocalizedItem.Localize(label, stringId);
        return label;
    }

    private static string CopyOfContent()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var root = Path.Combine(Path.GetTempPath(), "concentric-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return root;
    }
}
