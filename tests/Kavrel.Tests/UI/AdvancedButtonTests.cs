/*
 * Plays AdvancedButton animations on a headless UI and checks the resulting scale, position,
 * rotation and colour. Each test fills a ButtonAnimationData, where flags pick what an event
 * animates and AnimationProperties hold the targets and durations, and Make turns it into a live
 * button. The test then sends pointer input and lets time pass before it compares the transform. A
 * second class, with its own host, checks how the same data is read from JSON.
 */
using System.Numerics;

namespace Kavrel.Tests.UI;

public class AdvancedButtonTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Fills in all four properties whichever flags the test sets, so a value without its flag can
    /// be shown to be ignored. They share one duration, so the whole step lasts exactly that long.
    /// Z scale stays 1.
    /// </summary>
    private static AnimationProperties Props(float scale = 1, float duration = 0.2f, Vector3? position = null, Color? color = null)
    {
        var p = new AnimationProperties();
        p.scale.value = new Vector3(scale, scale, 1);
        p.position.value = position ?? Vector3.Zero;
        p.color.value = color ?? Color.White;
        p.color.duration = p.scale.duration = p.position.duration = p.rotation.duration = duration;
        return p;
    }

    private AdvancedButton Make(ButtonAnimationData data, Vector2 at)
    {
        // The button is assembled as a template and cloned once its animation data is set, so the
        // clone has the data from its creation. Tests work on the clone only.
        var so = SceneObject.CreateUI("Button", _ui.Settings.UIParent, template: true);
        ((RectTransform)so.Transform).Set(new(0.5f), new(0.5f), new(0.5f), at, new Vector2(200, 100));
        so.AddComponent<Image>();
        so.AddComponent<Button>();
        so.AddComponent<AdvancedButton>().animationData = data;
        var clone = EngineObject.Instantiate(so, _ui.Settings.UIParent);
        return clone.GetComponent<AdvancedButton>()!;
    }

    /// <summary>A button whose click grows it to twice its size over 0.5 s, then shrinks it back over 0.5 s.</summary>
    private AdvancedButton ClickGrowingButton()
    {
        var data = Asset.Create<ButtonAnimationData>();
        data.animateOnClick = AnimationFlags.Scale;
        data.propertiesOnStartClick = Props(scale: 2, duration: 0.5f);
        data.propertiesOnEndClick = Props(scale: 1, duration: 0.5f);
        var button = Make(data, Vector2.Zero);
        _ui.Host.Frame();
        return button;
    }

    [Fact]
    public void A_position_step_moves_to_the_offset_from_the_rest_position_and_other_values_stay()
    {
        var data = Asset.Create<ButtonAnimationData>();
        data.animateOnPointerEnter = AnimationFlags.Position;
        // The scale of 3 has no flag and must have no effect; the last assertion checks for that.
        data.propertiesOnPointerEnter = Props(scale: 3, position: new Vector3(0, 10, 0));
        var button = Make(data, new Vector2(30, 5));
        var rest = button.Transform.LocalPosition;
        // Moves the button off its rest position, which was read one line earlier. The step must
        // end at rest + 10; measured from where it stands now, it would end at rest + 6.
        button.Transform.LocalPosition = rest + new Vector3(0, -4, 0); // wherever it stands when the step starts
        _ui.Host.Frame();
        _ui.Host.PointerMove(UIFixture.Centre(button));
        // Longer than the default step of 0.2 s, so the animation has reached its target.
        _ui.Host.Seconds(0.3);
        Assert.Equal(rest + new Vector3(0, 10, 0), button.Transform.LocalPosition);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Scale_and_colour_flags_animate_both_and_leave_position_and_rotation()
    {
        var data = Asset.Create<ButtonAnimationData>();
        data.animateOnPointerDown = AnimationFlags.Scale | AnimationFlags.Color;
        // The position is a decoy: only the scale and colour flags are set, so the button must not
        // move.
        data.propertiesOnPointerDown = Props(scale: 0.9f, position: new Vector3(50, 50, 0), color: Color.Red);
        var button = Make(data, Vector2.Zero);
        var rest = button.Transform.LocalPosition;
        _ui.Host.Frame();
        _ui.Host.PointerDown(UIFixture.Centre(button));
        _ui.Host.Seconds(0.3);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), button.Transform.LocalScale);
        Assert.Equal(Color.Red, button.GetComponent<Image>()!.Color);
        Assert.Equal(rest, button.Transform.LocalPosition);
        Assert.Equal(0, button.Transform.LocalRotation);
    }

    [Fact]
    public void A_rotation_step_turns_all_three_angles_the_shortest_way()
    {
        var data = Asset.Create<ButtonAnimationData>();
        data.animateOnPointerEnter = AnimationFlags.Rotation;
        data.propertiesOnPointerEnter = Props();
        data.propertiesOnPointerEnter.rotation.value = new Vector3(30, -200, 350);
        // Linear easing makes the halfway point predictable: 0.1 s of 0.2 s puts the angles near
        // 15, 80 and -5, and the ranges below leave room for whole frames.
        data.propertiesOnPointerEnter.rotation.ease = Ease.Linear;
        var button = Make(data, Vector2.Zero);
        _ui.Host.Frame();
        _ui.Host.PointerMove(UIFixture.Centre(button));
        _ui.Host.Seconds(0.1);
        // halfway: -200 about Y is reached by +160, and 350 about Z by -10
        Assert.InRange(button.Transform.LocalTilt.X, 5f, 25f);
        Assert.InRange(button.Transform.LocalTilt.Y, 30f, 130f);
        Assert.InRange(button.Transform.LocalRotation, -9f, -1f);
        _ui.Host.Seconds(0.2);
        // X and Y turns are kept in LocalTilt, and Z in LocalRotation as a signed angle. The
        // helper further down reports that same -10 as 350.
        Assert.Equal(new Vector2(30, 160), button.Transform.LocalTilt);
        Assert.Equal(-10f, button.Transform.LocalRotation, 3);
        Assert.Equal(new Vector3(30, 160, 350), MonoBehaviorEnhanced.GetLocalEulerAngles(button.Transform));
    }

    [Fact]
    public void A_click_plays_two_steps_only_on_an_active_element_and_events_without_flags_leave_it_running()
    {
        var button = ClickGrowingButton();

        button.SceneObject.SetActive(false);
        // The handler is called directly because the button is inactive. The click must neither
        // play now nor be kept for later, hence a second wait after the button is active again.
        button.OnPointerClick(null!);
        _ui.Host.Seconds(0.3);
        button.SceneObject.SetActive(true);
        _ui.Host.Seconds(0.3);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        _ui.Host.Tap(button);
        _ui.Host.Seconds(0.25);
        var half = button.Transform.LocalScale.X;
        // Halfway through the 0.5 s growth from 1 to 2 the scale is about 1.5; the range allows
        // for easing and whole frames.
        Assert.InRange(half, 1.2f, 1.8f);
        _ui.Host.PointerMove(new Vector2(5, 5)); // exit: no flags, the click step keeps running
        _ui.Host.Seconds(0.3);
        // About 0.55 s after the tap the growth is complete and the shrink has barely begun, so
        // the scale is still above the halfway value. Had the pointer's exit stopped the routine,
        // it would have stayed at that value.
        Assert.True(button.Transform.LocalScale.X > half);
        _ui.Host.Seconds(0.6);
        Assert.Equal(1, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_second_click_restarts_the_click_routine_from_its_first_step()
    {
        var button = ClickGrowingButton();

        _ui.Host.Tap(button);
        _ui.Host.Seconds(0.3);
        _ui.Host.Tap(button);
        // Past the moment the first click's end step was due: the second click's grow step still runs.
        _ui.Host.Seconds(0.45);
        // This is 0.75 s after the first tap, when its shrink, due from 0.5 s, would be half done.
        // The second click is 0.45 s into its own growth and close to 2, so the first routine must
        // have been stopped.
        Assert.True(button.Transform.LocalScale.X > 1.9f, $"scale {button.Transform.LocalScale.X}");
        _ui.Host.Seconds(0.7);
        Assert.Equal(1, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_idle_loop_with_zero_durations_alternates_its_steps_every_frame()
    {
        var data = Asset.Create<ButtonAnimationData>();
        data.animateOnNormalLoop = AnimationFlags.Scale;
        data.propertiesOnStartNormalLoop = Props(scale: 2, duration: 0);
        data.propertiesOnEndNormalLoop = Props(scale: 1, duration: 0);
        var button = Make(data, Vector2.Zero);
        var seen = new List<float>();
        // Steps of zero length must still give up the frame between them, or the loop would spin
        // without end inside a single frame.
        for (var i = 0; i < 6; i++)
        {
            _ui.Host.Frame();
            seen.Add(button.Transform.LocalScale.X);
        }
        Assert.Contains(2f, seen);
        Assert.Contains(1f, seen);
        // Starts by comparing the third and fourth samples, which leaves out the frames in which
        // the loop gets going.
        for (var i = 3; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
    }
}

public class ButtonAnimationDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Animation_data_loads_from_json_with_unset_values_left_at_their_defaults()
    {
        // The colour has no duration or ease, and the end-click step is missing altogether; the
        // assertions below read the defaults in those places.
        const string json = """
        {
          "animateOnClick": "Scale, Color",
          "propertiesOnStartClick": { "scale": { "value": { "X": 1.1, "Y": 1.1, "Z": 1 }, "duration": 0.1 },
                                      "color": { "value": { "R": 1, "G": 0.5, "B": 0.5, "A": 1 } } }
        }
        """;
        // The shared options are needed because System.Text.Json by default skips public fields,
        // such as those of Vector3, and reads enums only from numbers.
        var data = System.Text.Json.JsonSerializer.Deserialize<ButtonAnimationData>(json, Content.JsonOptions)!;
        Assert.Equal(AnimationFlags.Scale | AnimationFlags.Color, data.animateOnClick);
        Assert.Equal(new System.Numerics.Vector3(1.1f, 1.1f, 1), data.propertiesOnStartClick.scale.value);
        Assert.Equal(0.1f, data.propertiesOnStartClick.scale.duration);
        Assert.Equal(0.2f, data.propertiesOnStartClick.color.duration);
        Assert.Equal(Ease.InOutQuad, data.propertiesOnStartClick.color.ease);
        // A step missing from the JSON is still an object with default durations, not null.
        Assert.Equal(0.2f, data.propertiesOnEndClick.GetMaxDuration());
    }
}
