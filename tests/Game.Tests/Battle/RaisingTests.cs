/*
 * Sets up fallen enemy groups and checks how they join the player's group, whether by a tap, by a
 * direct call to the manager, or all at once; a last test covers an arrow's hit. Taps travel from
 * a world position through the camera to a screen point, then through the touch input to
 * PickupDiedGroup, so the constructor creates both camera and pickup before any test runs. Add
 * places single units, Enemies builds a frozen group from them, and Fallen kills such a group.
 * Results are read from the player's units, the manager's enemy groups, the counted world events
 * and _refits.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Battle;

/// <summary>Fallen groups raised by a tap on their marker (through the camera and the touch input), and projectiles.</summary>
public sealed class RaisingTests : IDisposable
{
    /// <summary>
    /// With no sandbox groups and no big defender, the enemy groups on the field are those a test
    /// spawns, so exact counts hold.
    /// </summary>
    private readonly BattleWorld _w = new((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
    private readonly Camera _camera;
    /// <summary>
    /// Counts calls of PickupDiedGroup.s_onPointerDownAction: one for a tap that raises a group,
    /// none for a tap that misses or is blocked.
    /// </summary>
    private int _refits;

    public RaisingTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 6;
        CameraController.s_MainCamera = _camera;    // the camera controller's static outlives earlier tests
        new SceneObject("Pickup").AddComponent<PickupDiedGroup>();
        PickupDiedGroup.s_onPointerDownAction += () => _refits++;
        GameState.s_isStarted = true;
        _w.Host.Frame();
    }

    public void Dispose() => _w.Dispose();

    private Unit Kind(string name) => _w.Defs.Units.First(u => u.Name == name);

    private void Add(GroupController group, string kind, Vector2 at)
    {
        // Equal minimum and maximum of 1 make the definition yield exactly one unit, which is then
        // the last in the group and can be moved to its place.
        var def = new GroupDef { Name = "t", UnitGroup = { Kind(kind) }, MinValueSpawn = new byte[] { 1 }, MaxValueSpawn = new byte[] { 1 } };
        _w.Manager.SpawnUnits(def, group);
        group.UnitController[^1].Transform.Position = new Vector3(at, 0);
    }

    private GroupController Enemies(int count, Vector2 at)
    {
        var group = _w.Manager.SpawnGroupController();
        // Units stand in a row 0.3 apart: four from x = 3 stand at 3, 3.3, 3.6 and 3.9, while the
        // group's own transform stays at 3.
        for (int i = 0; i < count; i++) Add(group, "Swordsman", at + new Vector2(0.3f * i, 0));
        group.Transform.Position = new Vector3(at, 0);
        group.SetMoveStatusAllUnits(false);
        return group;
    }

    private GroupController Fallen(int count, Vector2 at)
    {
        var group = Enemies(count, at);
        // Dead units remain in the group's list, so the loop can kill them in place and tests can
        // still find them there. The frames that follow let the group's fall take effect before a
        // tap.
        foreach (var u in group.UnitController) u.SetDamage(1000);
        _w.Host.Frames(10);
        return group;
    }

    private Vector2 ScreenOf(GroupController g)
    {
        // Aims at the average position of the units rather than the group's transform, which sits
        // at the first unit of the row.
        var s = _camera.WorldToScreenPoint(new Vector3(g.AverageVector, 0));
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Tapping_a_fallen_group_of_four_raises_it_into_a_player_group_of_three()
    {
        for (int i = 0; i < 3; i++) Add(_w.Player, "Swordsman", new Vector2(-5 + 0.3f * i, -3));
        var fallen = Fallen(4, new Vector2(3, 2));
        Assert.True(fallen._reviveText!.ActiveSelf);

        // Copied before the tap, because raising moves the units out of this group and into the
        // player's.
        var raised = fallen.UnitController.ToList();
        var effects = raised.Select(u => u.GetComponentInChildren<Castellan.Game.Visual.SpriteEffect>(true)!).ToList();
        var before = effects.Select(e => e.PlayCount).ToList();
        Assert.All(before, n => Assert.Equal(1, n));              // once when each was spawned

        _w.Host.Click(ScreenOf(fallen));
        Assert.Equal(7, _w.Player.UnitController.Count);
        // Looks the old unit objects up in the player's group, which proves that the same four
        // were moved over and not replaced by new ones; 3 + 4 makes the 7 above.
        var revived = raised.Where(u => _w.Player.UnitController.Contains(u)).Select(u => effects[raised.IndexOf(u)]).ToList();
        Assert.Equal(4, revived.Count);
        Assert.All(revived, e => Assert.True(e.IsPlaying && e.SceneObject.ActiveInHierarchy, "each raised unit plays its revive effect"));
        Assert.All(revived, e => Assert.Equal(before[effects.IndexOf(e)] + 1, e.PlayCount));
        _w.Host.Frames(120);
        Assert.All(revived, e => Assert.False(e.IsPlaying || e.SceneObject.ActiveSelf, "the burst ends and switches itself off"));
        Assert.All(_w.Player.UnitController, u => Assert.Equal(u.Unit.health, u.Health));
        Assert.All(_w.Player.UnitController, u => Assert.Equal(UnitType.Player, u.UnitType));
        Assert.All(_w.Player.UnitController, u => Assert.Same(_w.Player.Transform, u.Setter!.target));
        // The event is counted per group, not per unit, so four raised units give one.
        Assert.Equal(1, _w.Count("PlayerUnitRevived"));
        Assert.Equal(1, _refits);

        // Gone from the field: not counted, not moved, its object off.
        Assert.DoesNotContain(fallen, _w.Manager.EnemyGroups);
        Assert.Equal(0, _w.Manager.CountAliveGroups());
        Assert.False(fallen.SceneObject.ActiveSelf);
        var p = fallen.Transform.Position;
        // Moving the groups must leave a raised one alone, so its position is compared before and
        // after.
        _w.Manager.MoveGroups();
        Assert.Equal(p, fallen.Transform.Position);
        Assert.Empty(_w.BattleErrors);
    }

    [Theory]
    [InlineData("the ring", 0f, 0f, 1)]
    [InlineData("the words above it", 0f, 1f, 1)]
    [InlineData("the top of the words", 0f, 1.4f, 1)]
    [InlineData("where words and ring meet", 0f, 0.72f, 1)]
    [InlineData("beside the words", 3f, 1f, 0)]
    [InlineData("above the words", 0f, 2.2f, 0)]
    public void A_tap_on_the_revive_marker_or_its_words_raises_the_group_once(string where, float across, float up, int raises)
    {
        var data = _w.Defs.Battle;
        var fallen = Fallen(2, new Vector2(2, 0));
        var plate = fallen._reviveText!.Transform.Find("Plate")!.GetComponent<SpriteRenderer>()!;
        // across in halves of the plate's width from the centre, up in the words' height above the ring
        var at = fallen.AverageVector + new Vector2(across * plate.Size.X / 2f, up * data.reviveTextHeight);
        // For example, across = 3 is one and a half plate widths from the centre, well past the
        // plate's edge at 1, so that tap must raise nothing.
        var s = _camera.WorldToScreenPoint(new Vector3(at, 0));

        _w.Host.Click(new Vector2(s.X, s.Y));
        Assert.True(raises == _w.Count("PlayerUnitRevived"), where);
        Assert.Equal(2 * raises, _w.Player.UnitController.Count);
        Assert.Equal(raises, _refits);
    }

    [Fact]
    public void Two_touches_beginning_in_the_same_frame_on_two_markers_raise_both_groups()
    {
        var a = Fallen(2, new Vector2(-3, 2));
        var b = Fallen(3, new Vector2(3, -2));
        // The second finger is registered before the pointer goes down, so the one frame that
        // follows sees both touches begin. Groups of 2 and 3 then give 5 units and two events.
        Input.SetExtraTouches(new[] { (1, ScreenOf(b)) });
        _w.Host.PointerDown(ScreenOf(a));
        _w.Host.Frame();
        Assert.Equal(5, _w.Player.UnitController.Count);
        Assert.Equal(2, _w.Count("PlayerUnitRevived"));

        // Held fingers do not tap again.
        _w.Host.Frames(3);
        Assert.Equal(2, _w.Count("PlayerUnitRevived"));
    }

    [Fact]
    public void A_fallen_group_whose_revive_text_is_switched_off_cannot_be_tapped()
    {
        // Switched off before the group falls, so the fall itself shows no text and the tap must
        // leave the group among the enemies.
        GroupController.s_EnableReviveText = false;
        var fallen = Fallen(2, new Vector2(2, 2));
        _w.Host.Click(ScreenOf(fallen));
        Assert.Empty(_w.Player.UnitController);
        Assert.Contains(fallen, _w.Manager.EnemyGroups);
        Assert.Equal(0, _refits);

        // The tutorial switches it on and shows the text again on every fallen group.
        GroupController.s_EnableReviveText = true;
        _w.Manager.EnableTapToNecromanceTextOnDiedGroups();
        // The first count comes from the fall, the second from showing the text again.
        Assert.Equal(2, _w.Count("EnemyGroupDied"));
        _w.Host.Click(ScreenOf(fallen));
        Assert.Equal(2, _w.Player.UnitController.Count);
    }

    [Fact]
    public void A_touch_beginning_on_the_interface_over_a_marker_raises_nothing()
    {
        var fallen = Fallen(2, new Vector2(2, 2));
        var canvas = Castellan.Game.Screens.UiKit.ScreenCanvas("Canvas", 0, out _);
        var panel = Castellan.Game.Screens.UiKit.Fill(canvas, "Joystick").SceneObject.AddComponent<Image>();
        // No frame runs between building the panel and the click, so the layout is forced here to
        // give the panel its full-screen rectangle in time.
        Canvas.ForceUpdateCanvases();

        _w.Host.Click(ScreenOf(fallen));
        Assert.Empty(_w.Player.UnitController);
        Assert.Contains(fallen, _w.Manager.EnemyGroups);
        Assert.Equal(0, _refits);

        // A graphic that does not take the pointer lets the tap through to the marker.
        panel.RaycastTarget = false;
        _w.Host.Click(ScreenOf(fallen));
        Assert.Equal(2, _w.Player.UnitController.Count);
        Assert.Equal(1, _refits);
    }

    [Fact]
    public void Raising_the_first_group_with_the_big_defender_on_ends_the_corner_wandering()
    {
        // Set on the manager directly, since the world was built with the big defender off. The
        // groups spawned below then take the places in order, the fallen one first.
        _w.Manager._spawnBigDefender = true;
        var first = Fallen(1, new Vector2(-2, -2));
        var next = Enemies(1, new Vector2(2, 2));
        _w.Manager.PlayerGetDiedUnits(first);
        // Removing the first group moves the next one to index 0, which is the index used below
        // for its target point too.
        Assert.Same(next, _w.Manager.EnemyGroups[0]);

        // Arrived at its point, the group that is first now picks a point anywhere on the field, many times over.
        var corner = _w.Manager._bigDefenderExtraVector;
        float radius = _w.Manager._settings.bigDefenderWanderRadius;
        int farFromCorner = 0;
        for (int i = 0; i < 20; i++)
        {
            // Putting the group on its target counts as arriving, so each MoveGroups call has to
            // choose a new point.
            next.Transform.Position = new Vector3(_w.Manager.GroupPoints[0], 0);
            _w.Manager.MoveGroups();
            if (Vector2.Distance(_w.Manager.GroupPoints[0], corner) > radius) farFromCorner++;
        }
        // A random point may still fall near the corner, so only more than half of the 20 must lie
        // beyond the wander radius.
        Assert.True(farFromCorner > 10, $"{farFromCorner} of 20 points away from the corner");
    }

    [Fact]
    public void Raising_every_group_takes_live_and_fallen_ones_once_each()
    {
        Enemies(2, new Vector2(3, 3));
        Fallen(1, new Vector2(-3, 3));
        // No tap is involved: the live group of 2 and the fallen one of 1 are both taken, giving 3
        // units but only two events.
        _w.Manager.NecromanceAllGroups();
        Assert.Equal(3, _w.Player.UnitController.Count);
        Assert.Equal(2, _w.Count("PlayerUnitRevived"));
        Assert.Empty(_w.Manager.EnemyGroups);
        Assert.All(_w.Player.UnitController, u => Assert.False(u.IsDied));
    }

    [Fact]
    public void A_projectile_hits_only_one_of_two_enemies_under_it_even_after_its_shooter_died()
    {
        var group = Enemies(1, new Vector2(1, 0));
        // Placed on the same spot as the first enemy, so the projectile meets both at once and has
        // to settle on one.
        Add(group, "Swordsman", new Vector2(1, 0));
        group.SetMoveStatusAllUnits(true);      // frozen units would let the shot pass
        Add(_w.Player, "Swordsman", new Vector2(-4, -4));   // keeps the player's group from failing
        Add(_w.Player, "Archer", new Vector2(0, 0));
        var archer = _w.Player.UnitController[^1];
        // With its own AI off, the archer fires only the shot ordered on the next line.
        archer.EnableMovementAI(false);
        archer.Attack(new Vector2(1, 0));
        // Killed straight after shooting, so the projectile has to finish its flight and do its
        // damage without a living shooter.
        archer.SetDamage(1000);
        Assert.True(archer.IsDied);

        _w.Host.Frames(60);
        var hurt = group.UnitController.Count(u => u.Health < u.Unit.health);
        Assert.Equal(1, hurt);
        // An inactive element is a free one in the pool, so this shows that the spent projectile
        // was handed back.
        Assert.All(_w.Scene.AmmoPool._pool[0].Elements, a => Assert.False(a.SceneObject.ActiveSelf));
    }
}
