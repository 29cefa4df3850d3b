using Castellan.Engine;
using Castellan.Game.Core;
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

    public override void SetInitData(ViewInitData data) => _popupInitData = data as PopupInitData;

    protected override void Init()
    {
        base.Init();
        if (View == null) return;
        if (View.NotificationText) View.NotificationText!.Text = _popupInitData?.Get(PopupInitData.Keys.NotificationText)?.ToString() ?? string.Empty;
        var time = _popupInitData?.Get(PopupInitData.Keys.NotificationTime) is float f ? f : 0f;
        CoroutineManager.Instance.DelayedCall(time, Close);
    }
}

public static class TopNotificationPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/TopNotificationPopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = PopupKit.Root("TopNotificationPopup");
        var view = root.AddComponent<TopNotificationPopupView>();
        view.CanvasGroup = root.AddComponent<CanvasGroup>();
        view.CanvasGroup.BlocksRaycasts = false;
        var bar = Screens.UiKit.Image(root, "Background", "ui/NotificationBar", new(0.5f, 1f), new(0, -170), new(1200, 120));
        view.TopNotificationBackgroundImage = bar;
        view.rectTransform = (RectTransform)bar.Transform;
        view.NotificationText = Screens.UiKit.Text(bar.SceneObject, "NotificationText", string.Empty, Screens.UiKit.Centre, System.Numerics.Vector2.Zero, new(1120, 100), 42, PopupKit.LightColor);
        return root;
    }
}
