using System.Collections;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Dialogs;

public enum DialogSide
{
    Left = 0,
    Right = 1,
}

/// <summary>A speaker of a dialog: the picture shown beside the bubble and the side it speaks from.</summary>
public class DialogSettings : Asset
{
    public Sprite? CharacterSprite;
    public DialogSide DialogSide;

    public DialogSettings() { }

    public DialogSettings(Sprite? characterSprite, DialogSide dialogSide)
    {
        CharacterSprite = characterSprite;
        DialogSide = dialogSide;
    }
}

public enum DialogCommandType
{
    Text = 0,
    Callback = 1,
    Interval = 2,
    WaitCallbackInterval = 3,
    WaitCallback = 4,
}

/// <summary>One command of a dialog script: a line of text, a callback, or boxed float seconds to wait.</summary>
public readonly record struct DialogCommand(DialogCommandType CommandType, object? CommandData, DialogSettings? DialogSettings);

/// <summary>Raised for every dialog sequence that starts playing.</summary>
public static class DialogEvents
{
    public static Action<DialogSequence>? StartSequence;

    static DialogEvents() => Runtime.OnReset(() => StartSequence = null);
}

/// <summary>
/// A script of dialog commands played one frame apart by <see cref="DialogServiceWorker"/>. A line with no
/// wait after it is replaced by the next one a frame later, so lines meant to be read are followed by a wait.
/// </summary>
public class DialogSequence
{
    private readonly List<DialogCommand> _dialogCommands = new();
    private readonly DialogSettings? _sequenceDialogSettings;

    public Action? OnPlay;
    public Action? OnCallback;
    public Action<string, DialogSettings?>? PlayText;
    public Action? OnCompleted;
    /// <summary>Called when the player taps skip.</summary>
    public Action? UserCallback;

    public DialogSequence(DialogSettings? sequenceDialogSettings)
    {
        _sequenceDialogSettings = sequenceDialogSettings;
    }

    public DialogSequence AppendText(string text) => AppendText(text, _sequenceDialogSettings);

    public DialogSequence AppendText(string text, DialogSettings? speaker) => Append(DialogCommandType.Text, text, speaker);

    /// <summary>A line spoken from <paramref name="side"/> with the sequence's own picture.</summary>
    public DialogSequence AppendText(string text, DialogSide side) =>
        Append(DialogCommandType.Text, text, new DialogSettings(_sequenceDialogSettings?.CharacterSprite, side));

    public DialogSequence AppendCallback(Action? callback) => AppendCallback(callback, _sequenceDialogSettings);

    public DialogSequence AppendCallback(Action? callback, DialogSettings? speaker) => Append(DialogCommandType.Callback, callback, speaker);

    public DialogSequence AppendInterval(float seconds, DialogSettings? speaker) => Append(DialogCommandType.Interval, seconds, speaker);

    public DialogSequence AppendWaitCallbackInterval(float seconds) => AppendWaitCallbackInterval(seconds, _sequenceDialogSettings);

    public DialogSequence AppendWaitCallbackInterval(float seconds, DialogSettings? speaker) =>
        Append(DialogCommandType.WaitCallbackInterval, seconds, speaker);

    public DialogSequence AppendWaitCallback() => AppendWaitCallback(_sequenceDialogSettings);

    public DialogSequence AppendWaitCallback(DialogSettings? speaker) => Append(DialogCommandType.WaitCallback, null, speaker);

    public List<DialogCommand> GetCommands() => _dialogCommands;

    public void Play()
    {
        DialogServiceWorker.StartSequence(this);
        OnPlay?.Invoke();
    }

    private DialogSequence Append(DialogCommandType type, object? data, DialogSettings? speaker)
    {
        _dialogCommands.Add(new DialogCommand(type, data, speaker));
        return this;
    }
}

/// <summary>
/// Plays dialog sequences as routines. A skip tap sets a flag that the next wait for the tap consumes; a tap
/// during a plain interval does not shorten it and is kept for the next wait.
/// </summary>
public static class DialogServiceWorker
{
    private static bool _wasCallback;
    private static readonly Action MarkCallback = () => _wasCallback = true;

    static DialogServiceWorker() => Runtime.OnReset(() => _wasCallback = false);

    public static void StartSequence(DialogSequence sequence)
    {
        sequence.UserCallback += MarkCallback;
        DialogEvents.StartSequence?.Invoke(sequence);
        CoroutineManager.Instance.RunCoroutine(DialogSequenceCoroutine(sequence));
    }

    public static void Complete(DialogSequence sequence)
    {
        sequence.UserCallback -= MarkCallback;
        sequence.OnCompleted?.Invoke();
    }

    public static IEnumerator DialogSequenceCoroutine(DialogSequence sequence)
    {
        var commands = sequence.GetCommands();
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.CommandType)
            {
                case DialogCommandType.Text:
                    sequence.PlayText?.Invoke(command.CommandData as string ?? string.Empty, command.DialogSettings);
                    break;
                case DialogCommandType.Callback:
                    (command.CommandData as Action)?.Invoke();
                    sequence.OnCallback?.Invoke();
                    break;
                case DialogCommandType.Interval:
                    yield return new WaitRealSeconds(Seconds(command));
                    break;
                case DialogCommandType.WaitCallbackInterval:
                    for (float left = Seconds(command); left > 0f && !_wasCallback; left -= Time.DeltaTime)
                        yield return null;
                    _wasCallback = false;
                    break;
                case DialogCommandType.WaitCallback:
                    while (!_wasCallback) yield return null;
                    _wasCallback = false;
                    break;
            }
            if (i == commands.Count - 1) Complete(sequence);
            yield return WaitEndOfFrame.Instance;
        }
    }

    private static float Seconds(DialogCommand command) => command.CommandData is float seconds ? seconds : 0f;
}
