/*
 * Exercises AnalyticsSdk from the call that reports something to the record that is kept. An event
 * or a crash report has to pass its own switch and its own consent before it reaches the current
 * Sink. The early tests read a RecordingAnalyticsSink in memory; the later ones put a
 * FileAnalyticsSink in its place and read its files back as one JSON document per line. Switches,
 * consent and sink are static, so each test sets what it needs before it reports anything.
 */
using System.Text.Json;

namespace Castellan.Engine.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test case, so each gets its own host and recording sink, and
/// Dispose closes the host afterwards.
/// </summary>
public class AnalyticsSdkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAnalyticsSink _sink = new();

    public AnalyticsSdkTests()
    {
        AnalyticsSdk.Sink = _sink;
        // the faults these tests provoke to have something to report
        _host.ExpectError("the granary is on fire");
        _host.ExpectError("bad ledger");
        _host.ExpectError("after the switch went off");
    }

    public void Dispose() => _host.Dispose();

    private sealed class Faulty : Component
    {
        public int Throws = 1;

        protected internal override void Update()
        {
            // The count is read before it is lowered: with 1, the first Update throws and leaves
            // 0, and the next finds 0 and does nothing. One component therefore yields one fault
            // however many frames run.
            if (Throws-- > 0) throw new InvalidOperationException("the granary is on fire");
        }
    }

    /// <summary>
    /// The four rows are every mix of the two consents. Each expected result follows its own
    /// consent alone, so allowing crash reports must not let events through, nor the other way
    /// round.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Events_and_crash_reports_are_kept_only_when_switched_on_and_allowed(bool analyticsAllowed, bool crashesAllowed, bool eventKept, bool crashKept)
    {
        AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(analyticsAllowed, crashesAllowed);
        AnalyticsSdk.LogEvent("EnterBattleMode");
        new SceneObject("Faulty").AddComponent<Faulty>();
        // Two frames, so that the component's Update also runs once without throwing and the crash
        // count of 1 shows that a fault is not reported again.
        _host.Frames(2);
        Assert.Equal(eventKept ? new[] { "EnterBattleMode" } : Array.Empty<string>(), _sink.Records.Select(r => r.Name));
        Assert.Equal(crashKept ? 1 : 0, _sink.Crashes.Count);
    }

    /// <summary>
    /// SetConsent is deliberately not called. The test holds only if consent starts out as refused,
    /// so it would also fail if consent given in an earlier test were carried over.
    /// </summary>
    [Fact]
    public void Nothing_is_kept_before_consent_is_given_even_with_both_switches_on()
    {
        AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.LogEvent(AnalyticsSdk.AppOpenEvent);
        AnalyticsSdk.RecordException(new InvalidOperationException("x"));
        Assert.Empty(_sink.Records);
        Assert.Empty(_sink.Crashes);
    }

    [Fact]
    public void A_crash_report_holds_the_type_message_stack_and_time_of_an_exception_a_hook_threw()
    {
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(false, true);
        new SceneObject("Faulty").AddComponent<Faulty>();
        _host.Frame();
        var report = Assert.Single(_sink.Crashes);
        Assert.Equal(typeof(InvalidOperationException).FullName, report.Type);
        Assert.Equal("the granary is on fire", report.Message);
        Assert.Contains(nameof(Faulty), report.Stack);
        // An exact match works because the report takes its time from the engine's Clock, which
        // does not move between the frame and this line.
        Assert.Equal(Clock.UtcNow, report.TimeUtc);
        // Consent for crash reports still stands here, so the switch alone must keep the next
        // exception out.
        AnalyticsSdk.SetCrashReportsEnabled(false);
        Log.Exception(new InvalidOperationException("after the switch went off"));
        Assert.Single(_sink.Crashes);
    }

    [Fact]
    public void An_exception_thrown_after_an_await_on_the_main_loop_is_reported()
    {
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(false, true);
        // An await resumes by posting its continuation to the captured synchronization context, so
        // a posted callback that throws takes the same path. It runs in the next frame, not inside
        // Post.
        MainThread.Context.Post(_ => throw new FormatException("bad ledger"), null);
        _host.Frame();
        Assert.Equal("bad ledger", Assert.Single(_sink.Crashes).Message);
    }

    [Fact]
    public void A_task_fault_is_reported_as_itself_and_an_inner_exception_follows_the_stack()
    {
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(false, true);
        // The wrapper a task puts round its fault is taken off, so the report names
        // FormatException. An ordinary exception with an inner one keeps its own type, and the
        // inner text goes into Stack. Neither was thrown, so that text cannot come from a stack
        // trace.
        AnalyticsSdk.RecordException(new AggregateException(new FormatException("bad ledger")));
        AnalyticsSdk.RecordException(new InvalidOperationException("outer", new KeyNotFoundException("the keep's key")));
        Assert.Equal(new[] { typeof(FormatException).FullName, typeof(InvalidOperationException).FullName }, _sink.Crashes.Select(c => c.Type));
        Assert.Contains("the keep's key", _sink.Crashes[1].Stack);
    }

    /// <summary>
    /// A file that does not exist reads as no lines, so a test can count records without checking
    /// for the file first.
    /// </summary>
    private static string[] Lines(string file) =>
        File.Exists(DataPaths.File(file)) ? File.ReadAllLines(DataPaths.File(file)) : Array.Empty<string>();

    [Fact]
    public void The_files_are_cut_back_to_their_newest_lines_when_they_outgrow_their_bound()
    {
        var sink = new FileAnalyticsSink(maxBytes: 4096);
        AnalyticsSdk.Sink = sink;
        AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(true, true);
        // Both files must outgrow 4096 bytes. The 400 event lines come to over 7,000 characters
        // with just their names in JSON, and the 40 crash reports, at i = 0, 10 and so on to 390,
        // hold more than 300 characters each.
        for (var i = 0; i < 400; i++)
        {
            AnalyticsSdk.LogEvent($"Event{i}");
            if (i % 10 == 0) AnalyticsSdk.RecordException(new InvalidOperationException(new string('x', 300) + i));
        }
        foreach (var file in new[] { FileAnalyticsSink.FileName, FileAnalyticsSink.CrashFileName })
        {
            Assert.InRange(new FileInfo(DataPaths.File(file)).Length, 1, 4096);
            foreach (var line in Lines(file)) JsonDocument.Parse(line).Dispose(); // no line is cut in two
        }
        var events = Lines(FileAnalyticsSink.FileName).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal("Event399", events[^1]);
        // Guards against a cut that meets the bound by throwing away nearly everything but the
        // newest line.
        Assert.True(events.Count > 10, $"only {events.Count} events kept");
        var lastCrash = JsonDocument.Parse(Lines(FileAnalyticsSink.CrashFileName)[^1]).RootElement;
        Assert.EndsWith("390", lastCrash.GetProperty("message").GetString());
    }

    [Fact]
    public void A_crash_report_over_the_bound_on_its_own_is_cut_to_fit_it()
    {
        AnalyticsSdk.Sink = new FileAnalyticsSink(maxBytes: 4096);
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(false, true);
        AnalyticsSdk.RecordException(new InvalidOperationException("first"));
        // The character takes 3 bytes in UTF-8 and 6 as a JSON escape, so 8000 of them make at
        // least 24,000 bytes. A limit counted in characters instead of bytes would let too much
        // through.
        var message = new string('木', 8000);
        AnalyticsSdk.RecordException(new InvalidOperationException(message));
        Assert.InRange(new FileInfo(DataPaths.File(FileAnalyticsSink.CrashFileName)).Length, 1, 4096);
        var last = JsonDocument.Parse(Lines(FileAnalyticsSink.CrashFileName)[^1]).RootElement.GetProperty("message").GetString()!;
        Assert.NotEmpty(last);
        // What is left must be an unbroken beginning of the message, so the cut may not split a
        // character or an escape. The check above rules out a report that fits only because its
        // message is gone.
        Assert.StartsWith(last, message);
    }

    [Fact]
    public void A_huge_crash_report_is_cut_to_a_bounded_line()
    {
        AnalyticsSdk.Sink = new FileAnalyticsSink();
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(false, true);
        AnalyticsSdk.RecordException(new InvalidOperationException(new string('x', 100_000)));
        var line = Assert.Single(Lines(FileAnalyticsSink.CrashFileName));
        var report = JsonDocument.Parse(line).RootElement;
        // This sink has its default size, so here it is the limit on a single text that shortens
        // the message, to exactly MaxTextLength. Type, stack and time must still be in the line,
        // so the text is cut before the JSON is written.
        Assert.Equal(FileAnalyticsSink.MaxTextLength, report.GetProperty("message").GetString()!.Length);
        Assert.Equal(typeof(InvalidOperationException).FullName, report.GetProperty("type").GetString());
        Assert.True(report.TryGetProperty("stack", out _));
        Assert.Equal(Clock.UtcNow, report.GetProperty("time").GetDateTime().ToUniversalTime());
    }

    [Fact]
    public void Deleting_the_local_data_removes_both_files_and_later_records_start_afresh()
    {
        AnalyticsSdk.Sink = new FileAnalyticsSink();
        AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        AnalyticsSdk.SetCrashReportsEnabled(true);
        AnalyticsSdk.SetConsent(true, true);
        AnalyticsSdk.LogEvent("Before");
        AnalyticsSdk.RecordException(new InvalidOperationException("before"));
        AnalyticsSdk.DeleteLocalData();
        Assert.False(File.Exists(DataPaths.File(FileAnalyticsSink.FileName)));
        Assert.False(File.Exists(DataPaths.File(FileAnalyticsSink.CrashFileName)));
        AnalyticsSdk.DeleteLocalData(); // nothing left to delete: no complaint
        Assert.Empty(_host.LogSink.Warnings);
        AnalyticsSdk.LogEvent("After");
        // One line means that the old event did not come back, and that deleting the files left
        // the switch and the consent as they were.
        Assert.Single(Lines(FileAnalyticsSink.FileName));
    }
}
