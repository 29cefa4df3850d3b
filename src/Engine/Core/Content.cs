using System.Text.Json;
using System.Text.Json.Serialization;

namespace Castellan.Engine;

/// <summary>
/// The game's content folder (definitions, graphs, fonts, art). Found beside the executable, else by walking up
/// from the working directory; settable. Paths given to it are relative and may not leave the folder.
/// </summary>
public static class Content
{
    private static string? s_root;

    public static string Root
    {
        get => s_root ??= FindRoot();
        set => s_root = Path.GetFullPath(value);
    }

    /// <summary>Options for every content and save JSON: comments and trailing commas allowed, case-insensitive names, enums by name, fields included.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new MemberNameEnumConverterFactory(), new JsonStringEnumConverter() },
    };

    private static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) return c;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, "Castellan.sln"))) return c;
        }
        return beside;
    }

    /// <summary>The full path of a content file; null (logged) when the relative path leaves the content folder.</summary>
    public static string? FullPath(string relativePath)
    {
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != root)
        {
            Log.Error($"Content path leaves the content folder: {relativePath}");
            return null;
        }
        return full;
    }

    public static bool Exists(string relativePath) => FullPath(relativePath) is { } p && (File.Exists(p) || Directory.Exists(p));

    public static string? ReadText(string relativePath)
    {
        var p = FullPath(relativePath);
        if (p == null || !File.Exists(p))
        {
            Log.Error($"Content file not found: {relativePath}");
            return null;
        }
        return File.ReadAllText(p);
    }

    /// <summary>The text of a content file; a missing file is a fault added to <paramref name="report"/> (not logged) and gives null.</summary>
    public static string? ReadText(string relativePath, ContentReport report)
    {
        var p = FullPath(relativePath);
        if (p != null && File.Exists(p)) return File.ReadAllText(p);
        report.Add(relativePath, "", "file not found.");
        return null;
    }

    /// <summary>Reads a JSON content file (with <see cref="JsonOptions"/> unless <paramref name="options"/> are given); a
    /// missing or malformed file is a fault added to <paramref name="report"/> and gives null.</summary>
    public static T? LoadJson<T>(string relativePath, ContentReport report, JsonSerializerOptions? options = null) where T : class
    {
        var text = ReadText(relativePath, report);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize<T>(text, options ?? JsonOptions); }
        catch (JsonException ex)
        {
            report.Add(relativePath, "", $"malformed: {ex.Message}");
            return null;
        }
    }

    public static byte[]? ReadBytes(string relativePath)
    {
        var p = FullPath(relativePath);
        if (p == null || !File.Exists(p))
        {
            Log.Error($"Content file not found: {relativePath}");
            return null;
        }
        return File.ReadAllBytes(p);
    }

    /// <summary>Reads a JSON content file; a missing or malformed file is logged and gives null.</summary>
    public static T? LoadJson<T>(string relativePath) where T : class
    {
        var text = ReadText(relativePath);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize<T>(text, JsonOptions); }
        catch (JsonException ex)
        {
            Log.Error($"Content file {relativePath} is malformed: {ex.Message}");
            return null;
        }
    }

    /// <summary>Relative paths of the files under a content folder matching a pattern, sorted.</summary>
    public static string[] List(string relativeFolder, string pattern = "*")
    {
        var p = FullPath(relativeFolder);
        if (p == null || !Directory.Exists(p)) return Array.Empty<string>();
        var root = Path.GetFullPath(Root);
        return Directory.GetFiles(p, pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }
}
