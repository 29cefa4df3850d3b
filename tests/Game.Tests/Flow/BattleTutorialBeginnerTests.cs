using Xunit.Abstractions;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// Beginners who follow the battle tutorial's hints, each in their own way, over thirty seeds: the first fight (up to
/// the raise step) is won on nearly every seed, and no beginner is left standing, in the first fight or later, with
/// neither side able to reach the other. How the whole battle went is written out.
/// </summary>
public sealed class BattleTutorialBeginnerTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = Enumerable.Range(1, 30).ToArray();

    private const double Seconds = 300;

    [Theory]
    [InlineData(BeginnerStyle.Push)]
    [InlineData(BeginnerStyle.LetGo)]
    [InlineData(BeginnerStyle.WanderFirst)]
    [InlineData(BeginnerStyle.IdleFirst)]
    [InlineData(BeginnerStyle.CornerFirst)]
    public void A_beginner_who_follows_the_hints_wins_the_first_fight_on_nearly_every_seed_and_is_never_left_standing(BeginnerStyle style)
    {
        var runs = new List<(int Seed, BeginnerRun Run)>();
        foreach (var seed in Seeds)
        {
            using var players = new BattleTutorialPlayers(seed);
            var run = players.PlayBeginner(style, Seconds);
            output.WriteLine($"seed {seed}: {run}");
            runs.Add((seed, run));
        }
        var firstWon = runs.Count(r => r.Run.FirstFight == BattleTutorialOutcome.Won);
        output.WriteLine($"{style}: first fight won {firstWon}/{Seeds.Length}, battle won {runs.Count(r => r.Run.Battle == BattleTutorialOutcome.Won)}/{Seeds.Length}, "
            + $"big knight outlined {runs.Count(r => r.Run.MetBigKnight)}");
        var lost = string.Join("; ", runs.Where(r => r.Run.Battle != BattleTutorialOutcome.Won).Select(r => $"seed {r.Seed}: {r.Run}"));
        Assert.True(runs.All(r => r.Run.Battle != BattleTutorialOutcome.Undecided), $"a beginner was left standing: {lost}");
        Assert.True(firstWon >= Seeds.Length - 3, $"the first fight was won {firstWon} of {Seeds.Length}: {lost}");
    }
}
