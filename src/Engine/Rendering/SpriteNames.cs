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
        ContentRules.Walk(definition, file, report, ContentRules.Checks.Sprites);

    /// <summary>Checks the name (or the list of names) a <see cref="SpriteNameAttribute"/> member holds.</summary>
    internal static void CheckNames(object? held, string place, string file, ContentReport report)
    {
        if (held is string one) CheckName(one, place, file, report);
        else if (held is IEnumerable<string?> many)
        {
            var i = 0;
            foreach (var s in many) CheckName(s, $"{place}[{i++}]", file, report);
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

    /// <summary>The walked member of <paramref name="type"/> called <paramref name="name"/>.</summary>
    internal static MemberInfo Member(Type type, string name) =>
        Members(type).FirstOrDefault(m => m.Name == name) ?? throw new ArgumentException($"{type.Name} has no member {name}");
}
