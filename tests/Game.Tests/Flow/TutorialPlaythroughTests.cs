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

    [Fact]
    public void A_game_left_in_the_castles_tutorial_resumes_there_and_plays_to_the_end()
    {
        using var player = new TutorialPlayer(output.WriteLine);
        player.PlayFromCastle();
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
