using Castellan.Engine;
using Castellan.Game.City;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// Starts the analytics service once per process (the bootstrap clones it once): the dependency check, then
/// crash reports and analytics collection on, the app-open event and a one-minute session timeout. Events are
/// sent only once that has finished, and only what the player's privacy answer allows.
/// </summary>
public class AnalyticsStartup : ToSingleton<AnalyticsStartup>
{
    /// <summary>Set when start-up has completed.</summary>
    [NonSerialized] public bool isCheckedAndFixedDependenses;

    public static Action? OnDependenciesReady;

    /// <summary>Declared for the service's remote settings; nothing calls it.</summary>
    public static Action? OnLoadedRemoteData;

    protected override async void Start()
    {
        PrivacyConsent.Apply();
        try
        {
            var status = await AnalyticsSdk.CheckAndFixDependenciesAsync();
            await OnDependenciesChecked(status);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private async Task OnDependenciesChecked(AnalyticsDependencyStatus status)
    {
        if (status != AnalyticsDependencyStatus.Available)
        {
            Log.Error($"Could not resolve all analytics dependencies: {status}");
            return;
        }
        await Task.Run(EnableCrashReports);
        await Task.Run(InitAnalytics);
        OnDependenciesReady?.Invoke();
        isCheckedAndFixedDependenses = true;
    }

    private static void EnableCrashReports() => AnalyticsSdk.SetCrashReportsEnabled(true);

    private static void InitAnalytics()
    {
        AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        AnalyticsSdk.LogEvent(AnalyticsSdk.AppOpenEvent);
        AnalyticsSdk.SetSessionTimeoutDuration(new TimeSpan(0, 1, 0));
    }

    public void LogEvent(string eventName)
    {
        if (isCheckedAndFixedDependenses) AnalyticsSdk.LogEvent(eventName);
    }
}

/// <summary>The game's entry point for named analytics events; safe before start-up and without one.</summary>
public static class AnalyticsService
{
    public static void LogEvent(string eventName)
    {
        try
        {
            var startup = AnalyticsStartup.Instance;
            if (startup != null) startup.LogEvent(eventName);
        }
        catch (Exception)
        {
            Log.Error("Analytics Error");
        }
    }
}

/// <summary>Lets the building system send its events through the analytics service.</summary>
public sealed class AnalyticsEvents : IAnalyticsEvents
{
    public void LogEvent(string name) => AnalyticsService.LogEvent(name);
}
