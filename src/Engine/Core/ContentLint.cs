namespace Castellan.Engine;

/// <summary>A rule of the content that spans entries of a definition or several definitions (a lint pass).</summary>
public interface IContentLint
{
}

/// <summary>
/// A lint pass over definitions of type <typeparamref name="T"/>: it runs once such a definition is read and walked,
/// sees every definition read before it in the same <see cref="ContentScope"/>, adds its faults there and mends or
/// drops what it names.
/// </summary>
public interface IContentLint<in T> : IContentLint
{
    void Check(T definition, ContentScope scope);
}

/// <summary>
/// The definitions read in one loading pass and the lint passes run over them. Each definition read is checked at
/// once (<see cref="Check{T}"/>): sprite names and declared rules in one walk, then every lint pass of its type, in
/// the order they are listed. Later passes can look at what was read before (<see cref="Get{T}"/>).
/// </summary>
public sealed class ContentScope(ContentReport report, IReadOnlyList<IContentLint> lints)
{
    private readonly Dictionary<Type, object> _read = new();

    public ContentReport Report => report;

    /// <summary>The file of the definition being checked; a lint's faults are put under it.</summary>
    public string File { get; private set; } = "";

    /// <summary>The last definition of that type read in this scope, or null.</summary>
    public T? Get<T>() where T : class => _read.TryGetValue(typeof(T), out var d) ? (T)d : null;

    /// <summary>Keeps <paramref name="definition"/> for the passes that run after it, unchecked.</summary>
    public T Keep<T>(T definition) where T : class
    {
        _read[typeof(T)] = definition;
        return definition;
    }

    /// <summary>
    /// Walks <paramref name="definition"/> read from <paramref name="file"/> for <paramref name="checks"/> (references
    /// resolved by <paramref name="known"/>), keeps it, then runs the lint passes of its type. Null passes through.
    /// </summary>
    public T? Check<T>(T? definition, string file, ContentRules.Checks checks = ContentRules.Checks.All,
        Func<string, string?, bool>? known = null) where T : class
    {
        if (definition == null) return null;
        ContentRules.Walk(definition, file, report, checks, known);
        Keep(definition);
        return Lint(definition, file);
    }

    /// <summary>Runs the lint passes of <typeparamref name="T"/> over <paramref name="definition"/>, its faults under <paramref name="file"/>.</summary>
    public T Lint<T>(T definition, string file)
    {
        var outer = File;
        File = file;
        try
        {
            foreach (var lint in lints)
                if (lint is IContentLint<T> pass) pass.Check(definition, this);
        }
        finally
        {
            File = outer;
        }
        return definition;
    }

    /// <summary>Adds a fault of the file being checked.</summary>
    public void Fault(string place, string message) => report.Add(File, place, message);
}
