using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Scenes;

/// <summary>
/// The first scene: the framework's bootstrap, the game's service bootstrap (the analytics start-up) and the
/// loading screen, whose bar leads into the scene "Game"; until the player has answered it once, the privacy
/// consent screen is shown over the bar.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Register()
    {
        GameScene.Register();
        SceneManager.Register(Name, Build);
    }

    public static void Load()
    {
        Register();
        SceneManager.LoadScene(Name);
    }

    /// <summary>The analytics start-up, kept across scene loads.</summary>
    public static SceneObject AnalyticsTemplate()
    {
        var template = SceneObject.CreateTemplate("Analytics");
        template.AddComponent<AnalyticsStartup>();
        template.AddComponent<Kavrel.DontDestroyOnLoad>();
        return template;
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Loading Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.12f, 0.16f);

        new SceneObject("Framework Bootstrap").AddComponent<Init>();
        var services = new SceneObject("Game Bootstrap").AddComponent<InitServices>();
        services.objectToInstantiate.Add(AnalyticsTemplate());

        var canvasObject = UiKit.ScreenCanvas("Loading Canvas", 0, out _);
        var screenObject = SceneObject.CreateUI("Loading Screen", canvasObject.Transform);
        ((RectTransform)screenObject.Transform).Stretch();
        var background = screenObject.AddComponent<Image>();
        background.Sprite = Sprites.Get("ui/LoadingBackground");
        // The crest and the title stand on the hint and the bar: all of them are placed from the bottom edge, so that a
        // wide screen (short in the canvas's units) never pushes the title down over the hint. A position here is the bottom edge.
        UiKit.Image(screenObject, "Crest", "ui/LogoCrest", new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(260, 300));
        UiKit.Image(screenObject, "Title Plate", "ui/PanelDark", new Vector2(0.5f, 0f), new Vector2(0, 255), new Vector2(880, 170));
        UiKit.Text(screenObject, "Title", UiTexts.Get("loading.title"), new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(1200, 140), 96,
            new Color(1f, 0.86f, 0.55f), font: "TitleSerifBlack");
        // the hint lies over the hills and trees: a dark plate keeps it readable
        var hintPlate = UiKit.Image(screenObject, "Hint Plate", "ui/NotificationBar", new Vector2(0.5f, 0f), new Vector2(0, 186), new Vector2(640, 68));
        UiKit.Text(hintPlate.SceneObject, "Hint", UiTexts.Get("loading.hint"), UiKit.Centre, Vector2.Zero, new Vector2(600, 60), 36);
        UiKit.Image(screenObject, "Bar", "ui/ProgressTrack", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(900, 44));
        var fill = UiKit.Image(screenObject, "Fill", "ui/ProgressFill", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(888, 32));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;

        var loading = screenObject.AddComponent<LoadingScreen>();
        loading._loadingFillImage = fill;
        new SceneObject("Init Handler").AddComponent<InitHandler>()._loadingScreen = loading;

        if (!PrivacyConsent.IsAnswered) PrivacyConsentScreen.Build(show: true);
    }
}
