using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Screens;

public class FailedScreenView : View
{
    public Button? NextButton;
}

/// <summary>Shown when the player's last unit falls: one button restarts the battle.</summary>
public class FailedScreenMediator : Mediator<FailedScreenView>
{
    protected override void Init()
    {
        if (View != null) AttachButtonListener(View.NextButton!, OnNextClicked);
        base.Init();
    }

    private void OnNextClicked()
    {
        Log.Info("Restart battle event");
        DispatchEvent(new BattleRestartEvent());
    }
}

/// <summary>The failed screen as a substate screen; the game's own states show it through the screen host instead.</summary>
public class FailedScreen : FsmStateScreen
{
    [Inject] public IUIManager _uiManager;
    public FailedScreenMediator? _failedScreenMediator;

    public override void Destroy()
    {
        _failedScreenMediator?.Destroy();
        base.Destroy();
    }

    public override void SubstateIn(IAppState state)
    {
        Log.Info(state?.GetType().ToString() ?? "null");
        _failedScreenMediator = _uiManager?.CreateUIMediator<FailedScreenMediator>("FailedScreen/", null);
    }
}

/// <summary>The failed screen's template: a dimmed backdrop, a panel with the verdict and the restart button.</summary>
public static class FailedScreenTemplate
{
    public const string Path = "Prefabs/UI/FailedScreen/FailedScreen";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = UiKit.Root("FailedScreen");
        var dim = UiKit.Fill(root, "Dim").SceneObject.AddComponent<Image>();
        dim.Sprite = Sprites.Get("ui/White");
        dim.Color = new Color(0, 0, 0, 0.55f);
        dim.RaycastTarget = true;
        var panel = UiKit.Image(root, "Panel", "ui/Panel", UiKit.Centre, System.Numerics.Vector2.Zero, new(760, 460)).SceneObject;
        // dark ink on the parchment panel, like every popup's text
        UiKit.Text(panel, "Title", UiTexts.Get("failed.title"), new(0.5f, 1f), new(0, -40), new(680, 110), 72, Castellan.Game.Popups.PopupKit.TitleColor, font: "TitleSlabBold");
        UiKit.Text(panel, "Hint", UiTexts.Get("failed.hint"), UiKit.Centre, new(0, 10), new(680, 80), 40, Castellan.Game.Popups.PopupKit.BodyColor);
        var view = root.AddComponent<FailedScreenView>();
        view.NextButton = UiKit.Button(panel, "NextButton", "ui/Button_Green", new(0.5f, 0f), new(0, 50), new(420, 130), UiTexts.Get("failed.restart"), 48);
        return root;
    }
}
