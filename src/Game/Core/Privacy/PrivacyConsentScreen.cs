/*
 * Builds the consent screen in code and wires it to a GDRPController, which then handles the taps.
 * Open reuses a controller found in the scenes, even a hidden one, and otherwise calls Build.
 * Build creates the screen object inactive, adds the texts, switches, link columns, notices and
 * buttons, hands their references to the controller, and activates the object last if asked to.
 * The private helpers each make one piece and return the part that Build stores on the controller.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Popups;
using Castellan.Game.Screens;

namespace Castellan.Game.Core;

/// <summary>
/// Builds the privacy consent screen on its own canvas above every other one (1920x1080 reference pixels): a
/// backdrop that takes every tap, the three switches, the partners' pages, the advertising identifier, and the
/// buttons "ConfirmButton" and "RemoveDataButton"; the confirmation panel has "SureButton" and "BackButton".
/// The partners' addresses come from "texts/privacy.json".
/// </summary>
public static class PrivacyConsentScreen
{
    public const string CanvasName = "Privacy Consent Canvas";
    public const string ScreenName = "PrivacyConsent";
    public const int SortingOrder = 10;
    public const string ContentPath = "texts/privacy.json";

    /// <summary>
    /// The shape of the JSON content. Both lists start empty, so a fallback instance gives link
    /// columns without rows.
    /// </summary>
    public sealed class Settings
    {
        public List<string> AdvertisingLinks = new();
        public List<string> AnalyticsLinks = new();
    }

    private static readonly Color LinkColor = Color.FromHex("#1F4E8C");

    /// <summary>The consent screen of the running scenes, built when there is none, shown with its switches as stored.</summary>
    public static GDRPController Open()
    {
        // Confirming only deactivates the screen, so the search has to include inactive objects;
        // without that, each reopening would build another canvas.
        var consent = EngineObject.FindObjectOfType<GDRPController>(includeInactive: true);
        // A controller without its GDRPObject has nothing to show, so it is passed over and a
        // complete screen is built.
        if (consent == null || consent.GDRPObject == null) return Build(show: true);
        consent.GDRPObject.SetActive(true);
        return consent;
    }

    /// <summary>A new consent screen, shown when <paramref name="show"/> is set.</summary>
    public static GDRPController Build(bool show)
    {
        var settings = Content.LoadJson<Settings>(ContentPath) ?? new Settings();
        var canvasObject = UiKit.ScreenCanvas(CanvasName, SortingOrder, out _);
        var screen = UiKit.Fill(canvasObject, ScreenName).SceneObject;
        // wired while inactive, so its hooks run with every reference in place
        screen.SetActive(false);
        var backdrop = screen.AddComponent<Image>();
        backdrop.Sprite = Sprites.Get("ui/White");
        backdrop.Color = new Color(0.05f, 0.06f, 0.08f, 0.85f);
        backdrop.RaycastTarget = true;

        var panel = PopupKit.Panel(screen, new(1400, 1000));
        PopupKit.Header(panel, UiTexts.Get("privacy.title"), 1000);
        UiKit.Text(panel, "Intro", UiTexts.Get("privacy.intro"), UiKit.Centre, new(0, 300), new(1240, 90), 34, PopupKit.BodyColor);

        var consent = screen.AddComponent<GDRPController>();
        // The controller sits on the very object it closes: ConfirmChoices deactivates it, and
        // Open activates it again.
        consent.GDRPObject = screen;
        consent.advertisingLinks = settings.AdvertisingLinks;
        consent.analyticsLinks = settings.AnalyticsLinks;
        var rows = new[]
        {
            (ConsentKind.Advertising, "privacy.advertising"),
            (ConsentKind.Analytics, "privacy.analytics"),
            (ConsentKind.CrashReports, "privacy.crash_reports"),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (kind, text) = rows[i];
            // Rows go down in steps of 100 from 200, so the three switches sit at y 200, 100 and
            // 0.
            var y = 200 - i * 100;
            UiKit.Text(panel, kind + "Label", UiTexts.Get(text), UiKit.Centre, new(-150, y), new(900, 80), 40, PopupKit.TitleColor, TextAnchor.MiddleLeft);
            // CheckToogles looks through this list for a switch that is off; one left out of it
            // would never bring up the confirmation panel.
            consent.slidingToggles.Add(Switch(panel, kind, new(480, y)));
        }

        UiKit.Text(panel, "AdvertisingPartners", UiTexts.Get("privacy.advertising_partners"), UiKit.Centre, new(-330, -90), new(600, 50), 32, PopupKit.DimColor);
        UiKit.Text(panel, "AnalyticsPartners", UiTexts.Get("privacy.analytics_partners"), UiKit.Centre, new(330, -90), new(600, 50), 32, PopupKit.DimColor);
        consent.advertisingContentRect = LinkColumn(panel, "AdvertisingLinks", -330);
        consent.analyticsContentRect = LinkColumn(panel, "AnalyticsLinks", 330);
        // The controller's Start clones this template once per address, and AddLink returns
        // without a row when it is null, so it must be set before the screen is activated.
        consent.linkPrefab = LinkRowTemplate();

        UiKit.Text(panel, "AdvertisingIdLabel", UiTexts.Get("privacy.advertising_id"), UiKit.Centre, new(-380, -250), new(300, 50), 30, PopupKit.DimColor, TextAnchor.MiddleRight);
        var idText = UiKit.Text(panel, "AdvertisingId", string.Empty, UiKit.Centre, new(120, -250), new(700, 50), 30, PopupKit.BodyColor, TextAnchor.MiddleLeft);
        idText.RichText = false;
        var idField = idText.SceneObject.AddComponent<InputField>();
        idField.TextComponent = idText;
        // This text stays until a non-empty identifier arrives; OnAdvertisingIdReceived ignores an
        // empty one.
        idField.Text = UiTexts.Get("privacy.advertising_id_none");
        idField.Interactable = false;
        // shown to read, not to edit: the locked field keeps its ink
        idField.Colors = idField.Colors with { Disabled = Color.White };
        consent.gaid.Add(idField);

        var notice = UiKit.Text(panel, "RemoveDataNotice", UiTexts.Get("privacy.data_removed"), UiKit.Centre, new(0, -320), new(1240, 50), 30, PopupKit.GoodColor);
        consent.removeDataNotice = notice.SceneObject;
        // Shares its place with the notice above, at (0, -320), so the two must not show together:
        // OnEnable hides the removal notice, and RemoveDataRequest hides this one before showing
        // the other.
        var lost = UiKit.Text(panel, "AnswerLostNotice", UiTexts.Get("privacy.answer_lost"), UiKit.Centre, new(0, -320), new(1240, 50), 30, PopupKit.HighlightColor);
        consent.answerLostNotice = lost.SceneObject;

        var remove = UiKit.Button(panel, "RemoveDataButton", "ui/Button_Red", UiKit.Centre, new(-250, -410), new(420, 110), UiTexts.Get("privacy.remove_data"), 40);
        remove.OnClick.AddListener(consent.RemoveDataRequest);
        var confirm = UiKit.Button(panel, "ConfirmButton", "ui/Button_Green", UiKit.Centre, new(250, -410), new(420, 110), UiTexts.Get("privacy.confirm"), 44);
        confirm.OnClick.AddListener(consent.CheckToogles);

        consent.areYouSurePanel = SurePanel(screen, consent);
        // Activation runs the controller's OnEnable, which hides the confirmation panel and the
        // removal notice and shows the lost-answer notice only if AnswerLost is set.
        screen.SetActive(show);
        return consent;
    }

    private static SlidingToggle Switch(SceneObject parent, ConsentKind kind, Vector2 position)
    {
        var track = UiKit.Image(parent, kind + "Toggle", "ui/ToggleTrackOff", UiKit.Centre, position, new(150, 64), raycast: true);
        var toggle = track.SceneObject.AddComponent<SlidingToggle>();
        // Makes the switch's Key equal to PrivacyConsent.KeyOf(kind), for example
        // "SlidingToogleAnalytics". Renaming a ConsentKind member changes the key, and an absent
        // key reads as on, so a stored refusal would be lost.
        toggle.id = kind.ToString();
        toggle.background = track;
        // ShowValue stretches the knob's anchors over the track's height, so the -8 is relative to
        // it: 64 - 8 gives a knob 56 high, matching its width.
        var knob = UiKit.Image(track.SceneObject, "Knob", "ui/ToggleKnob", UiKit.Centre, Vector2.Zero, new(56, -8));
        toggle.handle = (RectTransform)knob.Transform;
        // ShowValue only draws. ApplyValue would also store the default "on" over a saved refusal
        // before Start had read it.
        toggle.ShowValue(); // the stored position is read when the switch starts
        return toggle;
    }

    private static RectTransform LinkColumn(SceneObject panel, string name, float x)
    {
        var column = PopupKit.Column(panel, name, UiKit.Centre, new(x, -145), new(600, 60), 4);
        column.Pivot = new Vector2(0.5f, 1f); // rows grow downwards from under the title
        // Placed again because the pivot moved to the top edge: a box 60 high centred at -145 has
        // its top at -145 + 30 = -115.
        column.AnchoredPosition = new Vector2(x, -115);
        return column;
    }

    private static SceneObject LinkRowTemplate()
    {
        var row = SceneObject.CreateUI("LinkRow", null, template: true);
        ((RectTransform)row.Transform).SizeDelta = new(600, 50);
        var hit = row.AddComponent<Image>();
        // Fully transparent: the image is there to make the whole row tappable, not just the
        // letters.
        hit.Color = new Color(0, 0, 0, 0);
        hit.RaycastTarget = true;
        row.AddComponent<Button>().TintTarget = false;
        var text = UiKit.Text(row, "Text", string.Empty, UiKit.Centre, Vector2.Zero, new(600, 50), 28, LinkColor);
        text.RichText = false; // an address is shown as it is
        ((RectTransform)text.Transform).Stretch();
        return row;
    }

    private static SceneObject SurePanel(SceneObject screen, GDRPController consent)
    {
        var cover = UiKit.Fill(screen, "AreYouSurePanel").SceneObject;
        var dim = cover.AddComponent<Image>();
        dim.Sprite = Sprites.Get("ui/White");
        dim.Color = new Color(0, 0, 0, 0.5f);
        // The dimmed cover takes the taps, so the switches cannot change while the question is
        // open.
        dim.RaycastTarget = true;
        var panel = PopupKit.Panel(cover, new(1000, 480));
        UiKit.Text(panel, "Question", UiTexts.Get("privacy.sure"), UiKit.Centre, new(0, 80), new(880, 180), 42, PopupKit.TitleColor);
        var back = UiKit.Button(panel, "BackButton", "ui/Button_Blue", UiKit.Centre, new(-220, -130), new(360, 110), UiTexts.Get("privacy.sure_back"), 42);
        back.OnClick.AddListener(consent.BackToChoices);
        var sure = UiKit.Button(panel, "SureButton", "ui/Button_Green", UiKit.Centre, new(220, -130), new(360, 110), UiTexts.Get("privacy.sure_yes"), 42);
        // Accepts the switches as they stand, including those that are off, records the answer and
        // closes the whole screen, whereas "back" hides just this panel.
        sure.OnClick.AddListener(consent.ConfirmChoices);
        return cover;
    }
}
