using System.Numerics;
using System.Text;
using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.Screens;

namespace Castellan.Game.Scenes;

/// <summary>
/// The scene shown instead of the game when it cannot go on (damaged content, a save it cannot read): the
/// reasons in plain words with the file and place of each, a reminder that the player's files were left as
/// they are, and a button that closes the game. The executable then exits with a code other than 0.
/// Its texts live here, not in the content folder, so that they show even when the content is damaged.
/// </summary>
public static class ProblemScene
{
    public const string Name = "Problem";
    public const string Title = "游戏无法继续运行";
    public const string FilesKept = "您的存档和游戏文件都没有被改动。关闭窗口即可退出游戏。";
    public const string QuitLabel = "退出游戏";
    public const string WherePrefix = "位置：";
    public const string StartOverLabel = "移开存档，重新开始";
    public const string MovedAside = "存档已移到：{0}\n没有删除任何文件。再次启动游戏即开始新游戏。";
    public const string NotMoved = "存档没能移开，文件都还在原处。";

    private static bool s_loading;

    static ProblemScene() => Runtime.OnReset(() => s_loading = false);

    /// <summary>Registers the scene and shows it when a problem is reported; call once per engine start.</summary>
    public static void Register()
    {
        SceneManager.Register(Name, Build);
        FatalProblems.Reported -= OnReported;
        FatalProblems.Reported += OnReported;
    }

    private static void OnReported(FatalProblem problem)
    {
        if (s_loading || !SceneManager.IsRegistered(Name)) return;
        s_loading = true;
        // At the start of the next frame: the scene that found the problem finishes what it is doing first.
        SceneManager.LoadSceneAsync(Name);
    }

    /// <summary>The message as shown: each problem, then where it was found.</summary>
    public static string MessageOf(IReadOnlyList<FatalProblem> problems)
    {
        var text = new StringBuilder();
        foreach (var p in problems)
        {
            if (text.Length > 0) text.Append("\n\n");
            text.Append(p.What).Append('\n').Append(WherePrefix).Append(p.Where);
        }
        return text.ToString();
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Problem Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.12f, 0.16f);

        var canvasObject = UiKit.ScreenCanvas("Problem Canvas", 0, out _);
        var root = UiKit.Fill(canvasObject, "Problem Screen").SceneObject;
        var panel = UiKit.Image(root, "Panel", "ui/PanelDark", UiKit.Centre, Vector2.Zero, new Vector2(1600, 900));
        UiKit.Text(panel.SceneObject, "Title", Title, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(1400, 100), 64, new Color(1f, 0.86f, 0.55f));
        var message = UiKit.Text(panel.SceneObject, "Message", "", UiKit.Centre, new Vector2(0, -20), new Vector2(1440, 440), 32, alignment: TextAnchor.UpperLeft);
        // File names and system messages are shown as written: no markup.
        message.RichText = false;
        message.Wrap = true;
        var kept = UiKit.Text(panel.SceneObject, "Files Kept", FilesKept, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(1400, 80), 30, new Color(0.8f, 0.85f, 0.9f));
        kept.RichText = false;
        kept.Wrap = true;
        // Starting over mends a save the game cannot read, never damaged content: it is offered only when every
        // problem is in the save.
        bool offerStartOver = FatalProblems.All.Count > 0 && FatalProblems.All.All(p => p.InSave);
        var quit = UiKit.Button(panel.SceneObject, "Quit Button", "ui/Button_Green", new Vector2(0.5f, 0f), new Vector2(offerStartOver ? 230 : 0, 90), new Vector2(360, 100), QuitLabel, 36);
        quit.OnClick.AddListener(Application.Quit);

        var screen = root.AddComponent<ProblemScreen>();
        screen.Message = message;
        screen.QuitButton = quit;
        screen.FilesKeptText = kept;
        if (offerStartOver)
        {
            var startOver = UiKit.Button(panel.SceneObject, "Start Over Button", "ui/Button_Red", new Vector2(0.5f, 0f), new Vector2(-230, 90), new Vector2(420, 100), StartOverLabel, 32);
            startOver.OnClick.AddListener(screen.StartOver);
            screen.StartOverButton = startOver;
        }
    }
}

/// <summary>Keeps the problem screen's message in step with the problems reported so far.</summary>
public sealed class ProblemScreen : Component
{
    public UIText? Message;
    public UIText? FilesKeptText;
    public Button? QuitButton;
    public Button? StartOverButton;
    private int _shown = -1;

    /// <summary>Moves the save and its copies aside into a dated folder (nothing is deleted) and says where; the next
    /// start begins a new game.</summary>
    public void StartOver()
    {
        var folder = SaveFile.MoveAllAside();
        if (FilesKeptText != null) FilesKeptText.Text = folder != null ? string.Format(ProblemScene.MovedAside, folder) : ProblemScene.NotMoved;
        HideStartOver();
    }

    private void HideStartOver()
    {
        if (StartOverButton == null || !StartOverButton.SceneObject.ActiveSelf) return;
        StartOverButton.SceneObject.SetActive(false);
        if (QuitButton?.SceneObject.Transform is RectTransform quit) quit.AnchoredPosition = new Vector2(0, quit.AnchoredPosition.Y);
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Message == null || _shown == FatalProblems.All.Count) return;
        _shown = FatalProblems.All.Count;
        Message.Text = ProblemScene.MessageOf(FatalProblems.All);
        if (!FatalProblems.All.All(p => p.InSave)) HideStartOver();
    }
}
