namespace Castellan.Engine;

/// <summary>Hooks the interface into the frame: layout and pointer input right after input sampling, layout again before drawing.</summary>
public static class UISystem
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        // world picking and the touch camera leave taps that land on the interface alone
        Picking.TouchInput.IsOverInterface = EventSystem.IsPointerOverUI;
        Runtime.OnReset(() => Picking.TouchInput.IsOverInterface = EventSystem.IsPointerOverUI);
        Runtime.AddPhaseHook(FramePhase.Input, "ui-input", () =>
        {
            UILayout.UpdateAll();
            EventSystem.Process();
            UIKeyboard.BeginFrame();
        });
        Runtime.AddPhaseHook(FramePhase.Render, "ui-layout", UILayout.UpdateAll);
    }
}

/// <summary>Typed text for the focused input field: the window backend feeds the characters it receives.</summary>
public static class UIKeyboard
{
    private static readonly System.Text.StringBuilder s_pending = new();
    private static string s_frame = string.Empty;

    static UIKeyboard() => Runtime.OnReset(() => { s_pending.Clear(); s_frame = string.Empty; });

    /// <summary>Characters typed since the last frame ('\b' erases one, '\n' ends editing).</summary>
    public static void Feed(string text) => s_pending.Append(text);

    /// <summary>What was typed for this frame.</summary>
    public static string Typed => s_frame;

    internal static void BeginFrame()
    {
        s_frame = s_pending.ToString();
        s_pending.Clear();
    }
}
