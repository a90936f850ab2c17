using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>The boosters: a click acts or opens the offer of one more, and the count goes down only when the effect happens.</summary>
public partial class GameController
{
    public const string BOOSTER_EVENT = "booster";
    public const string BOOSTER_SOURCE = "play_screen";

    /// <summary>The scripted chip that the Reroll offers in its tutorial step: a medium ring of colour 1.</summary>
    public static readonly int[] TutorialRerollChip = { -1, -1, 1, -1 };

    public void OnBoosterClick(Booster boosterType)
    {
        if (_playerDataService.BoosterCount(boosterType) == 0)
        {
            ShowView(ViewName.GetBoosterDialog, ViewCreationOptions.None, boosterType);
            return;
        }

        switch (boosterType)
        {
            case Booster.Reroll:
                UseRerollRingBooster();
                break;
            case Booster.RemoveColor:
                UseBoosterRemoveColor();
                break;
            case Booster.UniversalColor:
                UseUniversalColorBooster();
                board.SelectHolder(null, Booster.UniversalColor, blockChip: false);
                break;
            case Booster.Hammer:
                board.SelectHolder(UseHammerBooster, Booster.Hammer, blockChip: true);
                break;
        }
    }

    /// <summary>The booster's effect happened: it is reported and one is spent.</summary>
    public void OnBoosterUsed(Booster boosterType) => Session.UseBooster(boosterType);

    private static void ReportBoosterUsed(Booster boosterType) =>
        Analytics.CustomEvent(BOOSTER_EVENT, new Dictionary<string, object>
        {
            ["booster_name"] = PreferenceKeys.BoosterName[boosterType],
            [AnalyticsEvents.ACTION] = "use",
            ["source"] = BOOSTER_SOURCE,
        }, false, AnalyticType.AppMetrica);

    public void AddBooster(Booster boosterType, int amount) => _playerDataService.AddBooster(boosterType, amount);

    public void UseRerollRingBooster()
    {
        ClearChip();
        if (_tutorialService.TutorialStage == TutorialStage.RerollBooster)
        {
            _tutorialService.CompleteStage();
            CreateChip(new RingsProgressData { rings = (int[])TutorialRerollChip.Clone() });
        }
        else
        {
            FinishStage(RESULT_HINT_USED);
            CreateChip(false, rerolled: true);
        }

        Dispatch(NotificationType.BoosterUsed, NotificationParams.Get(Booster.Reroll));
    }

    public void UseBoosterRemoveColor()
    {
        if (board.GetRingsCount() == 0)
        {
            return;
        }

        board.RemoveColor();
        Dispatch(NotificationType.BoosterUsed, NotificationParams.Get(Booster.RemoveColor));
    }

    /// <summary>The first click turns the chip into the universal one; a second brings the saved chip back.</summary>
    public void UseUniversalColorBooster()
    {
        var wasUniversal = _currentChip is { } chip && chip.rings.Length > 0 && chip.rings[0] != null;
        ClearChip();
        if (wasUniversal)
        {
            CreateChip(fromSavedData: true, false);
        }
        else
        {
            CreateUniversalChip();
        }
    }

    public void UseHammerBooster(BoardHolder boardHolder)
    {
        if (boardHolder.IsEmpty())
        {
            return;
        }

        var info = new RemovedRingsInfo { RemovedRingsAmount = boardHolder.RingsCount() };
        info.AddRemovedRing(boardHolder.GetFirstRing()!);
        _soundService.PlaySoundPitchProgression(Sounds.Combo, Session.ComboMultiplier);
        _vfxService.ShowRemovedRingsVFX(info, true);
        board.ClearHolder(boardHolder);
        Dispatch(NotificationType.BoosterUsed, NotificationParams.Get(Booster.Hammer));
    }

    private void ClearChip()
    {
        if (_currentChip != null)
        {
            _currentChip.Discard();
            _currentChip = null;
        }
    }
}
