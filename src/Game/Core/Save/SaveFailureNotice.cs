using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.Screens;

namespace Castellan.Game.Core;

/// <summary>
/// While the last write of the save file or of the stored settings (which hold the production buildings' collection
/// times) failed, shows a lasting notice along the top of the screen (the look of the top notification) that the game
/// cannot save and why; it goes away once both write again. The unsaved state stays in memory and is written with
/// the next save and when the game closes.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public SceneObject? Parent;

    /// <summary>The bar's distance from the top edge in reference pixels.</summary>
    public const float Top = Castellan.Game.Popups.TopNotificationPopupTemplate.BarTopBelowCounters + Castellan.Game.Popups.TopNotificationPopupTemplate.BarHeight + 8f;
    private SceneObject? _notice;
    private SaveWriteError? _shown;

    /// <summary>The notice's text while it is shown.</summary>
    public UIText? Text { get; private set; }

    public bool IsShown => _notice != null;

    public static string TextOf(SaveWriteError error)
    {
        var reason = error.Problem switch
        {
            SaveWriteProblem.DiskFull => UiTexts.Get("save.failed.disk_full"),
            SaveWriteProblem.ReadOnly => UiTexts.Get("save.failed.read_only"),
            SaveWriteProblem.NoPermission => UiTexts.Get("save.failed.no_permission"),
            SaveWriteProblem.TooLarge => UiTexts.Get("save.failed.too_large"),
            _ => string.Format(UiTexts.Get("save.failed.other"), error.Message),
        };
        return string.Format(UiTexts.Get("save.failed"), reason);
    }

    protected override void LateUpdate()
    {
        var error = SaveFile.LastWriteError ?? StoredSettings.LastWriteError;
        if (Equals(error, _shown)) return;
        _shown = error;
        if (_notice != null)
        {
            Destroy(_notice);
            _notice = null;
            Text = null;
        }
        if (error == null || Parent == null) return;

        _notice = SceneObject.CreateUI("Save Failure Notice", Parent.Transform);
        ((RectTransform)_notice.Transform).Stretch();
        var bar = UiKit.Image(_notice, "Background", "ui/NotificationBar", new Vector2(0.5f, 1f), new Vector2(0, -Top), new Vector2(1400, 96));
        // Below the currency counters and the place of the short notices, so it hides neither.
        Text = UiKit.Text(bar.SceneObject, "NotificationText", TextOf(error), UiKit.Centre, Vector2.Zero, new Vector2(1320, 84), 32);
        Text.RichText = false;
        Text.Wrap = true;
    }
}
