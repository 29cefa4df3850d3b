using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;

namespace Castellan.Game.Screens;

/// <summary>
/// The battle screen's template: the joystick area over the left half of the screen with the joystick in its
/// lower left corner, the pause button at the top right, the strip of level numbers (hidden) at the top and the
/// hint under it.
/// </summary>
public static class BattleScreenTemplate
{
    public const string Path = "Prefabs/UI/BattleScreen/BattleScreen";

    /// <summary>The joystick hint lies on the light grass of the field: dark ink.</summary>
    public static readonly Color HintInk = Color.FromHex("#2A1A0E");

    public static readonly Vector2 JoystickPosition = new(300, 300);
    public static readonly Vector2 JoystickSize = new(340, 340);
    public static readonly Vector2 KnobSize = new(150, 150);

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = UiKit.Root("BattleScreen");
        var view = root.AddComponent<BattleScreenView>();

        // The area takes no pointer itself: the joystick reads the pointer, and the area follows touches when floating.
        var areaObject = SceneObject.CreateUI("JoystickArea", root.Transform);
        ((RectTransform)areaObject.Transform).Set(Vector2.Zero, new Vector2(0.5f, 1f), UiKit.Centre, Vector2.Zero, Vector2.Zero);
        var area = areaObject.AddComponent<JoystickArea>();
        area._screenSide = ScreenSide.Left;
        area._enableJoystickMoving = false;

        var stickObject = SceneObject.CreateUI("JoyStick", areaObject.Transform);
        var stickRect = (RectTransform)stickObject.Transform;
        stickRect.Set(Vector2.Zero, Vector2.Zero, UiKit.Centre, JoystickPosition, JoystickSize);
        var background = stickObject.AddComponent<Image>();
        background.Sprite = Sprites.Get("ui/JoystickBase");
        background.RaycastTarget = true;
        var knob = UiKit.Image(stickObject, "Knob", "ui/JoystickKnob", UiKit.Centre, Vector2.Zero, KnobSize);
        var stick = stickObject.AddComponent<JoyStick>();
        stick._joyStickBGImage = background;
        stick._joyStickImage = knob;
        area._joystick = stick;

        view.JoystickArea = area;
        view.JoyStick = stick;
        view.JoystickTransform = stickRect;
        view.DividerStartPosX = 0f;
        view.DividerEndPosX = 960f;

        view.PauseButton = UiKit.Button(root, "PauseButton", "ui/Pause", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(130, 130));

        view.TutorialText = UiKit.Text(root, "TutorialText", UiTexts.Get("battle.tutorial_hint"), new Vector2(0.5f, 1f),
            new Vector2(0, -170), new Vector2(1300, 90), 44, HintInk);

        var strip = UiKit.Rect(root, "SandboxModePanel", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(760, 110)).SceneObject;
        var panel = strip.AddComponent<SandboxModePanel>();
        var track = UiKit.Image(strip, "ProgressBar", "ui/ProgressTrack", UiKit.Centre, Vector2.Zero, new Vector2(720, 24));
        panel._progressBarHorizontal = track;
        for (int i = 0; i < 5; i++)
        {
            bool current = i == 2;
            panel._levelsTextsHorizontal[i] = UiKit.Text(strip, "Level" + i, "", UiKit.Centre, new Vector2((i - 2) * 150, 0),
                new Vector2(130, 110), current ? 64 : 44, current ? new Color(1f, 0.86f, 0.4f) : Color.White, font: current ? "TitleSlabBold" : "");
        }
        strip.SetActive(false);
        view.SandboxModePanel = panel;
        return root;
    }
}
