/*
 * Offers the choices of a paused battle and ends the pause when it closes. The continue button
 * only calls Close, and Close dispatches GameUnpausedEvent, so resuming does not depend on which
 * control closed the popup. The community button opens an address that PopupLinks looks up in a
 * JSON file, and the template builds the panel with its three buttons.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class PausePopupView : View
{
    public Button? ContinueButton;
    public Button? CommunityButton;
    public Button? PrivacyButton;
}

/// <summary>
/// The battle's pause: continue resumes the game; every way of closing the popup resumes it too. The privacy
/// button opens the consent screen above it.
/// </summary>
public class PausePopupMediator : PopupAnimatedMediator<PausePopupView>
{
    protected override void Init()
    {
        // The test wraps only the listeners, so base.Init runs even without a view.
        if (View != null)
        {
            AttachButtonListener(View.ContinueButton!, OnContinueButton);
            AttachButtonListener(View.CommunityButton!, OnCommunityButton);
            // The privacy button is optional: a view without it still gets its other two
            // listeners.
            if (View.PrivacyButton != null) AttachButtonListener(View.PrivacyButton, OnPrivacyButton);
        }
        base.Init();
    }

    public override void Close()
    {
        base.Close();
        DispatchEvent(new GameUnpausedEvent());
    }

    private void OnContinueButton() => Close();

    /// <summary>
    /// Close is not called here, so the popup stays open and the game is not resumed by following
    /// the link.
    /// </summary>
    private void OnCommunityButton() => Application.OpenUrl(PopupLinks.CommunityUrl);

    private void OnPrivacyButton() => PrivacyConsentScreen.Open();
}

/// <summary>Web addresses the popups open, from "texts/links.json".</summary>
public static class PopupLinks
{
    public const string ContentPath = "texts/links.json";
    public const string CommunityKey = "community";

    public static string CommunityUrl => Read(CommunityKey);

    private static string Read(string key)
    {
        // An unreadable file that loads as null and an absent key end the same way: an error in
        // the log and an empty string, so callers need no null check.
        var links = Content.LoadJson<Dictionary<string, string>>(ContentPath);
        if (links != null && links.TryGetValue(key, out var url)) return url;
        Log.Error($"Link not found: {key}");
        return string.Empty;
    }
}

public static class PausePopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/PausePopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var (root, panel, view) = PopupKit.Open<PausePopupView>("PausePopup", new(820, 740), UiTexts.Get("popup.pause.title"), 640);
        UiKit.Text(panel, "Hint", UiTexts.Get("popup.pause.hint"), UiKit.Centre, new(0, 160), new(700, 90), 40, PopupKit.BodyColor);
        view.ContinueButton = UiKit.Button(panel, "ContinueButton", "ui/Button_Green", UiKit.Centre, new(0, 20), new(460, 130), UiTexts.Get("popup.pause.continue"), 48);
        view.CommunityButton = UiKit.Button(panel, "CommunityButton", "ui/Button_Blue", UiKit.Centre, new(0, -125), new(460, 110), UiTexts.Get("popup.pause.community"), 40);
        // This button and the one above are 110 high and 130 apart, which leaves a gap of 20.
        view.PrivacyButton = UiKit.Button(panel, "PrivacyButton", "ui/Button_Orange", UiKit.Centre, new(0, -255), new(460, 110), UiTexts.Get("popup.pause.privacy"), 40);
        return root;
    }
}
