using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Castellan.Engine;

/// <summary>
/// Marks a number (or a list of numbers) of a definition that must lie between <see cref="Min"/> and <see cref="Max"/>
/// (both allowed, unless <see cref="AboveMin"/>). A value outside is a fault whose <see cref="Message"/> may name it
/// as {0} and the field (with the index in a list) as {1}; when <see cref="Mend"/> is a number, the value is replaced by it.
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
/// Marks an enumeration field whose value must be one of the enumeration's members. Another value is a fault whose
/// <see cref="Message"/> may name its number as {0}. With <see cref="When"/>, only while that flag of the same record is set.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KnownAttribute(string message) : Attribute
{
    public string Message => message;
    /// <summary>The name of a bool member of the same record; the rule holds only while it is true.</summary>
    public string? When { get; set; }
}

/// <summary>Marks a text of a definition that must not be empty (nor only blanks); an empty one is a fault with <see cref="Message"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute(string message) : Attribute
{
    public string Message => message;
    /// <summary>A text of blanks only counts as empty (else only "" and none do).</summary>
    public bool BlankIsEmpty { get; set; } = true;
}

/// <summary>
/// The one walker of definitions: it resolves the sprite names (<see cref="SpriteNameAttribute"/>, inline sprites of
/// texts) and checks the rules declared on the fields (<see cref="RangeAttribute"/>, <see cref="ReferenceAttribute"/>,
/// <see cref="KnownAttribute"/>, <see cref="RequiredAttribute"/>), adding one fault per broken rule to a <see cref="ContentReport"/>.
/// </summary>
public static class ContentRules
{
    /// <summary>What a walk looks at.</summary>
    [Flags]
    public enum Checks
    {
        Sprites = 1,
        Rules = 2,
        All = Sprites | Rules,
    }

    /// <summary>
    /// Walks <paramref name="definition"/> and the records it holds and checks the declared rules; a fault's place is
    /// the field's path (list fields without the index). References are resolved by <paramref name="known"/> (the kind,
    /// the name); without it they are not checked. False when a rule was broken.
    /// </summary>
    public static bool Check(object? definition, string file, ContentReport report, Func<string, string?, bool>? known = null) =>
        Walk(definition, file, report, Checks.Rules, known);

    /// <summary>Walks <paramref name="definition"/> once for what <paramref name="checks"/> names. False when it found a fault.</summary>
    public static bool Walk(object? definition, string file, ContentReport report, Checks checks, Func<string, string?, bool>? known = null)
    {
        var before = report.Count;
        new Walker(file, report, checks, known).Walk(definition, "");
        return report.Count == before;
    }

    /// <summary>
    /// Checks the rules of <paramref name="entry"/>'s own fields (not of the records it holds), each fault at
    /// <paramref name="place"/>, the entry's name in its file; with <paramref name="firstOnly"/>, the fields after the
    /// first broken one are not looked at (for an entry that is dropped on its first fault). False when a rule was broken.
    /// </summary>
    public static bool CheckEntry(object entry, string place, string file, ContentReport report, Func<string, string?, bool>? known = null,
        bool firstOnly = false)
    {
        var before = report.Count;
        var walker = new Walker(file, report, Checks.Rules, known);
        foreach (var member in SpriteNames.Members(entry.GetType()))
        {
            walker.CheckRules(entry, member, place);
            if (firstOnly && report.Count > before) break;
        }
        return report.Count == before;
    }

    private sealed class Walker(string file, ContentReport report, Checks checks, Func<string, string?, bool>? known)
    {
        private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);

        public void Walk(object? value, string place)
        {
            if (value == null || !SpriteNames.Holds(value.GetType()) || !_seen.Add(value)) return;
            if (value is IEnumerable list)
            {
                var i = 0;
                foreach (var item in list) Walk(item, $"{place}[{i++}]");
                return;
            }
            foreach (var member in SpriteNames.Members(value.GetType()))
            {
                var name = place.Length == 0 ? member.Name : $"{place}.{member.Name}";
                var ruled = (checks & Checks.Rules) != 0 && CheckRules(value, member, name);
                // read after the rules, which may have put a value in range
                var held = Get(value, member);
                if (member.IsDefined(typeof(SpriteNameAttribute)))
                {
                    if ((checks & Checks.Sprites) != 0) SpriteNames.CheckNames(held, name, file, report);
                }
                else if (held is string text)
                {
                    if ((checks & Checks.Sprites) != 0) SpriteNames.CheckInline(text, name, file, report);
                }
                else if (!ruled) Walk(held, name);
            }
        }

        /// <summary>Checks the rules of one member at <paramref name="place"/>; false when it has none.</summary>
        public bool CheckRules(object owner, MemberInfo member, string place)
        {
            var ruled = false;
            if (member.GetCustomAttribute<RangeAttribute>() is { } range)
            {
                ruled = true;
                var held = Get(owner, member);
                if (held is Array numbers)
                {
                    for (var i = 0; i < numbers.Length; i++)
                        if (OutOfRange(range, numbers.GetValue(i), $"{member.Name}[{i}]", place) is { } mended) numbers.SetValue(mended, i);
                }
                else if (OutOfRange(range, held, member.Name, place) is { } mended) Set(owner, member, mended);
            }
            if (member.GetCustomAttribute<ReferenceAttribute>() is { } reference)
            {
                ruled = true;
                if (known != null)
                {
                    var held = Get(owner, member);
                    IEnumerable<string?> names = held is IEnumerable<string?> many && held is not string ? many : [held as string];
                    foreach (var n in names)
                        if (!known(reference.Kind, n))
                            report.Add(file, place, string.Format(CultureInfo.InvariantCulture, reference.Message, n));
                }
            }
            if (member.GetCustomAttribute<KnownAttribute>() is { } defined)
            {
                ruled = true;
                if (Get(owner, member) is Enum value && !Enum.IsDefined(value.GetType(), value)
                    && (defined.When == null || Get(owner, SpriteNames.Member(owner.GetType(), defined.When)) is true))
                    report.Add(file, place, string.Format(CultureInfo.InvariantCulture, defined.Message,
                        Convert.ChangeType(value, Enum.GetUnderlyingType(value.GetType()), CultureInfo.InvariantCulture)));
            }
            if (member.GetCustomAttribute<RequiredAttribute>() is { } required)
            {
                ruled = true;
                var text = Get(owner, member) as string;
                if (required.BlankIsEmpty ? string.IsNullOrWhiteSpace(text) : string.IsNullOrEmpty(text)) report.Add(file, place, required.Message);
            }
            return ruled;
        }

        // Reports a number outside the range; the value to put in its place when the rule mends it, else null.
        private object? OutOfRange(RangeAttribute range, object? held, string field, string place)
        {
            if (held is not IConvertible number || held is string or bool) return null;
            var value = number.ToDouble(CultureInfo.InvariantCulture);
            if (range.Allows(value)) return null;
            report.Add(file, place, string.Format(CultureInfo.InvariantCulture, range.Message, held, field));
            return !double.IsNaN(range.Mend) ? Convert.ChangeType(range.Mend, held.GetType(), CultureInfo.InvariantCulture) : null;
        }
    }

    private static object? Get(object owner, MemberInfo member) =>
        member is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)member).GetValue(owner);

    private static void Set(object owner, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(owner, value);
        else ((PropertyInfo)member).SetValue(owner, value);
    }
}
