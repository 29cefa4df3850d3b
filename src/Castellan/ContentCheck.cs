using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Scenes;

namespace Castellan;

/// <summary><c>--check-content</c>: reads and checks every definition file as the game scene does, without a
/// window, and prints each fault as "file: place: message".</summary>
public static class ContentCheck
{
    public const string Flag = "--check-content";

    /// <summary>Prints the faults of the content under <see cref="Content.Root"/>; 0 when there are none, else the problem code.</summary>
    public static int Run(TextWriter output)
    {
        Application.IsHeadless = true;
        var report = new ContentReport();
        GameContent.Read(report);
        BattleDemo.LoadSettings(report);
        foreach (var line in report.Lines) output.WriteLine(line);
        output.WriteLine(report.Count == 0 ? "content: no fault" : $"content: {report.Count} fault(s)");
        return report.Count == 0 ? Program.ExitOk : Program.ExitProblem;
    }
}
