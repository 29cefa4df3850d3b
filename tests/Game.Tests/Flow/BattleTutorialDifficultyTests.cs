using Xunit.Abstractions;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// The battle tutorial is won by a beginner who only heads for the nearest enemy, and never by a player who leaves
/// the army standing: each plays a new game on each of twenty seeds.
/// </summary>
public sealed class BattleTutorialDifficultyTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = Enumerable.Range(1, 20).ToArray();

    // A beginner clears the field in about a minute; this is several times that.
    private const double Seconds = 300;

    private List<(int Seed, BattleTutorialOutcome Outcome)> PlayAll(Func<BattleTutorialPlayers, BattleTutorialOutcome> play)
    {
        var results = new List<(int, BattleTutorialOutcome)>();
        foreach (var seed in Seeds)
        {
            using var players = new BattleTutorialPlayers(seed) { Log = line => output.WriteLine($"seed {seed}: {line}") };
            results.Add((seed, play(players)));
        }
        return results;
    }

    private static string Describe(List<(int Seed, BattleTutorialOutcome Outcome)> results) =>
        string.Join(", ", results.Select(r => $"{r.Seed} {r.Outcome}"));

    // A run left undecided is a beginner the tutorial stranded (the steps a run stood in are in the output); a
    // lost fight is the battle's hardness, of which the beginner may meet a little.
    [Fact]
    public void A_beginner_who_heads_for_the_nearest_enemy_is_never_stranded_and_wins_the_battle_tutorial_on_nearly_every_seed()
    {
        var results = PlayAll(p => p.PlayNovice(Seconds));
        Assert.True(results.All(r => r.Outcome != BattleTutorialOutcome.Undecided), $"the beginner was stranded: {Describe(results)}");
        var won = results.Count(r => r.Outcome == BattleTutorialOutcome.Won);
        Assert.True(won >= Seeds.Length - 2, $"the beginner won {won} of {Seeds.Length}: {Describe(results)}");
    }

    [Fact]
    public void A_player_who_never_steers_the_army_wins_the_battle_tutorial_on_no_seed()
    {
        var results = PlayAll(p => p.PlayIdle(Seconds));
        Assert.True(results.All(r => r.Outcome != BattleTutorialOutcome.Won), $"standing still won: {Describe(results)}");
    }
}
