using Concentric.Core;
using Concentric.Data;
using Concentric.Game;
using Concentric.Integration;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Game;

public class TutorialServiceTests
{
    [Theory]
    [InlineData(TutorialStage.SingleLine, true, false)]
    [InlineData(TutorialStage.FullRing, true, false)]
    [InlineData(TutorialStage.RerollBooster, false, false)]
    [InlineData(TutorialStage.Done, true, true)]
    public void During_the_tutorial_only_the_centre_holder_takes_rings_and_none_while_the_reroll_is_taught(TutorialStage stage, bool centre, bool corner)
    {
        using var host = Boot(store => store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)stage));
        var tutorial = Service<TutorialService>();
        Assert.Equal(stage, tutorial.TutorialStage);
        Assert.Equal((centre, corner), (tutorial.CanPlaceRing(TutorialService.TUTORIAL_HOLDER_ID), tutorial.CanPlaceRing(0)));
    }

    [Fact]
    public void A_new_stage_is_stored_and_announced_and_an_unknown_stored_stage_starts_the_tutorial_over()
    {
        using (var host = Boot())
        {
            var tutorial = Service<TutorialService>();
            var seen = new List<object?>();
            App.Instance.Subscribe(NotificationType.TutorialStageUpdate, (_, payload) => seen.Add(payload?.Data));
            tutorial.TutorialStage = TutorialStage.FullRing;
            Assert.Equal((int)TutorialStage.FullRing, Store(host).GetInt(PreferenceKeys.TUTORIAL_STAGE));
            Assert.Equal(new object?[] { TutorialStage.FullRing }, seen);
        }

        using var damaged = Boot(store => store.SetInt(PreferenceKeys.TUTORIAL_STAGE, 77));
        Assert.Equal(TutorialStage.SingleLine, Service<TutorialService>().TutorialStage);
        Assert.True(Warned(damaged, "The stored tutorial stage 77 is unknown; the tutorial starts from the beginning."));
    }

    /// <summary>Each stage's prepared board and chip, the stage that follows it, and the step it reports.</summary>
    [Theory]
    [InlineData(TutorialStage.SingleLine, ".... ..2. .... | .... .... .... | .... ..2. .... ..2.", TutorialStage.DoubleLine, "1_SingleLine")]
    [InlineData(TutorialStage.DoubleLine, "..0. .... ..1. | .... .... .... | ..1. .... ..0. .01.", TutorialStage.FullRing, "2_DoubleLine")]
    [InlineData(TutorialStage.FullRing, ".... .... .... | .... ...2 .... | .... .... .... .22.", TutorialStage.Done, "3_FullRing")]
    [InlineData(TutorialStage.RerollBooster, ".... .... .... | .01. .... .01. | .... .... .... ...2", TutorialStage.Done, "4_RerollBooster")]
    [InlineData(TutorialStage.Done, ".... .... .... | .... .... .... | .... .... ....", TutorialStage.Done, "")]
    public void Each_stage_has_its_board_and_moves_on_to_the_next_and_the_last_gives_two_rerolls(
        TutorialStage stage, string board, TutorialStage next, string step)
    {
        using var host = Boot(store => store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)stage));
        var tutorial = Service<TutorialService>();
        var data = Service<Concentric.Data.PlayerDataService>();
        Assert.Equal(board, Notation(tutorial.GetScenarioBoardData()));
        var rerolls = data.BoosterCount(GameController.Booster.Reroll);
        var completed = new List<NotificationType>();
        App.Instance.Subscribe(NotificationType.CompleteTutorial, (type, _) => completed.Add(type));
        var steps = GameFixture.Events(host.DataFolder).Count(e => e.Name == AnalyticsEvents.TUTORIAL);

        Assert.Equal(next, tutorial.CompleteStage());
        Assert.Equal((next, (int)next), (tutorial.TutorialStage, Store(host).GetInt(PreferenceKeys.TUTORIAL_STAGE)));
        var reported = GameFixture.Events(host.DataFolder).Where(e => e.Name == AnalyticsEvents.TUTORIAL).Skip(steps).Select(e => e.Params[AnalyticsEvents.STEP_NAME]);
        Assert.Equal(step, string.Join(",", reported));
        var finished = stage != TutorialStage.Done && next == TutorialStage.Done;
        Assert.Equal((finished ? 1 : 0, rerolls + (finished ? TutorialService.REROLL_REWARD : 0)), (completed.Count, data.BoosterCount(GameController.Booster.Reroll)));
        // The rate-us minute counts from the end of the tutorial, and then from each later drop.
        Assert.Equal(next == TutorialStage.Done, tutorial.TutorialOverTimeStamp > 0);
    }

    /// <summary>A saved board in the board notation: slots booster, small, medium, large; the chip last when there is one.</summary>
    private static string Notation(GameBoardData board)
    {
        static string Record(RingsProgressData record) => new(record.rings.Select(entry => entry < 0 ? '.' : (char)('0' + entry)).ToArray());
        var holders = board.boardHoldersData.Select(Record).ToArray();
        var rows = string.Join(" | ", Enumerable.Range(0, 3).Select(row => string.Join(' ', holders.Skip(row * 3).Take(3))));
        return board.spawnChipData == null ? rows : rows + " " + Record(board.spawnChipData);
    }
}
