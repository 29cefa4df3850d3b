using Castellan.Game.Core;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Dialogs;

/// <summary>
/// Plays the tutorial's spoken lines with the left speaker, each line waiting for the player's skip tap,
/// and announces each dialog with <see cref="TutorialDialogStartedEvent"/> and <see cref="TutorialDialogEndedEvent"/>.
/// </summary>
public class DialogLauncher
{
    public const string DIALOG_DEF_SETTING_PATH = "TutorialDialog/";
    public const string CharSettingPath = "Defs/TutorialDialog/LeftCharSetting";

    [Inject] public IAssetManager _assetManager;
    [Inject] public IEventDispatcher _eventDispatcher;
    public DialogSettings? _charSetting;

    [PostConstruct]
    public void PostConstruct() => LoadCharSetting();

    private void LoadCharSetting() => _charSetting = _assetManager?.GetAsset<DialogSettings>(CharSettingPath, false);

    public void RaiseDialogStarted() => _eventDispatcher?.DispatchEvent(new TutorialDialogStartedEvent());

    public void RaiseDialogEnded() => _eventDispatcher?.DispatchEvent(new TutorialDialogEndedEvent());

    /// <summary>Plays the introduction; the step ends with the dialog. Returns a record carrying the step's end action.</summary>
    public StepData ShowIntroDialog(StepData? step)
    {
        var endAction = step?.EndAction;
        Play("Intro", endAction);
        return new StepData(endAction);
    }

    public void ShowArmyGrowsDialog(Action? onCompleted) => Play("ArmyGrows", onCompleted);

    public void ShowAttackHintDialog(Action? onCompleted) => Play("AttackHint", onCompleted);

    public void ShowFallenJoinedDialog(Action? onCompleted) => Play("FallenJoined", onCompleted);

    public void ShowRaiseFallenDialog(Action? onCompleted) => Play("RaiseFallen", onCompleted);

    public void ShowAreaClearedDialog(Action? onCompleted) => Play("AreaCleared", onCompleted);

    public void ShowClearEnemiesDialog(Action? onCompleted) => Play("ClearEnemies", onCompleted);

    private void Play(string script, Action? onCompleted)
    {
        RaiseDialogStarted();
        var sequence = new DialogSequence(_charSetting);
        foreach (var line in DialogTexts.Get(script)) sequence.AppendText(line).AppendWaitCallback();
        sequence.AppendCallback(onCompleted);
        sequence.AppendCallback(RaiseDialogEnded);
        sequence.Play();
    }
}
