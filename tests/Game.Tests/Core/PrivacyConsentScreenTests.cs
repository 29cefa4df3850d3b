/*
 * Drives the built consent screen by tapping its named objects, then checks which uses of data are
 * allowed. The constructor performs a first run, and a test can end it and begin a second on the
 * same folder, which is how stored answers are shown to persist. Each tap is followed by a frame
 * before anything is checked. The host and the controller are replaced together, so helpers always
 * look at the screen of the current run.
 */
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

/// <summary>The game's consent screen answered by taps, and what its answer allows in this run and the next.</summary>
public sealed class PrivacyConsentScreenTests : IDisposable
{
    /// <summary>
    /// A unique name keeps tests apart, while both runs within one test share the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "castellan-consent-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;
    private GDRPController _consent;

    public PrivacyConsentScreenTests() => (_host, _consent) = Run();

    public void Dispose()
    {
        // The host is shut down before its folder is deleted. A folder that is already gone is no
        // failure.
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The UI system is installed on the new host before the screen is built, and two frames pass
    /// before a test touches the screen.
    /// </summary>
    private (HeadlessHost, GDRPController) Run()
    {
        var host = new HeadlessHost(_folder);
        UISystem.Install();
        var consent = PrivacyConsentScreen.Build(show: true);
        host.Frames(2);
        return (host, consent);
    }

    /// <summary>
    /// The old host must be disposed first, since both hosts work on the same folder.
    /// </summary>
    private void NextRun()
    {
        _host.Dispose();
        (_host, _consent) = Run();
    }

    /// <summary>
    /// Inactive objects are searched too, so hidden panels and notices can be found. Single throws
    /// when the name is missing or used twice.
    /// </summary>
    private T Named<T>(string name) where T : Component =>
        _consent.GDRPObject!.GetComponentsInChildren<T>(true).Single(c => c.SceneObject.Name == name);

    private void Tap(string name)
    {
        _host.Tap(Named<RectTransform>(name));
        _host.Frame();
    }

    /// <summary>
    /// A switch carries the enum member's name as its id, so renaming a member changes which switch
    /// is found.
    /// </summary>
    private SlidingToggle Switch(ConsentKind kind) => _consent.slidingToggles.Single(t => t.id == kind.ToString());

    [Fact]
    public void Nothing_is_allowed_until_the_screen_is_answered_and_every_switch_starts_on()
    {
        Assert.All(_consent.slidingToggles, t => Assert.True(t.isActive));
        Assert.Equal(3, _consent.slidingToggles.Count);
        Assert.All(Enum.GetValues<ConsentKind>(), k => Assert.False(PrivacyConsent.Allows(k)));
        // Two taps bring the switch back to on. Moving a switch is not an answer, so analytics
        // must stay disallowed.
        Tap(ConsentKind.Analytics + "Toggle");
        Tap(ConsentKind.Analytics + "Toggle");
        Assert.False(PrivacyConsent.IsAnswered);
        Assert.False(AnalyticsSdk.AnalyticsConsent);
    }

    [Fact]
    public void Confirming_all_on_answers_and_closes_one_off_asks_back_returns_and_sure_answers()
    {
        Tap("ConfirmButton");
        Assert.False(_consent.GDRPObject!.ActiveSelf);
        Assert.True(PrivacyConsent.IsAnswered);
        Assert.True(AnalyticsSdk.AnalyticsConsent && AnalyticsSdk.CrashReportConsent);

        PrivacyConsentScreen.Open();
        _host.Frame();
        Assert.True(_consent.GDRPObject.ActiveSelf); // the same screen, opened again
        Tap(ConsentKind.CrashReports + "Toggle");
        Assert.False(AnalyticsSdk.CrashReportConsent); // the switch takes effect at once
        Tap("ConfirmButton");
        Assert.True(_consent.areYouSurePanel!.ActiveSelf);
        // Going back closes only the question; the crash report switch stays off, so the next
        // confirmation asks again.
        Tap("BackButton");
        Assert.False(_consent.areYouSurePanel.ActiveSelf);
        Assert.True(_consent.GDRPObject.ActiveSelf);
        Tap("ConfirmButton");
        Tap("SureButton");
        Assert.False(_consent.GDRPObject.ActiveSelf);
        Assert.True(AnalyticsSdk.AnalyticsConsent);
        Assert.False(AnalyticsSdk.CrashReportConsent);
    }

    [Theory]
    [InlineData(ConsentKind.Advertising)]
    [InlineData(ConsentKind.Analytics)]
    [InlineData(ConsentKind.CrashReports)]
    public void A_switch_turned_off_stays_off_in_the_next_run_through_the_wipe_of_a_new_game(ConsentKind off)
    {
        Tap(off + "Toggle");
        Tap("ConfirmButton");
        Tap("SureButton");
        // A stored 1 means the switch is off, the opposite of what the number suggests.
        Assert.Equal(1, StoredSettings.GetInt("SlidingToogle" + off));

        // The second run reads the stored answers. The wipe that follows must spare them, or every
        // switch would return to its default of on.
        NextRun();
        SaveSystem.DeleteAll(); // what a new game's start path does
        _host.Frame();
        Assert.True(PrivacyConsent.IsAnswered);
        foreach (var kind in Enum.GetValues<ConsentKind>())
        {
            Assert.Equal(kind != off, Switch(kind).isActive);
            Assert.Equal(kind != off, PrivacyConsent.Allows(kind));
        }
    }

    [Fact]
    public void The_remove_data_button_deletes_the_local_analytics_file()
    {
        var file = Path.Combine(_folder, FileAnalyticsSink.FileName);
        // The file is created by hand, so its absence after the tap can only come from the button.
        File.WriteAllText(file, "{\"name\":\"app_open\"}\n");
        Assert.False(Named<RectTransform>("RemoveDataNotice").SceneObject.ActiveSelf);
        Tap("RemoveDataButton");
        Assert.False(File.Exists(file));
        Assert.True(Named<RectTransform>("RemoveDataNotice").SceneObject.ActiveSelf);
        // Removing the data shows a notice but neither answers nor closes the screen.
        Assert.True(_consent.GDRPObject!.ActiveSelf);
    }
}
