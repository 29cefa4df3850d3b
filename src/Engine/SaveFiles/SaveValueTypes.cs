/*
 * Decides which C# types a save may hold and under which kind each is stored. WhyUnsupported is
 * the gate: it walks a type recursively through Check and caches the verdict. KindOf assumes a
 * type that passed and sorts it into a SaveKind, which Tag and TryParseTag turn into the text kept
 * in the file and back. ListElementType and MapValueType recognise containers for both Check and
 * KindOf, so the two agree on what counts as a list or a map.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Castellan.Engine.SaveFiles;

/// <summary>
/// The closed set of value kinds a save file can hold. The kind of a stored entry is written beside its
/// value; the C# type used to read it always comes from the caller, never from the file.
/// </summary>
internal enum SaveKind
{
    Bool,
    Int,
    Long,
    Float,
    String,
    DateTime,
    Enum,
    List,
    Map,
    Record,
}

internal static class SaveValueTypes
{
    /// <summary>
    /// A null verdict is cached as well as a refusal. Threads racing on a new type may both run
    /// Check, each with its own visiting set.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, string?> s_unsupportedReason = new();

    /// <summary>
    /// These strings are the file format, and TryParseTag must read each one back. A kind added
    /// without its own arm would be written as "record".
    /// </summary>
    public static string Tag(SaveKind kind) => kind switch
    {
        SaveKind.Bool => "bool",
        SaveKind.Int => "int",
        SaveKind.Long => "long",
        SaveKind.Float => "float",
        SaveKind.String => "string",
        SaveKind.DateTime => "datetime",
        SaveKind.Enum => "enum",
        SaveKind.List => "list",
        SaveKind.Map => "map",
        _ => "record",
    };

    public static bool TryParseTag(string? tag, out SaveKind kind)
    {
        switch (tag)
        {
            case "bool": kind = SaveKind.Bool; return true;
            case "int": kind = SaveKind.Int; return true;
            case "long": kind = SaveKind.Long; return true;
            case "float": kind = SaveKind.Float; return true;
            case "string": kind = SaveKind.String; return true;
            case "datetime": kind = SaveKind.DateTime; return true;
            case "enum": kind = SaveKind.Enum; return true;
            case "list": kind = SaveKind.List; return true;
            case "map": kind = SaveKind.Map; return true;
            case "record": kind = SaveKind.Record; return true;
            // Here kind is Bool, the zero value, so callers have to look at the returned flag
            // first.
            default: kind = default; return false;
        }
    }

    /// <summary>The kind a value of type <paramref name="type"/> is stored as (call only for supported types).</summary>
    public static SaveKind KindOf(Type type)
    {
        if (type == typeof(bool)) return SaveKind.Bool;
        if (type == typeof(int)) return SaveKind.Int;
        if (type == typeof(long)) return SaveKind.Long;
        if (type == typeof(float)) return SaveKind.Float;
        if (type == typeof(string)) return SaveKind.String;
        if (type == typeof(DateTime)) return SaveKind.DateTime;
        if (type.IsEnum) return SaveKind.Enum;
        if (ListElementType(type) != null) return SaveKind.List;
        if (MapValueType(type) != null) return SaveKind.Map;
        return SaveKind.Record;
    }

    /// <summary>Primitive kinds allowed as the values of a map (boxed when the map holds objects).</summary>
    public static bool IsMapPrimitive(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float)
        || type == typeof(string) || type == typeof(DateTime);

    /// <summary>
    /// Matches one-dimensional arrays and List itself; int[,] and classes derived from List give
    /// null.
    /// </summary>
    public static Type? ListElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    public static Type? MapValueType(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            // Null can mean no dictionary at all or one with other keys; Check tests for
            // Dictionary first to tell the two apart.
            if (args[0] == typeof(string)) return args[1];
        }
        return null;
    }

    /// <summary>Null when the type may be saved; otherwise why not.</summary>
    public static string? WhyUnsupported(Type type) =>
        s_unsupportedReason.GetOrAdd(type, t => Check(t, new HashSet<Type>()));

    private static string? Check(Type type, HashSet<Type> visiting)
    {
        // An optional value of a savable kind is stored as that value or null.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Check(inner, visiting);
        if (type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float)
            || type == typeof(string) || type == typeof(DateTime) || type.IsEnum)
            return null;

        var element = ListElementType(type);
        if (element != null)
        {
            // List elements are written without tags, so the element type must say how to read
            // them. Map values carry tags, which is why object is allowed there.
            if (element == typeof(object)) return "list elements must have a concrete type";
            return Check(element, visiting);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var value = MapValueType(type);
            if (value == null) return "map keys must be strings";
            if (value == typeof(object) || IsMapPrimitive(value) || value.IsEnum) return null;
            return "map values must be primitives";
        }

        // The order matters: string, List and Dictionary are enumerable too but were answered
        // above, so this catches only what is left, such as double, int[,] or a HashSet.
        if (type.IsPrimitive || type == typeof(decimal) || type == typeof(object) || type.IsInterface
            || type.IsAbstract || type.IsPointer || typeof(Delegate).IsAssignableFrom(type)
            || type.IsGenericTypeDefinition || type.IsArray
            || typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            return $"{type.FullName} is not a savable type";

        // A record: a class or struct of public fields and read-write properties of savable types.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
            return $"{type.FullName} has no parameterless constructor";
        // The set holds the types on the current path, not all those seen. A Node with a list of
        // Node is refused as "Node.Children: Game.Node refers to itself", whereas two fields of
        // one type pass, because the first check removes the type before the second starts.
        if (!visiting.Add(type)) return $"{type.FullName} refers to itself";
        try
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Skipped fields are not checked, so a readonly or NonSerialized field of an
                // unsavable type does not block its record.
                if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute))) continue;
                var why = Check(field.FieldType, visiting);
                if (why != null) return $"{type.Name}.{field.Name}: {why}";
            }
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Both accessors must be public for a property to count, so a computed total or
                // one with a private setter cannot make the record unsavable.
                if (property.GetIndexParameters().Length > 0 || property.GetMethod == null || property.SetMethod == null
                    || !property.GetMethod.IsPublic || !property.SetMethod.IsPublic)
                    continue;
                var why = Check(property.PropertyType, visiting);
                if (why != null) return $"{type.Name}.{property.Name}: {why}";
            }
        }
        finally
        {
            visiting.Remove(type);
        }
        return null;
    }
}
