using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class TopNotificationPopupView : View
{
    public CanvasGroup? CanvasGroup;
    public Image? TopNotificationBackgroundImage;
    public UIText? NotificationText;
    public RectTransform? rectTransform;
}

/// <summary>A short text along the top of the screen that closes itself after its time.</summary>
public class TopNotificationPopupMediator : PopupMediator<TopNotificationPopupView>
{
    [Inject] public IPopUpManager _popUpManager;
    private PopupInitData? _popupInitData;
    private Routine? _closing;
    private Func<bool>? _keepWhile;
    private TopNotificationPopupMediator? _setAside;

    public override void SetInitData(ViewInitData data) => _popupInitData = data as PopupInitData;

    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        // Drawn over every popup. It lies just below the currency counters, so the counter it may talk about stays
        // in sight; while a popup without counters of its own holds the screen (the top bar shows dimmed behind its
        // backdrop) it moves down into the band along the bottom edge, below that popup's panel: the counters a
        // reward taken there raises stay in sight too. While a lost battle's verdict holds the screen the notice is
        // not drawn at all: it speaks of the battle, not of the verdict, and would lie over it. The canvas is the one
        // the popup hides by.
        var sorting = UIgo.GetComponent<Canvas>();
        if (sorting != null)
        {
            sorting.OverrideSorting = true;
            sorting.SortingOrder = TopNotificationPopupTemplate.SortingOrder;
        }
        ReplaceEarlierNotices();
        var placement = UIgo.AddComponent<TopNotificationPlacement>();
        placement.Parts = new[] { View.rectTransform, UIgo.Transform.Find("Backing") as RectTransform };
        placement.CountersHidden = CountersHiddenByAPopup;
        placement.Canvas = sorting;
        placement.StandsAside = VerdictHoldsTheScreen;
        placement.Place();
        if (View.NotificationText) View.NotificationText!.Text = _popupInitData?.Get(PopupInitData.Keys.NotificationText)?.ToString() ?? string.Empty;
        var time = _popupInitData?.Get(PopupInitData.Keys.NotificationTime) is float f ? f : 0f;
        var keepWhile = _popupInitData != null && _popupInitData.Data.TryGetValue(PopupInitData.Keys.NotificationKeepWhile, out var keep) ? keep as Func<bool> : null;
        _keepWhile = keepWhile;
        _closing = keepWhile == null
            ? CoroutineManager.Instance.DelayedCall(time, Close)
            : CoroutineManager.Instance.RunCoroutine(CloseAfter(time, keepWhile));
    }

    /// <summary>A new notice takes the place of the ones before, so nothing shows through underneath. A step's notice
    /// that stays while its step waits is only set aside: it comes back when the newer notice closes. This one is not
    /// on the stack yet.</summary>
    private void ReplaceEarlierNotices()
    {
        if (PopupManager is not PopUpManager popups) return;
        var open = popups.OpenPopups;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            if (open[i] is not TopNotificationPopupMediator earlier || ReferenceEquals(earlier, this)) continue;
            if (earlier.StaysForItsStep)
            {
                earlier.SetAside(true);
                _setAside ??= earlier;
                continue;
            }
            // a short notice hands on the one it had set aside
            _setAside ??= earlier._setAside;
            earlier._setAside = null;
            popups.ClosePopUp(earlier);
        }
    }

    /// <summary>Whether this notice is being kept up while its step waits.</summary>
    private bool StaysForItsStep => _keepWhile != null && Holds(_keepWhile);

    private void SetAside(bool aside)
    {
        if (UIgo != null) UIgo.SetActive(!aside);
    }

    /// <summary>Its time, then for as long as the condition holds.</summary>
    private IEnumerator CloseAfter(float time, Func<bool> keepWhile)
    {
        yield return new WaitSeconds(time);
        while (Holds(keepWhile)) yield return null;
        Close();
    }

    private static bool Holds(Func<bool> keepWhile)
    {
        try { return keepWhile(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }

    /// <summary>Whether an open popup other than a notice covers the top bar without showing counters of its own.</summary>
    private bool CountersHiddenByAPopup()
    {
        if (PopupManager is not PopUpManager popups) return false;
        var open = popups.OpenPopups;
        for (var i = 0; i < open.Count; i++)
        {
            if (open[i] is TopNotificationPopupMediator || open[i] is not IMediator { UIgo: { } root }) continue;
            if (root.GetComponentInChildren<CoinBarView>(includeInactive: false) == null) return true;
        }
        return false;
    }

    /// <summary>Whether the failed screen is shown among the screens: a lost battle's verdict, which holds the
    /// player's input over the whole screen.</summary>
    private bool VerdictHoldsTheScreen()
    {
        if (PopupManager?.BaseViewSettings?.UIParent is not { } screens) return false;
        foreach (var screen in screens.Children)
            if (screen.SceneObject.ActiveSelf && screen.SceneObject.GetComponent<FailedScreenView>() != null) return true;
        return false;
    }

    public override void Destroy()
    {
        // closed early (by a newer notice): its own time no longer closes it again
        if (_closing != null && CoroutineManager.Live is { } routines) routines.KillCoroutine(_closing);
        _closing = null;
        // the step's notice this one had set aside shows again while its step still waits
        if (_setAside is { } aside && PopupManager is PopUpManager popups && popups.OpenPopups.Contains(aside))
            aside.SetAside(false);
        _setAside = null;
        base.Destroy();
    }
}

public static class TopNotificationPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/TopNotificationPopup";

    /// <summary>Above the popup canvas (so popups opened after the notice never hide it), below the dialogs.</summary>
    public const int SortingOrder = 5;

    /// <summary>The bar's distance from the screen's edge in the bottom band and its height, in reference pixels (1920x1080).</summary>
    public const float BarMargin = 6f, BarHeight = 72f;

    /// <summary>Where the bar's top lies below the top bar's counters (and a popup's own currency bar), in reference
    /// pixels from the top edge.</summary>
    public const float BarTopBelowCounters = 114f;

    /// <summary>The band along the top of the screen that the top bar and the notices under it cover, in screen pixels.</summary>
    public static float CoveredTopPixels => (BarTopBelowCounters + BarHeight) * Castellan.Game.Screens.UiKit.ScreenScale(Screen.Width, Screen.Height);

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = PopupKit.Root("TopNotificationPopup");
        var view = root.AddComponent<TopNotificationPopupView>();
        view.CanvasGroup = root.AddComponent<CanvasGroup>();
        view.CanvasGroup.BlocksRaycasts = false;
        // the bar's own fill lets a little through; a second one under it keeps the top bar from showing through
        Screens.UiKit.Image(root, "Backing", "ui/NotificationBar", new(0.5f, 1f), new(0, -BarMargin), new(1200, BarHeight));
        var bar = Screens.UiKit.Image(root, "Background", "ui/NotificationBar", new(0.5f, 1f), new(0, -BarMargin), new(1200, BarHeight));
        view.TopNotificationBackgroundImage = bar;
        view.rectTransform = (RectTransform)bar.Transform;
        view.NotificationText = Screens.UiKit.Text(bar.SceneObject, "NotificationText", string.Empty, Screens.UiKit.Centre, System.Numerics.Vector2.Zero, new(1140, BarHeight - 16), 36, PopupKit.LightColor);
        return root;
    }
}

/// <summary>Keeps a notice's bar below the currency counters, or in the bottom band while a popup covers them (the
/// top edge holds the counters themselves), and draws none of it while <see cref="StandsAside"/> holds.</summary>
public sealed class TopNotificationPlacement : Component
{
    public RectTransform?[] Parts = Array.Empty<RectTransform?>();
    public Func<bool>? CountersHidden;
    public Func<bool>? StandsAside;
    /// <summary>The notice's own canvas, switched off while it stands aside.</summary>
    public Canvas? Canvas;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var aside = StandsAside?.Invoke() == true;
        if (Canvas != null && Canvas.Enabled == aside) Canvas.Enabled = !aside;
        var bottom = CountersHidden?.Invoke() == true;
        var anchor = new Vector2(0.5f, bottom ? 0f : 1f);
        var y = bottom ? TopNotificationPopupTemplate.BarMargin : -TopNotificationPopupTemplate.BarTopBelowCounters;
        foreach (var part in Parts)
        {
            if (part == null) continue;
            if (part.AnchorMin != anchor || part.AnchorMax != anchor || part.Pivot != anchor)
            {
                part.AnchorMin = anchor;
                part.AnchorMax = anchor;
                part.Pivot = anchor;
            }
            if (part.AnchoredPosition.Y != y) part.AnchoredPosition = part.AnchoredPosition with { Y = y };
        }
    }
}
