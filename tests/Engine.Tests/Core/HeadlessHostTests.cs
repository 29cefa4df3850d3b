/*
 * Checks the test host itself: errors nobody announced fail a frame, Until reports what it waited
 * for, and Tap refuses buttons a player could not press. Failing logs an error from inside a frame
 * on request, while direct Log calls cover errors raised between frames.
 */
namespace Castellan.Engine.Tests.Core;

public class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Failing : Component
    {
        public string? Message;
        /// <summary>
        /// Message is cleared after logging, so one assignment gives one error.
        /// </summary>
        protected internal override void Update() { if (Message != null) Log.Error(Message); Message = null; }
    }

    [Fact]
    public void An_error_nobody_expected_fails_the_frame_it_was_logged_in_and_names_it()
    {
        var failing = new SceneObject("f").AddComponent<Failing>();
        _host.Frame();
        failing.Message = "the walls fell";
        var ex = Assert.Throws<UnexpectedErrorException>(() => _host.Frame());
        Assert.Contains("the walls fell", ex.Message);
        _host.Frame(); // reported once

        // an error logged between frames is reported at the end of the next frame, inside the step that waits
        Log.Error("between frames");
        // The condition never holds, but the logged error ends the wait first, and the exception
        // names both the step and the error.
        var step = Assert.Throws<StepFailedException>(() => _host.Until("the gate opens", () => false, maxFrames: 3));
        Assert.Contains("the gate opens", step.Message);
        Assert.Contains("between frames", step.Message);
    }

    [Fact]
    public void An_expected_error_passes_and_other_levels_never_fail()
    {
        var failing = new SceneObject("f").AddComponent<Failing>();
        _host.ExpectError("walls");
        failing.Message = "the walls fell";
        Log.Warning("only a warning");
        _host.Frames(2);
        // An expected error is still recorded by the sink; it only no longer fails the frame.
        Assert.Contains("the walls fell", _host.LogSink.Errors);
    }

    [Fact]
    public void Until_with_a_watched_value_returns_it_or_reports_the_last_value_seen()
    {
        var frames = 0;
        // frames++ returns the value before the increase, so the probe sees 0, 1, 2, 3 and its
        // fourth call meets the condition.
        Assert.Equal(3, _host.Until("three frames", () => frames++, n => n == 3, maxFrames: 10));
        var ex = Assert.Throws<StepFailedException>(() => _host.Until("gold", () => new[] { "wood", "stone" }, v => v.Length == 0, maxFrames: 2));
        Assert.Contains("did not happen within 2 frames (last value: [\"wood\", \"stone\"])", ex.Message);
    }

    [Fact]
    public void Tap_presses_only_what_a_player_could_press()
    {
        var canvas = UI.UIKit.ScreenCanvas();
        var button = UI.UIKit.Button("ok", canvas.Transform, new(0, 0), new(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Frame();
        _host.Tap(button);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Assert.Contains("not interactable", Assert.Throws<StepFailedException>(() => _host.Tap(button)).Message);
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Assert.Contains("not active", Assert.Throws<StepFailedException>(() => _host.Tap(button)).Message);
        // The count is still 1, so neither refused tap reached the listener.
        Assert.Equal(1, clicks);
    }
}
