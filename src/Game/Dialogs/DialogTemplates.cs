using System.Numerics;
using System.Text.Json;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;

namespace Castellan.Game.Dialogs;

/// <summary>
/// The dialog player's resources: the canvas and the two bubble templates (built in code), the interface
/// settings and the two tutorial speakers (read from "defs/dialogs/").
/// </summary>
public static class DialogTemplates
{
    public const string CanvasPath = "Prefabs/UI/Dialogs/DialogCanvas";
    public const string LeftItemPath = "Prefabs/UI/Dialogs/LeftDialogItem";
    public const string RightItemPath = "Prefabs/UI/Dialogs/RightDialogItem";
    public const string SettingsPath = "Defs/UI/DialogUIManagerSettings";
    public const string CharSettingsFolder = "Defs/TutorialDialog/";
    public const string LeftCharSetting = "LeftCharSetting";
    public const string RightCharSetting = "RightCharSetting";
    public const string ContentFolder = "dialogs/";
    /// <summary>Above the game's screen and popup canvases.</summary>
    public const int CanvasSortingOrder = 10;
    private static readonly Color Ink = new(0.25f, 0.17f, 0.1f);

    public static void Register()
    {
        Resources.RegisterFactory(CanvasPath, BuildCanvas);
        Resources.RegisterFactory(LeftItemPath, () => BuildItem("LeftDialogItem", DialogSide.Left));
        Resources.RegisterFactory(RightItemPath, () => BuildItem("RightDialogItem", DialogSide.Right));
        Resources.RegisterFactory(SettingsPath, BuildSettings);
        foreach (var name in new[] { LeftCharSetting, RightCharSetting })
            Resources.RegisterFactory(CharSettingsFolder + name, () => Read<DialogSettings>(name, null)!);
    }

    /// <summary>Reads and checks the dialog files the factories read, for the content checks.</summary>
    public static void Check(ContentReport report)
    {
        Read<DialogUIManagerSettings>(nameof(DialogUIManagerSettings), report);
        foreach (var name in new[] { LeftCharSetting, RightCharSetting })
            Read<DialogSettings>(name, report);
    }

    /// <summary>The dialog files as read, by name: each is read once, by the content checks or by the first factory
    /// that wants it (a file that could not be read is tried again, so its fault is named each time).</summary>
    private static readonly Dictionary<string, Asset> s_read = new();

    static DialogTemplates() => Runtime.OnReset(s_read.Clear);

    private static T? Read<T>(string name, ContentReport? report) where T : Asset
    {
        if (s_read.TryGetValue(name, out var read)) return (T)read;
        var loaded = DefinitionLoader.Load<T>(ContentFolder + name + ".json", report);
        if (loaded != null) s_read[name] = loaded;
        return loaded;
    }

    public static DialogUIManagerSettings BuildSettings()
    {
        var settings = Read<DialogUIManagerSettings>(nameof(DialogUIManagerSettings), null)
            ?? Asset.Create<DialogUIManagerSettings>();
        settings.Canvas = Resources.Load<SceneObject>(CanvasPath);
        settings.LeftDialogItem = Resources.Load<SceneObject>(LeftItemPath)?.GetComponent<DialogItem>();
        settings.RightDialogItem = Resources.Load<SceneObject>(RightItemPath)?.GetComponent<DialogItem>();
        return settings;
    }

    public static SceneObject BuildCanvas()
    {
        var root = SceneObject.CreateUI("DialogCanvas", null, template: true);
        root.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        Screens.UiKit.ScreenMatch(root.AddComponent<CanvasScaler>());
        root.AddComponent<UIRaycaster>();
        return root;
    }

    /// <summary>A bubble filling the canvas: a tap anywhere skips; the speaker stands at the bottom corner of its side.</summary>
    public static SceneObject BuildItem(string name, DialogSide side)
    {
        var root = UiKit.Root(name);
        var item = root.AddComponent<DialogItem>();
        var content = UiKit.Fill(root, "Content").SceneObject;
        item._content = content;

        var skip = UiKit.Fill(content, "SkipButton").SceneObject;
        var tapArea = skip.AddComponent<Image>();
        tapArea.Sprite = Sprites.Get("ui/White");
        tapArea.Color = new Color(0, 0, 0, 0.25f);
        tapArea.RaycastTarget = true;
        item._skipButton = skip.AddComponent<Button>();

        bool left = side == DialogSide.Left;
        float dir = left ? 1f : -1f;
        var corner = new Vector2(left ? 0f : 1f, 0f);
        item._characterImage = UiKit.Image(content, "Character", null, corner, new(dir * 40, 0), new(440, 560));
        var bubble = UiKit.Image(content, "Bubble", "ui/DialogBubble", corner, new(dir * 470, 200), new(1100, 300)).SceneObject;
        var tail = UiKit.Image(bubble, "Tail", "ui/DialogTail", corner, new(dir * -40, 40), new(80, 80));
        if (!left) tail.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var text = UiKit.Text(bubble, "Text", string.Empty, UiKit.Centre, Vector2.Zero, new(1000, 240), 40, Ink, TextAnchor.MiddleLeft);
        item._dialogText = text;
        return root;
    }
}

/// <summary>The dialogs' spoken lines by script name, from "texts/dialogs.json". A missing script is logged and has no lines.</summary>
public static class DialogTexts
{
    public const string ContentPath = "texts/dialogs.json";
    private static Dictionary<string, string[]>? s_scripts;

    static DialogTexts() => Runtime.OnReset(() => s_scripts = null);

    public static string[] Get(string script)
    {
        s_scripts ??= Load();
        if (s_scripts.TryGetValue(script, out var lines)) return lines;
        Log.Error($"Dialog script not found: {script}");
        return Array.Empty<string>();
    }

    private static Dictionary<string, string[]> Load()
    {
        try { return Content.LoadJson<Dictionary<string, string[]>>(ContentPath) ?? new(); }
        catch (JsonException ex)
        {
            Log.Error($"Dialog texts {ContentPath} are malformed: {ex.Message}");
            return new();
        }
    }
}
