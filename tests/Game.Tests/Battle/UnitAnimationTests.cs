using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Battle;

/// <summary>The walk loop, attack frames and hurt tint of units placed on a quiet field.</summary>
public sealed class UnitAnimationTests : IDisposable
{
    private readonly BattleWorld _w = new((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });

    public void Dispose() => _w.Dispose();

    private UnitController Spawn(string kind, GroupController group)
    {
        var def = new GroupDef { Name = "t", UnitGroup = { _w.Defs.Units.First(u => u.Name == kind) }, MinValueSpawn = new byte[] { 1 }, MaxValueSpawn = new byte[] { 1 } };
        _w.Manager.SpawnUnits(def, group);
        var unit = group.UnitController[^1];
        unit.EnableMovementAI(false);
        return unit;
    }

    private static UnitAnimationController Anim(UnitController u) => u.GetComponent<UnitAnimationController>()!;

    private static string? SpriteName(UnitController u) => u._spriteRenderer!.Sprite?.Name;

    [Fact]
    public void The_walk_loop_stretches_and_squashes_and_stopping_puts_the_sprite_back_at_rest_at_once()
    {
        var unit = Spawn("Swordsman", _w.Player);
        var rest = unit.SpriteScale;
        var sprite = unit._spriteRenderer!.Transform;
        Assert.True(Anim(unit).IsStarted);

        float maxY = 0, minX = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            _w.Host.Frame();
            maxY = Math.Max(maxY, sprite.LocalScale.Y);
            minX = Math.Min(minX, sprite.LocalScale.X);
        }
        Assert.InRange(maxY / rest.Y, 1.10f, 1.1501f);
        Assert.InRange(minX / rest.X, 0.8999f, 0.95f);

        // Mid-stretch: the stop leaves the sprite at rest, and no running tween carries it off again.
        unit.Die();
        Assert.False(Anim(unit).IsStarted);
        _w.Host.Frames(30);
        Assert.Equal(new Vector3(rest.X, rest.Y, 1f), sprite.LocalScale);
    }

    [Fact]
    public void A_unit_hit_again_while_tinted_keeps_the_running_tint()
    {
        var unit = Spawn("Swordsman", _w.Player);
        unit.SetDamage(1);
        Assert.Equal(StaticVariablesManager.DamageColor, unit._spriteRenderer!.Color);
        _w.Host.Seconds(0.05);
        unit.SetDamage(1);
        Assert.True(Anim(unit).IsInDamage);
        _w.Host.Seconds(0.06);      // 0.11 s after the first hit: its tint is over; a restarted one would still show
        Assert.Equal(Color.White, unit._spriteRenderer.Color);
        _w.Host.Seconds(0.15);
        Assert.False(Anim(unit).IsInDamage);

        unit.SetDamage(1);          // once the tint has ended, a hit shows it again
        Assert.Equal(StaticVariablesManager.DamageColor, unit._spriteRenderer.Color);
    }

    [Fact]
    public void An_attack_shows_frames_one_two_zero_for_a_third_of_the_attack_time_each_and_stays_on_frame_zero()
    {
        var unit = Spawn("Swordsman", _w.Player);   // attack time 0.5 s over three frames
        var frames = unit.Unit.playerAttackSprites.Select(s => s!.Name).ToArray();
        Assert.Equal(0.5f / 3, UnitAnimationController._attackDelays[0], 4);

        unit.Attack(unit, unit.Transform);
        var seen = new List<(int frame, string? name)>();
        for (int i = 1; i <= 120; i++)
        {
            _w.Host.Frame();
            if (seen.Count == 0 || seen[^1].name != SpriteName(unit)) seen.Add((i, SpriteName(unit)));
        }
        Assert.Equal(new[] { frames[1], frames[2], frames[0] }, seen.Select(s => s.name));
        Assert.InRange(seen[1].frame - seen[0].frame, 19, 21);   // about 0.167 s at 120 frames a second
        Assert.InRange(seen[2].frame - seen[1].frame, 19, 21);
        Assert.Equal(frames[0], SpriteName(unit));

        unit.Revive();
        Assert.Equal(unit.Unit.playerSpriteUnit!.Name, SpriteName(unit));
    }

    // The art draws each kind's swing as wind-up (frame 0: a swordsman's blade and shield behind his body), strike and
    // follow-through (frames 1 and 2), and a unit stays on the swing's last frame until it dies or is revived: the
    // swing must end on the follow-through, or every unit that has struck once walks on drawn without its weapon.
    [Theory]
    [InlineData("Swordsman")]
    [InlineData("Archer")]
    [InlineData("Bomber")]
    [InlineData("BigKnight")]
    [InlineData("Spearman")]
    public void A_swing_plays_wind_up_strike_and_follow_through_and_the_unit_rests_holding_its_weapon(string kind)
    {
        foreach (var group in new[] { _w.Player, _w.Manager.SpawnGroupController() })
        {
            var unit = Spawn(kind, group);
            var side = group.UnitsType == UnitType.Player ? "player" : "enemy";
            string Frame(int i) => $"units/{kind.ToLowerInvariant()}_{side}_attack_{i}";

            unit._unitAnimController!.Attack();
            var seen = new List<string?> { SpriteName(unit) };
            for (int i = 0; i < 120; i++)
            {
                _w.Host.Frame();
                if (seen[^1] != SpriteName(unit)) seen.Add(SpriteName(unit));
            }
            Assert.Equal(new[] { Frame(0), Frame(1), Frame(2) }, seen);
        }
        Assert.Empty(_w.BattleErrors);
    }

    [Fact]
    public void The_most_recently_revived_kind_sets_the_attack_timing_for_everyone_and_enemies_use_their_own_frames()
    {
        var enemies = _w.Manager.SpawnGroupController();
        var swordsman = Spawn("Swordsman", enemies);
        var archer = Spawn("Archer", _w.Player);            // 0.45 s over three frames
        Assert.Equal(0.15f, UnitAnimationController._attackDelays[0], 4);

        swordsman._unitAnimController!.Attack();
        Assert.Equal(swordsman.Unit.enemyAttackSprites[1]!.Name, SpriteName(swordsman));
        _w.Host.Seconds(0.155);
        Assert.Equal(swordsman.Unit.enemyAttackSprites[2]!.Name, SpriteName(swordsman));

        swordsman.Die();
        Assert.Equal(swordsman.Unit.enemySpriteUnit!.Name, SpriteName(swordsman));
        Assert.True(archer._unitAnimController!.IsStarted);
        Assert.Empty(_w.BattleErrors);
    }

    // The walk loops run in one table; this plays the same loop the plain way (an action sequence of linear scale
    // tweens on a routine) beside a unit's, through uneven frames (a hitch that starts a change of an axis while the
    // last one still runs, a frame of paused time), and requires the same scales after every frame.
    [Fact]
    public void A_units_walk_loop_scales_its_sprite_as_a_sequence_of_linear_tweens_would_through_uneven_frames()
    {
        var unit = Spawn("Swordsman", _w.Player);
        var sprite = unit._spriteRenderer!.Transform;
        var rest = unit.SpriteScale;
        var reference = new SceneObject("reference").Transform;
        reference.LocalScale = sprite.LocalScale;
        Action?[] steps =
        {
            () => reference.TweenLocalScaleY(rest.Y * 1.15f, UnitAnimationController.WalkTweenSeconds).SetEase(Ease.Linear),
            () => reference.TweenLocalScaleX(rest.X * 0.9f, UnitAnimationController.WalkTweenSeconds).SetEase(Ease.Linear),
            () => reference.TweenLocalScaleY(rest.Y, UnitAnimationController.WalkTweenSeconds).SetEase(Ease.Linear),
            () => reference.TweenLocalScaleX(rest.X, UnitAnimationController.WalkTweenSeconds).SetEase(Ease.Linear),
        };
        Kavrel.CoroutineManager.Instance.RunCoroutine(Kavrel.AnimationSequence.StartSequence(StaticVariablesManager.WalkAnimationDelays, steps, -1));

        var deltas = new List<double> { 0.03, 0.03, 0.03, 0.095 };     // the height's second change begins while its first runs
        for (int i = 0; i < 90; i++) deltas.Add(1.0 / 120);
        deltas.AddRange(new[] { 0.05, 1.0 / 60, 0.11, 0.0007, 0.33, 1.0 / 30 });
        for (int i = 0; i < 60; i++) deltas.Add(i % 3 == 0 ? 0.021 : 0.013);
        bool sawOverlap = false;
        for (int i = 0; i < deltas.Count; i++)
        {
            if (i == 150) Time.TimeScale = 0f;
            if (i == 153) Time.TimeScale = 1f;
            Runtime.Tick(deltas[i]);
            Assert.True(reference.LocalScale == sprite.LocalScale, $"frame {i + 1}: {sprite.LocalScale} where the sequence shows {reference.LocalScale}");
            if (i == 3) sawOverlap = sprite.LocalScale.Y > rest.Y * 1.001f && sprite.LocalScale.Y < rest.Y * 1.05f;   // the second on its way back
        }
        Assert.True(sawOverlap);
        Assert.Empty(_w.BattleErrors);
    }
}
