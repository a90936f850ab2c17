using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>How the dialogs of play are laid out and worded once open, in a short and a long language.</summary>
public class PlayDialogLayoutTests
{
    public static TheoryData<ViewName, object?, string> Dialogs()
    {
        var data = new TheoryData<ViewName, object?, string>();
        foreach (var language in new[] { "English", "German", "Russian" })
        {
            data.Add(ViewName.CongratsDialog, GameController.Booster.RemoveColor, language);
            data.Add(ViewName.LoseDialog, null, language);
            data.Add(ViewName.LevelCompleteDialog, GameController.Booster.Hammer, language);
            data.Add(ViewName.GetBoosterDialog, GameController.Booster.UniversalColor, language);
            data.Add(ViewName.UnlockBoosterDialog, GameController.Booster.RemoveColor, language);
            data.Add(ViewName.NewColorDialog, Color.White, language);
            data.Add(ViewName.HelpDialog, null, language);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_part_of_the_card_lies_inside_it_apart_from_the_others_and_every_text_is_translated(ViewName name, object? data, string language)
    {
        using var game = new PlayDialogsFixture();
        var locale = (ILocaleService)App.GetInjectionBinding(typeof(ILocaleService))!;
        locale.SetLanguage(language, null);
        game.Host.Step(2);
        var dialog = game.Show<BaseViewController>(name, data);
        game.Host.AdvanceTime(3);

        var card = dialog.SceneObject.FindChild(ViewKit.CARD_NAME)!;
        var cardRect = DrawList.WorldRect(card, out _);
        // The header band is the card's own top edge, not a part laid out on it.
        var parts = card.Children.Where(child => child.Name != ViewKit.BAND_NAME).Select(child => (child.Name, Rect: DrawList.WorldRect(child, out _))).ToList();
        Assert.True(parts.Count >= 4, $"{name}: {parts.Count} parts");
        foreach (var (part, rect) in parts)
        {
            Assert.True(rect.X >= cardRect.X + Theme.PADDING - 0.5f && rect.X + rect.Width <= cardRect.X + cardRect.Width - Theme.PADDING + 0.5f
                && rect.Y >= cardRect.Y + Theme.PADDING - 0.5f && rect.Y + rect.Height <= cardRect.Y + cardRect.Height - Theme.PADDING + 0.5f,
                $"{name}: {part} {rect} is outside the card's padding {cardRect}");
        }

        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                var overlap = a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
                Assert.False(overlap, $"{name}: {parts[i].Name} {a} overlaps {parts[j].Name} {b}");
            }
        }

        var texts = card.GetComponentsInChildren<Text>(includeInactive: true).ToList();
        Assert.All(texts, text =>
        {
            Assert.False(string.IsNullOrWhiteSpace(text.Value), $"{name} in {language}: {text.SceneObject.Name} is blank");
            Assert.DoesNotContain("ids_", text.Value, StringComparison.Ordinal);
        });
        if (language != "English")
        {
            var english = LocaleFile.LoadAll(game.Host.Runtime.Resources)["English"]!.Select(e => e.Text).ToHashSet();
            var untranslated = texts.Where(t => t.Value.Length > 3 && english.Contains(t.Value) && t.Value != "Hammer").Select(t => t.Value).ToList();
            Assert.True(untranslated.Count == 0, $"{name} in {language} shows English: {string.Join(", ", untranslated)}");
        }
    }
}
