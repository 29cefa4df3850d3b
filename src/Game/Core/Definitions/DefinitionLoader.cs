using System.Text.Json;
using System.Text.Json.Serialization;
using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>
/// Reads definition assets from JSON files under "content/defs/". A sprite is named by its name in the
/// art manifest; enumerations by member name (currencies by their full names, blanks included) or number.
/// A missing or malformed file is logged and gives none.
/// </summary>
public static class DefinitionLoader
{
    public const string Folder = "defs";

    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(Content.JsonOptions);
        options.Converters.Add(new SpriteNameJsonConverter());
        return options;
    }

    /// <summary>The definition in "defs/" + <paramref name="relativePath"/>, named after the file.</summary>
    public static T? Load<T>(string relativePath, ContentReport? report = null) where T : Asset =>
        ContentReport.Run(report, r => Read<T>(relativePath, r));

    private static T? Read<T>(string relativePath, ContentReport report) where T : Asset
    {
        var path = Folder + "/" + relativePath;
        var text = Content.ReadText(path, report);
        if (text == null) return null;
        T? definition;
        using var sprites = SpriteNameJsonConverter.Watch();
        try
        {
            definition = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            report.Add(path, "", $"malformed: {e.Message}");
            return null;
        }
        if (definition == null)
        {
            report.Add(path, "", "empty");
            return null;
        }
        sprites.Report(path, report);
        definition.Name = Path.GetFileNameWithoutExtension(relativePath);
        return ContentLints.Scope(report).Check(definition, path);
    }

    /// <summary>Files of the game core's definitions, in the order they are bound.</summary>
    public static readonly (Type Type, string Path)[] CoreFiles =
    {
        (typeof(TutorialSettingsDef), "Core/TutorialSettingsDef.json"),
        (typeof(CurrenciesSettingsDef), "Core/CurrenciesSettingsDef.json"),
        (typeof(CharacteristicsSettingsDef), "Core/CharacteristicsSettingsDef.json"),
        (typeof(CharacteristicDefaultsDef), "Core/CharacteristicDefaultsDef.json"),
    };

    /// <summary>
    /// The game core's definitions, for a context's definition list (the context binds each under its own
    /// type): the battle parameters, then the files of <see cref="CoreFiles"/>. Files that cannot be read
    /// are reported (logged without a report) and left out.
    /// </summary>
    public static List<Asset> LoadCore(ContentReport? report = null)
    {
        var list = new List<Asset> { ParametersDef.Load(report: report) };
        foreach (var (type, path) in CoreFiles)
        {
            var load = typeof(DefinitionLoader).GetMethod(nameof(Load))!.MakeGenericMethod(type);
            if (load.Invoke(null, new object?[] { path, report }) is Asset asset) list.Add(asset);
        }
        return list;
    }
}

/// <summary>
/// Reads a sprite from its name in the art manifest; an unknown name gives none (logged once). The names it could
/// not resolve while a <see cref="Watch"/> is open on the thread are gathered for the content checks.
/// </summary>
public sealed class SpriteNameJsonConverter : JsonConverter<Sprite>
{
    [ThreadStatic] private static Watcher? t_watcher;

    /// <summary>Gathers the unknown sprite names read on this thread until disposed.</summary>
    public static Watcher Watch() => t_watcher = new Watcher(t_watcher);

    public sealed class Watcher : IDisposable
    {
        private readonly Watcher? _outer;
        public List<string> Unknown { get; } = new();

        internal Watcher(Watcher? outer) => _outer = outer;

        /// <summary>Adds one fault per unknown name to <paramref name="report"/>, under <paramref name="file"/>.</summary>
        public void Report(string file, ContentReport report)
        {
            foreach (var name in Unknown) report.AddMissingSprite(file, "", name);
            Unknown.Clear();
        }

        public void Dispose() => t_watcher = _outer;
    }

    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a sprite is named by a text");
        var name = reader.GetString();
        if (!string.IsNullOrEmpty(name) && !Sprites.Has(name)) t_watcher?.Unknown.Add(name);
        return Sprites.Get(name);
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Name);
}
