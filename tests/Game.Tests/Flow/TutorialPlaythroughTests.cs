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
}
