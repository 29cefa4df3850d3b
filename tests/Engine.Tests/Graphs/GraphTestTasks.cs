using Castellan.Engine.Graphs;

namespace Castellan.Engine.Tests.Graphs;

/// <summary>Shared journal the test tasks write to, in call order.</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Write(string line) => Lines.Add(line);
}

/// <summary>Writes its label when started and ends at once unless told to wait.</summary>
[TaskInfo("Test", "Record a label")]
public sealed class RecordTask : ActionTask
{
    public string Label = string.Empty;
    public bool Wait;

    protected override void OnExecute()
    {
        Journal.Write($"start {Label}");
        if (!Wait) EndAction();
    }
}

/// <summary>Ends after a number of per-frame updates.</summary>
public sealed class CountdownTask : ActionTask
{
    public int Frames = 1;
    public int Ticks;

    protected override void OnUpdate()
    {
        Ticks++;
        if (Ticks >= Frames) EndAction();
    }
}

/// <summary>Writes its text into a bound variable.</summary>
public sealed class WriteTextTask : ActionTask
{
    public TaskParameter<string> Target = new();
    public string Text = string.Empty;

    protected override void OnExecute()
    {
        Target.Value = Text;
        EndAction();
    }
}

/// <summary>Keeps what its parameters resolved to.</summary>
public sealed class HoldTask : ActionTask
{
    public TaskParameter<string> Text;
    public TaskParameter<SceneObject> Object;
    public TestAsset? Asset;
    public TestComponent? Component;
    public TestMode Mode;
    public System.Numerics.Vector3 Position;
    public long Big;
}

public sealed class TestAsset : Asset { }

public sealed class TestComponent : Component { }

public enum TestMode { First, Second }

public sealed class MemorySaveStore : IGraphSaveStore
{
    public readonly Dictionary<string, int> Values = new();
    public void SaveInt(string key, int value) => Values[key] = value;
}

/// <summary>Waits for a call on a static channel and ends on the first one.</summary>
public sealed class ChannelWaitTask : ActionTask
{
    public static Action<string>? Channel;

    protected override void OnExecute() => Subscriptions.Join(() => ref Channel, text =>
    {
        Journal.Write($"heard {text}");
        EndAction();
    });
}
