namespace Castellan.Engine;

/// <summary>
/// One fault in the content: the file, the place inside it (an entry, a field; may be empty) and what is wrong.
/// <paramref name="MissingSprite"/> marks a sprite name the art manifest does not know (the thing is drawn without it).
/// </summary>
public readonly record struct ContentProblem(string File, string Place, string Message, bool MissingSprite = false)
{
    public override string ToString() => string.IsNullOrEmpty(Place) ? $"{File}: {Message}" : $"{File}: {Place}: {Message}";
}

/// <summary>
/// What the content checks found. Every check adds its faults here (and mends or drops what it names); the
/// loader that owns the report logs each fault once as an error, in the form "file: place: message".
/// </summary>
public sealed class ContentReport
{
    private readonly List<ContentProblem> _problems = new();
    private int _logged;

    public IReadOnlyList<ContentProblem> Problems => _problems;
    public int Count => _problems.Count;

    public void Add(string file, string place, string message) => _problems.Add(new ContentProblem(file, place ?? "", message));

    /// <summary>Adds the fault of a sprite name the art manifest does not know.</summary>
    public void AddMissingSprite(string file, string place, string name) =>
        _problems.Add(new ContentProblem(file, place ?? "", $"no sprite '{name}'", MissingSprite: true));

    /// <summary>The problems as logged lines.</summary>
    public IEnumerable<string> Lines => _problems.Select(p => p.ToString());

    /// <summary>Logs as an error every problem not logged yet.</summary>
    public void Log()
    {
        for (; _logged < _problems.Count; _logged++) Castellan.Engine.Log.Error(_problems[_logged].ToString());
    }

    /// <summary>Runs <paramref name="check"/> into <paramref name="into"/>; without one, into a report of its own that is logged at once.</summary>
    public static T Run<T>(ContentReport? into, Func<ContentReport, T> check)
    {
        var report = into ?? new ContentReport();
        var result = check(report);
        if (into == null) report.Log();
        return result;
    }

    public override string ToString() => string.Join("\n", Lines);
}

/// <summary>Marks a text field or property of a definition that names a sprite of the art manifest; the content checks resolve every one.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SpriteNameAttribute : Attribute
{
}

/// <summary>Marks an assembly whose classes are definition records: the content checks go into their fields.
/// Classes of other assemblies are walked only when they are assets.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class DefinitionAssemblyAttribute : Attribute
{
}
