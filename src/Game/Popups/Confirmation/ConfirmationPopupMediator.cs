/*
 * Asks a yes-or-no question with texts and actions taken from PopupInitData. The template builds
 * the scene object and fills the view's fields; the mediator's Init then hooks up both buttons and
 * writes the texts, so SetInitData has to run before Init for them to appear. Either button goes
 * through RunAndClose, which runs the stored action and then Close.
 */
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class ConfirmationPopupView : View
{
    public UIText? LabelText;
    public UIText? DescriptionText;
    public Button? CancelButton;
    public Button? ConfirmButton;
}

/// <summary>
/// A yes-or-no question: each button runs the requester's action (when there is one) and closes the popup.
/// While it is open the battle holds still: showing it announces <see cref="OpenConfirmationRequestEvent"/>
/// and closing it, however it is closed, <see cref="CloseConfirmationRequestEvent"/> once.
/// </summary>
public class ConfirmationPopupMediator : PopupAnimatedMediator<ConfirmationPopupView>
{
    private PopupInitData? _popupInitData;
    private bool _closed;

    public override void SetInitData(ViewInitData data)
    {
        base.SetInitData(data);
        // Data of another type becomes null here: the texts then stay empty and both buttons only
        // close the popup.
        _popupInitData = data as PopupInitData;
    }

    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        AttachButtonListener(View.CancelButton!, OnCancel);
        AttachButtonListener(View.ConfirmButton!, OnConfirm);
        FillTexts();
    }

    private void FillTexts()
    {
        if (View!.LabelText) View.LabelText!.Text = _popupInitData?.Get(PopupInitData.Keys.Label) as string ?? string.Empty;
        if (View.DescriptionText) View.DescriptionText!.Text = _popupInitData?.Get(PopupInitData.Keys.Description) as string ?? string.Empty;
    }

    public override void Show()
    {
        base.Show();
        DispatchEvent(new OpenConfirmationRequestEvent());
    }

    public override void Close()
    {
        base.Close();
        // The flag guards only the event. If a confirm action closes the popup itself, RunAndClose
        // calls Close a second time, yet the event goes out once.
        if (_closed) return;
        _closed = true;
        DispatchEvent(new CloseConfirmationRequestEvent());
    }

    private void OnConfirm() => RunAndClose(PopupInitData.Keys.ConfirmAction);

    private void OnCancel() => RunAndClose(PopupInitData.Keys.CancelAction);

    private void RunAndClose(string key)
    {
        // The action runs before Close, so one that throws leaves the popup open. A missing key is
        // logged by Get, and the popup just closes.
        if (_popupInitData?.Get(key) is Action action) action();
        Close();
    }
}

public static class ConfirmationPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/ConfirmationPopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var (root, panel, view) = PopupKit.Open<ConfirmationPopupView>("ConfirmationPopup", new(980, 560));
        view.LabelText = PopupKit.Header(panel, string.Empty, 760);
        view.DescriptionText = UiKit.Text(panel, "Description", string.Empty, UiKit.Centre, new(0, 40), new(860, 220), 40, PopupKit.BodyColor);
        view.CancelButton = UiKit.Button(panel, "CancelButton", "ui/Button_Red", new(0.5f, 0f), new(-220, 70), new(360, 120), UiTexts.Get("popup.cancel"), 44);
        // The two buttons are 360 wide and placed 440 apart, which leaves 80 between them.
        view.ConfirmButton = UiKit.Button(panel, "ConfirmButton", "ui/Button_Green", new(0.5f, 0f), new(220, 70), new(360, 120), UiTexts.Get("popup.confirm"), 44);
        return root;
    }
}
