using Castellan.Engine.SaveFiles;

namespace Castellan.Engine;

/// <summary>A fault the game cannot go on from: what is wrong in plain words, and where (the file and the place in it,
/// as the log names them). <see cref="InSave"/> marks a fault of the player's save, which starting over mends.</summary>
public sealed record FatalProblem(string What, string Where, bool InSave = false);

/// <summary>
/// The faults found at start that the game cannot play past (damaged content, a save it cannot read). Reporting
/// one logs it, stops every write of the player's files (the save file and the stored settings) and tells the
/// listener, which shows the reasons in the window; the executable exits with <see cref="ExitCode"/> once the
/// window is closed.
/// </summary>
public static class FatalProblems
{
    public const int ExitCode = 5;

    private static readonly List<FatalProblem> s_problems = new();

    static FatalProblems() => Runtime.OnReset(s_problems.Clear);

    public static IReadOnlyList<FatalProblem> All => s_problems;

    public static bool Any => s_problems.Count > 0;

    /// <summary>Runs after each new problem; set once per process (it survives engine resets).</summary>
    public static event Action<FatalProblem>? Reported;

    public static void Report(string what, string where, bool inSave = false)
    {
        var problem = new FatalProblem(what, where, inSave);
        if (s_problems.Contains(problem)) return;
        s_problems.Add(problem);
        Log.Error($"The game cannot go on: {what} ({where}); the player's files are left as they are");
        SaveFile.Freeze(what);
        StoredSettings.Freeze();
        Reported?.Invoke(problem);
    }
}
