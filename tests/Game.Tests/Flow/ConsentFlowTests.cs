using System.Text.Json;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Scenes;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// A first run from an empty data folder answers the consent screen by taps, one way or the other; the analytics
/// file and the crash reports hold only what the answer allows, from then on and in the next run.
/// </summary>
public sealed class ConsentFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "castellan-consent-flow-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private sealed class Faulty : Component
    {
        public string Message = "";

        protected override void Update()
        {
            if (Message.Length == 0) return;
            var message = Message;
            Message = "";
            throw new InvalidOperationException(message);
        }
    }

    private void StartRun()
    {
        _host?.Dispose();
        _host = new HeadlessHost(_folder);
        foreach (var fault in new[] { "BeforeAnswer", "AfterAnswer", "NextRun" }) _host.ExpectError(fault); // thrown on purpose
        LoadingScene.Load();
        _host.Until("analytics started", () =>
        {
            if (AnalyticsStartup.Instance?.isCheckedAndFixedDependenses == true) return true;
            Thread.Sleep(1);
            return false;
        }, 2000);
    }

    /// <summary>What the game does that can be recorded: an event and an exception thrown by an object's hook.</summary>
    private void Happen(string what)
    {
        AnalyticsService.LogEvent(what);
        new SceneObject("Faulty " + what).AddComponent<Faulty>().Message = what;
        _host!.Frames(2);
    }

    private void Tap(string name)
    {
        var control = EngineObject.FindObjectsOfType<RectTransform>().Single(r => r.SceneObject.Name == name);
        _host!.Tap(control);
        _host.Frame();
    }

    private List<JsonElement> Read(string file)
    {
        var path = Path.Combine(_folder, file);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList() : new();
    }

    private List<string?> Events() => Read(FileAnalyticsSink.FileName).Select(e => e.GetProperty("name").GetString()).ToList();

    private List<string?> Crashes() => Read(FileAnalyticsSink.CrashFileName).Select(e => e.GetProperty("message").GetString()).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_analytics_file_holds_nothing_before_the_answer_and_afterwards_only_what_it_allows(bool allowEverything)
    {
        StartRun();
        Happen("BeforeAnswer");
        Assert.Empty(Events()); // not even the start-up's app-open
        Assert.Empty(Crashes());

        if (allowEverything) Tap("ConfirmButton");
        else
        {
            Tap("AnalyticsToggle");
            Tap("CrashReportsToggle");
            Tap("ConfirmButton");
            Tap("SureButton");
        }
        Assert.True(PrivacyConsent.IsAnswered);
        Happen("AfterAnswer");
        Assert.Equal(allowEverything ? new[] { "AfterAnswer" } : Array.Empty<string>(), Events());
        Assert.Equal(allowEverything ? new[] { "AfterAnswer" } : Array.Empty<string>(), Crashes());
        if (allowEverything)
        {
            var crash = Read(FileAnalyticsSink.CrashFileName)[0];
            Assert.Equal(typeof(InvalidOperationException).FullName, crash.GetProperty("type").GetString());
            Assert.Contains(nameof(Faulty), crash.GetProperty("stack").GetString());
            Assert.Equal(Clock.UtcNow.AddSeconds(-1.0 / 120), crash.GetProperty("time").GetDateTime().ToUniversalTime(), TimeSpan.FromSeconds(0.1));
        }

        StartRun(); // the next run on the same folder asks nothing and keeps the answer
        Assert.Null(EngineObject.FindObjectOfType<GDRPController>(includeInactive: true));
        Happen("NextRun");
        Assert.Equal(allowEverything ? new[] { "AfterAnswer", AnalyticsSdk.AppOpenEvent, "NextRun" } : Array.Empty<string>(), Events());
        Assert.Equal(allowEverything ? new[] { "AfterAnswer", "NextRun" } : Array.Empty<string>(), Crashes());
    }
}
