using Xunit.Abstractions;

namespace Castellan.Game.Tests.Flow;

public sealed class TutorialPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_plays_the_tutorial_and_the_city_quests_by_input_and_finds_everything_again_after_a_restart()
    {
        using var player = new TutorialPlayer(output.WriteLine);
        player.Play();
    }

    /// <summary>Each pointed action button is tapped with its building's title and buttons clear of the side panels.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void A_game_left_in_the_castles_tutorial_resumes_there_and_plays_to_the_end(int width, int height)
    {
        using var player = new TutorialPlayer(output.WriteLine) { ScreenSize = (width, height) };
        player.PlayFromCastle();
    }

    [Fact]
    public void Walls_dragged_under_the_top_bar_while_their_repair_runs_out_are_brought_back_into_view_for_their_icon()
    {
        using var player = new TutorialPlayer(output.WriteLine);
        player.PlayWithTheWallsDraggedUnderTheTopBar();
    }

    [Fact]
    public void A_pointed_card_scrolled_away_and_a_pointed_button_dragged_away_come_back_into_view_clear_of_the_side_panels_once_let_go()
    {
        using var player = new TutorialPlayer(output.WriteLine) { ScreenSize = (1024, 768) };
        player.PlayWithThePointedCardAndButtonDraggedAway();
    }

    [Fact]
    public void An_army_still_too_small_for_its_quest_when_the_field_is_cleared_is_grown_before_the_battle_quests_are_collected()
    {
        using var player = new TutorialPlayer(output.WriteLine);
        player.PlayWithTheArmyStillSmallWhenTheFieldIsCleared();
    }

    [Fact]
    public void A_group_other_than_the_outlined_one_falling_first_is_framed_by_the_raise_step_and_the_battle_plays_on()
    {
        using var player = new TutorialPlayer(output.WriteLine);
        player.PlayWithAnotherGroupFallingFirst();
    }

    [Theory]
    [InlineData("First Fight")]
    [InlineData("Clear Field")]
    public void A_new_player_whose_army_falls_in_a_battle_step_restarts_and_plays_the_tutorial_to_the_end(string step)
    {
        using var player = new TutorialPlayer(output.WriteLine);
        player.PlayLosingIn(step);
    }
}

public sealed class TutorialWanderingTests(ITestOutputHelper output)
{
    /// <summary>
    /// At each step a wrong thing first (tapping empty ground, closing the open popup, waiting out a timer,
    /// collecting a reward early, declining a placement, quitting and starting again), then what the pointer
    /// shows: the tutorial ends from every detour, and every pointer followed has what it points at under its tip.
    /// Each rotation takes the next wrong thing of each step's list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_player_who_first_does_something_wrong_at_every_step_still_reaches_the_end_of_the_tutorial(int rotation)
    {
        using var player = new TutorialPlayer(output.WriteLine);
        player.PlayWandering(rotation);
        foreach (var line in player.WanderLog) output.WriteLine(line);
        output.WriteLine(string.Join(" > ", player.StatesSeen));
        Assert.Contains(player.PointersHit, p => p.StartsWith("Walls Speed-Up", StringComparison.Ordinal));
        Assert.Contains(player.PointersHit, p => p.StartsWith("Gather Prop", StringComparison.Ordinal));
        Assert.Contains(player.PointersHit, p => p.StartsWith("Open City Quests", StringComparison.Ordinal));
    }
}
