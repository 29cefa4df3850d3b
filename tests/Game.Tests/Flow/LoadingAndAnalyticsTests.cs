/*
 * Runs the loading scene on a headless host and checks how the progress bar, the privacy answer
 * and analytics start-up decide when the game scene is requested. A test stores or leaves out the
 * privacy answer, calls LoadingScene.Load, then steps frames and reads LoadingScreen's own fields.
 * Analytics events land in a recording sink, so what was sent can be compared by name. Any stored
 * answer or dependency status has to be set before the load.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Scenes;

namespace Castellan.Game.Tests.Flow;

public class LoadingAndAnalyticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAnalyticsSink _analytics = new();

    /// <summary>
    /// The sink is static, and xUnit builds a new instance of the class for each test, so every
    /// test starts with an empty record list.
    /// </summary>
    public LoadingAndAnalyticsTests() => AnalyticsSdk.Sink = _analytics;

    public void Dispose() => _host.Dispose();

    private static LoadingScreen Screen() => EngineObject.FindObjectOfType<LoadingScreen>()!;

    /// <summary>A player who has answered the privacy screen before, with everything allowed.</summary>
    private static void AnsweredBefore() => StoredSettings.SetInt(PrivacyConsent.AnsweredKey, 1);

    [Fact]
    public void TheBarFillsInFullBeforeTheGameSceneIsRequestedOnce()
    {
        AnsweredBefore();
        LoadingScene.Load();
        Assert.Null(EngineObject.FindObjectOfType<GDRPController>(includeInactive: true)); // asked once, never again
        var screen = Screen();
        float lastFill = 0;
        var frames = _host.Until("the game scene load was requested", () =>
        {
            // Sampled before the operation is checked, so lastFill holds the bar's value in the
            // very poll that first sees the request.
            lastFill = screen._loadingFillImage!.FillAmount;
            return screen._loadOperation != null;
        }, 120 * 9);
        Assert.Equal(1f, lastFill, 3);
        // The bounds work out to 418 and 932 frames, both included; the two spare frames at either
        // end absorb rounding to whole frames.
        Assert.InRange(frames, 120 * 3.5 - 2, 120 * 7.75 + 2);
        var op = screen._loadOperation;
        _host.Frames(2);
        Assert.True(op!.IsDone);
        Assert.Equal(GameScene.Name, SceneManager.ActiveScene.Name);
        Assert.Single(SceneManager.LoadedScenes);
    }

    [Fact]
    public void ServicesAreClonedOncePerProcessAndAnalyticsStartsOnce()
    {
        AnsweredBefore();
        LoadingScene.Load();
        _host.Frames(3);
        LoadingScene.Load(); // the loading scene again, in the same process
        // start-up finishes on worker threads and comes back through the main loop
        _host.Until("analytics started", () =>
        {
            // While Instance is still null the comparison with true gives false, so the wait
            // simply goes on.
            if (AnalyticsStartup.Instance?.isCheckedAndFixedDependenses == true) return true;
            // Simulated frames pass faster than real time; the sleep gives the worker threads real
            // time to finish before the polls run out.
            Thread.Sleep(1);
            return false;
        }, 2000);
        Assert.Single(EngineObject.FindObjectsOfType<AnalyticsStartup>());
        Assert.Equal(1, AnalyticsSdk.DependencyChecks);
        // Comparing the whole list proves that the second load sent no second app-open event.
        Assert.Equal(new[] { AnalyticsSdk.AppOpenEvent }, _analytics.Records.Select(r => r.Name));
        Assert.Equal(TimeSpan.FromMinutes(1), AnalyticsSdk.SessionTimeout);
        AnalyticsService.LogEvent("EnterBattleMode");
        Assert.Equal("EnterBattleMode", _analytics.Records[^1].Name);
    }

    [Fact]
    public void OnAFirstRunTheGameSceneWaitsWithTheBarFullUntilTheConsentScreenIsAnswered()
    {
        LoadingScene.Load();
        _host.Frames(2);
        var consent = EngineObject.FindObjectOfType<GDRPController>()!;
        Assert.True(consent.GDRPObject!.ActiveInHierarchy);
        var screen = Screen();
        _host.Until("the bar is full", () => screen._waitingForConsent, 120 * 9);
        Assert.Equal(1f, screen._loadingFillImage!.FillAmount, 3);
        // The bar is already full here, so three more seconds without a load operation show that
        // the missing answer alone holds the scene back.
        _host.Seconds(3);
        Assert.Null(screen._loadOperation);
        Assert.Equal(LoadingScene.Name, SceneManager.ActiveScene.Name);

        var confirm = consent.GDRPObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "ConfirmButton");
        _host.Tap(confirm);
        Assert.False(consent.GDRPObject.ActiveSelf);
        _host.Until("the game scene is loaded", () => SceneManager.ActiveScene.Name == GameScene.Name, 10);
        Assert.Single(SceneManager.LoadedScenes);
        Assert.True(PrivacyConsent.IsAnswered);
    }

    [Fact]
    public void EventsBeforeStartUpOrWithoutTheServiceAreDroppedSilently()
    {
        AnalyticsService.LogEvent("EnterBattleMode"); // no start-up object at all
        LoadingScene.Load();
        // No frame runs between the load and this call, which is what keeps start-up from having
        // happened yet.
        AnalyticsService.LogEvent("EnterBattleMode"); // start-up not run yet
        Assert.Empty(_analytics.Records);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void AMissingDependencyStopsEveryEventWithOneError()
    {
        AnalyticsSdk.DependencyStatus = AnalyticsDependencyStatus.UnavailableMissing;
        _host.ExpectError("Could not resolve all analytics dependencies: UnavailableMissing");
        LoadingScene.Load();
        _host.Frames(5);
        AnalyticsService.LogEvent("UpgradeCityHallTo5Lvl");
        Assert.Empty(_analytics.Records);
        Assert.Single(_host.LogSink.Errors, e => e.Contains("UnavailableMissing"));
        // Instance is set even though the check failed, so callers have to look at the flag and
        // not at whether the object exists.
        Assert.False(AnalyticsStartup.Instance!.isCheckedAndFixedDependenses);
    }
}
