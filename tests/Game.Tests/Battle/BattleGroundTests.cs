/*
 * Checks that the drawn ground is larger than the battle field by a margin on each side and
 * follows the field when its size changes. The same test runs on the full game scene and on the
 * battle's check scene; Open hides the difference by returning the parameters, a way to run one
 * frame and the object to dispose.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Scenes;

namespace Castellan.Game.Tests.Battle;

/// <summary>The drawn battle ground of the game and of the battle's check scene.</summary>
public sealed class BattleGroundTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("check scene")]
    public void The_ground_reaches_the_margin_past_each_edge_of_the_field_and_follows_a_new_field_size(string scene)
    {
        // The setting is the margin for one edge, so it is doubled: a margin of 3 makes a 10 by 8
        // field's ground 16 by 14.
        var margin = new Vector2(2 * Content.LoadJson<GameScene.Settings>(GameScene.SettingsPath)!.BattleGroundMargin);
        Assert.True(margin.X > 0);
        var (parameters, frame, opened) = Open(scene);
        using (opened)
        {
            var sprite = Sprites.Get("terrain/BattleGround");
            // The renderer is found by its sprite instance, and Single also fails if two grounds
            // are drawn.
            var ground = EngineObject.FindObjectsOfType<SpriteRenderer>().Single(r => ReferenceEquals(r.Sprite, sprite));
            Assert.Equal(parameters.GridSize + margin, ground.Size);

            // a step of the tutorial sets another field size
            parameters.GridSize = new Vector2(7.5f, 5f);
            frame();
            Assert.Equal(new Vector2(7.5f, 5f) + margin, ground.Size);
            GameState.s_isStarted = false;
        }
    }

    private static (ParametersDef Parameters, Action Frame, IDisposable Scene) Open(string scene)
    {
        if (scene == "game")
        {
            var world = new BattleWorld();
            return (world.Parameters, world.Host.Frame, world);
        }
        var host = new HeadlessHost(seed: 11);
        var parameters = BattleDemo.Build().Parameters;
        host.Frame();
        return (parameters, host.Frame, host);
    }
}
