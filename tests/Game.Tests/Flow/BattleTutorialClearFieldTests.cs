using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Xunit.Abstractions;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// A slow beginner who, once the first fight is won, knows only the groups the screen shows: when none is in view
/// it lets the army stand or walks about. The tutorial still leads it to every group left on the field, and the
/// field, with the spawning held, is cleared on every seed. The lead stays quiet while a group is in view or the
/// army fights.
/// </summary>
public sealed class BattleTutorialClearFieldTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = Enumerable.Range(1, 20).ToArray();

    private const double Seconds = 600;

    private const string LeadText = "镜头指出了最近的敌军：带领军队朝那里前进，击败被标出的敌军。";

    private static bool InView(Vector2 world)
    {
        var v = CameraController.s_MainCamera!.WorldToViewportPoint(new Vector3(world, 0f));
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    /// <summary>
    /// Watches a run: each time the lead's notice comes up, no live group was in view and the army was not fighting
    /// on the frames of the three seconds before. Counts the leads.
    /// </summary>
    private sealed class LeadWatch
    {
        private int _calm;          // frames in a row with no group in view and the army not fighting
        private bool _up;
        public int Leads;
        public List<string> Faults = new();

        public void Frame()
        {
            var parts = EngineObject.FindObjectOfType<GameScene.Parts>();
            if (parts == null || CameraController.s_MainCamera == null) return;
            var up = EngineObject.FindObjectsOfType<TopNotificationPopupView>(false)
                .Any(v => v.SceneObject.ActiveInHierarchy && v.NotificationText!.Text == LeadText);
            if (up && !_up)
            {
                Leads++;
                if (_calm < 2.75 * HeadlessHost.FramesPerSecond)      // a few frames for the order of the checks
                    Faults.Add($"lead {Leads} after {_calm} calm frames in '{parts.Tutorial.Graph!.CurrentState?.Name}'");
            }
            _up = up;
            var quiet = !parts.Battle.PlayerGroup.IsGroupAttacking
                && !parts.Battle.GroupManager.EnemyGroups.Any(g => !g.IsGroupDied && InView(g.AverageVector));
            _calm = quiet ? _calm + 1 : 0;
        }
    }

    [Theory]
    [InlineData(BeginnerStyle.IdleWhenNoneInView)]
    [InlineData(BeginnerStyle.WalkAwayWhenNoneInView)]
    public void A_beginner_who_sees_only_the_screen_is_led_to_every_group_left_and_clears_the_field(BeginnerStyle style)
    {
        var runs = new List<(int Seed, BeginnerRun Run)>();
        foreach (var seed in Seeds)
        {
            var watch = new LeadWatch();
            using var players = new BattleTutorialPlayers(seed) { EachFrame = watch.Frame };
            var run = players.PlayBeginner(style, Seconds);
            output.WriteLine($"seed {seed}: {run}; led {watch.Leads} times");
            Assert.True(watch.Faults.Count == 0, $"seed {seed}: the lead came with a group in view or a fight on: {string.Join("; ", watch.Faults)}");
            runs.Add((seed, run));
        }
        var notWon = string.Join("; ", runs.Where(r => r.Run.Battle != BattleTutorialOutcome.Won).Select(r => $"seed {r.Seed}: {r.Run}"));
        Assert.True(notWon.Length == 0, $"the field was not cleared: {notWon}");
    }
}
