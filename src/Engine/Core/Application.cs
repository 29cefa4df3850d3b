namespace Castellan.Engine;

/// <summary>Process-wide settings and notifications: frame rate, quitting, focus and pause, links.</summary>
public static class Application
{
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>0 switches vertical sync off.</summary>
    public static int VSyncCount { get; set; } = 1;

    public static bool IsQuitting { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    public static bool IsHeadless { get; set; } = true;

    public static event Action? Quitting;

    public static event Action<bool>? FocusChanged;

    public static event Action<bool>? PauseChanged;

    /// <summary>Receives links to open in the system browser; the window backend installs the real opener.</summary>
    public static Action<string> UrlOpener { get; set; } = url => Log.Info($"Open link: {url}");

    /// <summary>The device's advertising identifier; a desktop has none, so it answers an empty text.</summary>
    public static Func<string> AdvertisingIdentifier { get; set; } = () => string.Empty;

    /// <summary>Asks for the advertising identifier; the answer comes on the main loop, in a later frame.</summary>
    public static void RequestAdvertisingIdentifier(Action<string> onReceived) =>
        MainThread.Context.Post(_ => onReceived(AdvertisingIdentifier()), null);

    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Refusing to open a link that is not a web address: {url}");
            return;
        }
        UrlOpener(uri.AbsoluteUri);
    }

    /// <summary>Quit order: the quit notification (components, then subscribers), the scenes' objects, then the survivors.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Runtime.BroadcastQuit();
        Quitting?.Invoke();
        Runtime.DestroyAllForQuit();
    }

    public static void SetFocus(bool focus)
    {
        if (IsFocused == focus) return;
        IsFocused = focus;
        Runtime.BroadcastFocus(focus);
        FocusChanged?.Invoke(focus);
    }

    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Runtime.BroadcastPause(paused);
        PauseChanged?.Invoke(paused);
    }

    internal static void Reset()
    {
        IsQuitting = false;
        IsFocused = true;
        IsPaused = false;
        TargetFrameRate = -1;
        VSyncCount = 1;
        Quitting = null;
        FocusChanged = null;
        PauseChanged = null;
    }
}
