/*
 * Checks on a fresh profile that SetPointVisibility turns the StartEPVE tutorial state to New when
 * an EpvePointState becomes Visible, and not before.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>The profile reports the hint events where they happen: an endless point shown on the map, an endless battle won.</summary>
public sealed class HintTriggerTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    public void Dispose() => _cards.Dispose();

    /// <summary>
    /// A key without an entry reads as None, so a hint that was never recorded looks the same as
    /// one stored as None.
    /// </summary>
    private TutorialHelperStates State(string key) => _profile.Data.TutorialData.States.GetValueOrDefault(key, TutorialHelperStates.None);

    /// <summary>
    /// The first call has the wrong kind of point and the second the wrong visibility; only the
    /// third meets both conditions. They share one profile, so the None checks must come before it.
    /// </summary>
    [Fact]
    public void An_endless_point_coming_into_view_makes_the_endless_hint_new_and_no_other_point_does()
    {
        var story = new StoryPointState { PointName = "kit_story" };
        _profile.SetPointVisibility(story, MapPointVisibility.Visible, PointVisibilityReason.Spawn);
        Assert.Equal(TutorialHelperStates.None, State("StartEPVE"));
        var endless = new EpvePointState { PointName = "kit_endless" };
        _profile.SetPointVisibility(endless, MapPointVisibility.Unlocked, PointVisibilityReason.Spawn);
        Assert.Equal(TutorialHelperStates.None, State("StartEPVE"));
        _profile.SetPointVisibility(endless, MapPointVisibility.Visible, PointVisibilityReason.Spawn);
        Assert.Equal(TutorialHelperStates.New, State("StartEPVE"));
    }
}
