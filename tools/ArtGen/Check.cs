using Castellan.Engine;

namespace Castellan.ArtGen;

/// <summary>
/// Developer and CI aid: every sprite name the content files use must resolve in the art index (see
/// <see cref="SpriteReferences"/>). Prints each unresolved name with its file and field; the exit code is the
/// number of misses.
/// </summary>
public static class Check
{
    public static int Run(string contentDir)
    {
        var report = new ContentReport();
        var refs = SpriteReferences.Check(contentDir, report);
        foreach (var line in report.Lines) Console.WriteLine(line);
        Console.WriteLine($"ArtGen check: {refs} references, {report.Count} unresolved");
        return report.Count;
    }
}
