using Xunit.Abstractions;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// A slow beginner who, once the first fight is won, knows only the groups the screen shows: when none is in view
/// it lets the army stand or walks about. The tutorial still leads it to every group left on the field, and the
/// field, with the spawning held, is cleared on every seed.
/// </summary>
public sealed class BattleTutorialClearFieldTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = Enumerable.Range(1, 20).ToArray();

    private const double Seconds = 600;

    [Theory]
    [InlineData(BeginnerStyle.IdleWhenNoneInView)]
    [InlineData(BeginnerStyle.WalkAwayWhenNoneInView)]
    public void A_beginner_who_sees_only_the_screen_is_led_to_every_group_left_and_clears_the_field(BeginnerStyle style)
    {
        var runs = new List<(int Seed, BeginnerRun Run)>();
        foreach (var seed in Seeds)
        {
            using var players = new BattleTutorialPlayers(seed);
            var run = players.PlayBeginner(style, Seconds);
            output.WriteLine($"seed {seed}: {run}");
            runs.Add((seed, run));
        }
        var notWon = string.Join("; ", runs.Where(r => r.Run.Battle != BattleTutorialOutcome.Won).Select(r => $"seed {r.Seed}: {r.Run}"));
        Assert.True(notWon.Length == 0, $"the field was not cleared: {notWon}");
    }
}
