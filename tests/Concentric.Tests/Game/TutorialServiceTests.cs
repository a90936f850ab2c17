using Concentric.Core;
using Concentric.Data;
using Concentric.Game;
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
}
