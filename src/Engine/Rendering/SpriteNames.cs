using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;
using System.Text.Json.Serialization;

namespace Castellan.Engine;

/// <summary>
/// Resolves every sprite name a definition holds: each text (or list of texts) marked <see cref="SpriteNameAttribute"/>
/// in the definition and in the records it holds, and the inline sprites of its other texts. A name the art
/// manifest does not know is a fault of the file.
/// </summary>
public static partial class SpriteNames
{
    [GeneratedRegex("<sprite=\"([^\"]+)\"")]
    private static partial Regex InlineTag();

    /// <summary>Adds one fault per inline sprite (&lt;sprite="atlas" ...&gt;) of <paramref name="text"/> whose atlas the rich-text manifest does not know.</summary>
    public static void CheckInline(string? text, string place, string file, ContentReport report)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("<sprite=", StringComparison.Ordinal)) return;
        foreach (Match m in InlineTag().Matches(text))
            if (!RichTextSprites.HasAtlas(m.Groups[1].Value))
                report.Add(file, place, $"no inline sprite atlas '{m.Groups[1].Value}'");
    }

    /// <summary>Adds to <paramref name="report"/> one fault per unknown sprite name under <paramref name="definition"/>.</summary>
    public static void Check(object? definition, string file, ContentReport report) =>
        Walk(definition, "", file, report, new HashSet<object>(ReferenceEqualityComparer.Instance));

    /// <summary>Reads a JSON content file as <see cref="Content.LoadJson{T}(string, ContentReport, System.Text.Json.JsonSerializerOptions?)"/>
    /// does and adds its unknown sprite names to <paramref name="report"/>; a missing or malformed file gives null.</summary>
    public static T? LoadChecked<T>(string file, ContentReport report, System.Text.Json.JsonSerializerOptions? options = null) where T : class
    {
        var definition = Content.LoadJson<T>(file, report, options);
        Check(definition, file, report);
        return definition;
    }

    private static void Walk(object? value, string place, string file, ContentReport report, HashSet<object> seen)
    {
        if (value == null || !Holds(value.GetType()) || !seen.Add(value)) return;
        if (value is IEnumerable list)
        {
            var i = 0;
            foreach (var item in list) Walk(item, $"{place}[{i++}]", file, report, seen);
            return;
        }
        foreach (var member in Members(value.GetType()))
        {
            var name = place.Length == 0 ? member.Name : $"{place}.{member.Name}";
            var held = member is FieldInfo f ? f.GetValue(value) : ((PropertyInfo)member).GetValue(value);
            if (member.IsDefined(typeof(SpriteNameAttribute)))
            {
                if (held is string one) CheckName(one, name, file, report);
                else if (held is IEnumerable<string?> many)
                {
                    var i = 0;
                    foreach (var s in many) CheckName(s, $"{name}[{i++}]", file, report);
                }
            }
            else if (held is string text) CheckInline(text, name, file, report);
            else Walk(held, name, file, report, seen);
        }
    }

    private static void CheckName(string? name, string place, string file, ContentReport report)
    {
        if (!string.IsNullOrEmpty(name) && !Sprites.Has(name)) report.AddMissingSprite(file, place, name);
    }

    // The records a definition is made of: the classes of the assemblies marked as holding definitions, assets,
    // and lists of them; never scene objects, components or engine values.
    internal static bool Holds(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string)) return false;
        if (type.IsArray) return Holds(type.GetElementType()!) || type.GetElementType() == typeof(object);
        if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type))
            return type.GetGenericArguments().Any(Holds);
        if (typeof(EngineObject).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type)) return false;
        return HoldsDefinitions(type.Assembly) || typeof(Asset).IsAssignableFrom(type) && type != typeof(Asset);
    }

    private static readonly ConcurrentDictionary<Assembly, bool> s_definitionAssemblies = new();

    private static bool HoldsDefinitions(Assembly assembly) =>
        s_definitionAssemblies.GetOrAdd(assembly, static a => a.IsDefined(typeof(DefinitionAssemblyAttribute)));

    private static readonly Dictionary<Type, MemberInfo[]> s_members = new();

    internal static MemberInfo[] Members(Type type)
    {
        lock (s_members)
        {
            if (s_members.TryGetValue(type, out var known)) return known;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            var members = type.GetFields(flags).Where(f => f.IsPublic || f.IsDefined(typeof(JsonIncludeAttribute)) || f.IsDefined(typeof(SpriteNameAttribute)))
                .Cast<MemberInfo>()
                .Concat(type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null
                    && (p.IsDefined(typeof(SpriteNameAttribute)) || p.IsDefined(typeof(JsonIncludeAttribute)) || p.SetMethod?.IsPublic == true)))
                .Where(m => !m.IsDefined(typeof(JsonIgnoreAttribute)) || m.IsDefined(typeof(SpriteNameAttribute)))
                .ToArray();
            return s_members[type] = members;
        }
    }
}
