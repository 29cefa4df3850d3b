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
        var (misses, refs) = SpriteReferences.Check(contentDir);
        foreach (var m in misses)
            Console.WriteLine(m.Field.Length == 0 ? $"{m.File}: {m.Name}"
                : $"{m.File}: {m.Field}: {(m.Inline ? "no inline sprite asset" : "no sprite")} '{m.Name}'");
        Console.WriteLine($"ArtGen check: {refs} references, {misses.Count} unresolved");
        return misses.Count;
    }
}
