using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Castellan.Engine;

/// <summary>
/// Marks a number of a definition that must lie between <see cref="Min"/> and <see cref="Max"/> (both allowed,
/// unless <see cref="AboveMin"/>). A value outside is a fault whose <see cref="Message"/> may name it as {0};
/// when <see cref="Mend"/> is a number, the value is replaced by it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public double Min => min;
    public double Max => max;
    /// <summary>The minimum itself is out of range (a value must be above it).</summary>
    public bool AboveMin { get; set; }
    public string Message { get; set; } = "{0} is out of range.";
    public double Mend { get; set; } = double.NaN;

    public bool Allows(double value) => (AboveMin ? value > min : value >= min) && value <= max;
}

/// <summary>
/// Marks a text (or list of texts) of a definition that names another definition of the kind <see cref="Kind"/>
/// (a group, a quest...). A name the check does not know is a fault whose <see cref="Message"/> may name it as {0}.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReferenceAttribute(string kind) : Attribute
{
    public string Kind => kind;
    public string Message { get; set; } = "names unknown " + kind + " \"{0}\"";
}

/// <summary>
/// Checks the rules declared on the fields of definitions (<see cref="RangeAttribute"/>, <see cref="ReferenceAttribute"/>)
/// and adds one fault per broken rule to a <see cref="ContentReport"/>.
/// </summary>
public static class ContentRules
{
    /// <summary>
    /// Walks <paramref name="definition"/> and the records it holds; a fault's place is the field's path
    /// (list fields without the index). References are resolved by <paramref name="known"/> (the kind, the name);
    /// without it they are not checked. False when a rule was broken.
    /// </summary>
    public static bool Check(object? definition, string file, ContentReport report, Func<string, string?, bool>? known = null)
    {
        var before = report.Count;
        Walk(definition, "", file, report, known, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return report.Count == before;
    }

    /// <summary>
    /// Checks the rules of <paramref name="entry"/>'s own fields (not of the records it holds), each fault at
    /// <paramref name="place"/>, the entry's name in its file. False when a rule was broken.
    /// </summary>
    public static bool CheckEntry(object entry, string place, string file, ContentReport report, Func<string, string?, bool>? known = null)
    {
        var before = report.Count;
        foreach (var member in SpriteNames.Members(entry.GetType())) CheckMember(entry, member, place, file, report, known);
        return report.Count == before;
    }

    private static void Walk(object? value, string place, string file, ContentReport report, Func<string, string?, bool>? known, HashSet<object> seen)
    {
        if (value == null || !SpriteNames.Holds(value.GetType()) || !seen.Add(value)) return;
        if (value is IEnumerable list)
        {
            var i = 0;
            foreach (var item in list) Walk(item, $"{place}[{i++}]", file, report, known, seen);
            return;
        }
        foreach (var member in SpriteNames.Members(value.GetType()))
        {
            var name = place.Length == 0 ? member.Name : $"{place}.{member.Name}";
            if (!CheckMember(value, member, name, file, report, known)) Walk(Get(value, member), name, file, report, known, seen);
        }
    }

    /// <summary>Checks the rules of one member; false when it has none.</summary>
    private static bool CheckMember(object owner, MemberInfo member, string place, string file, ContentReport report, Func<string, string?, bool>? known)
    {
        if (member.GetCustomAttribute<RangeAttribute>() is { } range)
        {
            var held = Get(owner, member);
            if (held is IConvertible number && held is not string && held is not bool)
            {
                var value = number.ToDouble(CultureInfo.InvariantCulture);
                if (!range.Allows(value))
                {
                    report.Add(file, place, string.Format(CultureInfo.InvariantCulture, range.Message, held));
                    if (!double.IsNaN(range.Mend)) Set(owner, member, Convert.ChangeType(range.Mend, held.GetType(), CultureInfo.InvariantCulture));
                }
            }
            return true;
        }
        if (member.GetCustomAttribute<ReferenceAttribute>() is { } reference)
        {
            if (known == null) return true;
            var held = Get(owner, member);
            IEnumerable<string?> names = held is IEnumerable<string?> many && held is not string ? many : [held as string];
            foreach (var n in names)
                if (!known(reference.Kind, n))
                    report.Add(file, place, string.Format(CultureInfo.InvariantCulture, reference.Message, n));
            return true;
        }
        return false;
    }

    private static object? Get(object owner, MemberInfo member) =>
        member is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)member).GetValue(owner);

    private static void Set(object owner, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(owner, value);
        else ((PropertyInfo)member).SetValue(owner, value);
    }
}
