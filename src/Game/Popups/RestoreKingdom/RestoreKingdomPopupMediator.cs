using Castellan.Engine;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class RestoreKingdomPopupView : View
{
    public Button? RestoreKingdomButton;
}

/// <summary>The tutorial's call to restore the kingdom: one button, whose press the opening action waits for.</summary>
public class RestoreKingdomPopupMediator : PopupMediator<RestoreKingdomPopupView>
{
    /// <summary>Called when the button is pressed, before the popup closes.</summary>
    public Action? OnRestoreKingdomButtonClicked;

    protected override void Init()
    {
        base.Init();
        if (View != null) AttachButtonListener(View.RestoreKingdomButton!, OnRestoreKingdomClicked);
    }

    private void OnRestoreKingdomClicked()
    {
        OnRestoreKingdomButtonClicked?.Invoke();
        Close();
    }
}

public static class RestoreKingdomPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/RestoreKingdomPopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = PopupKit.Root("RestoreKingdomPopup");
        PopupKit.Dim(root);
        var panel = PopupKit.Panel(root, new(1000, 640));
        var view = root.AddComponent<RestoreKingdomPopupView>();
        PopupKit.Header(panel, UiTexts.Get("popup.restore.title"), 800);
        // crest, description and button stacked with clear space between them (the button rises from the panel's bottom)
        UiKit.Image(panel, "Crest", "ui/LogoCrest", UiKit.Centre, new(0, 80), new(200, 200));
        UiKit.Text(panel, "Description", UiTexts.Get("popup.restore.description"), UiKit.Centre, new(0, -75), new(880, 90), 40, PopupKit.BodyColor);
        view.RestoreKingdomButton = UiKit.Button(panel, "RestoreKingdomButton", "ui/Button_Green", new(0.5f, 0f), new(0, 40), new(500, 130), UiTexts.Get("popup.restore.button"), 48);
        return root;
    }
}
