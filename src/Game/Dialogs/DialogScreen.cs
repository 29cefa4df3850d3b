using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Dialogs;

/// <summary>
/// The dialog state's screen: on entry it loads the two tutorial speakers and plays the introduction with
/// the left one. The lines follow each other a frame apart (no waits between them).
/// </summary>
public class DialogScreen : AppStateScreen
{
    public const string DIALOG_DEF_SETTING_PATH = "TutorialDialog/";
    public const string IntroScript = "Intro";

    [Inject] public IAssetManager _assetManager;
    public DialogSettings? _leftCharSetting;
    public DialogSettings? _rightCharSetting;
    public DialogSequence? _introSequence;

    public override void Enter()
    {
        base.Enter();
        LoadCharSettings();
        PlayIntroDialog();
    }

    public override void Exit() => base.Exit();

    private void LoadCharSettings()
    {
        _leftCharSetting = _assetManager?.GetAsset<DialogSettings>("Defs/" + DIALOG_DEF_SETTING_PATH + "LeftCharSetting", false);
        _rightCharSetting = _assetManager?.GetAsset<DialogSettings>("Defs/" + DIALOG_DEF_SETTING_PATH + "RightCharSetting", false);
    }

    private void PlayIntroDialog()
    {
        _introSequence = new DialogSequence(_leftCharSetting);
        foreach (var line in DialogTexts.Get(IntroScript)) _introSequence.AppendText(line);
        _introSequence.Play();
    }
}

/// <summary>The dialog state: shows <see cref="DialogScreen"/> and listens for nothing.</summary>
public class DialogState : AppState<DialogScreen>
{
    public override void RegisterEventHandlers() { }
    public override void UnregisterEventHandlers() { }
}

/// <summary>The dialog screen's scene component; it has no behaviour of its own.</summary>
public class DialogScreenMediator : Component
{
}

/// <summary>The dialog screen's view; it has no members.</summary>
public class DialogScreenView : View
{
}
