using System.Collections.Concurrent;
using System.Reflection;

namespace Kavrel;

/// <summary>
/// The injection points of a class for one marker, found once per class and kept.
/// Members come in declaration order, the class's own first and then each base class's;
/// private members of base classes are not points of the derived class.
/// </summary>
internal sealed class InjectionPoints
{
    private static readonly ConcurrentDictionary<(Type, Type), InjectionPoints> s_cache = new();

    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public readonly FieldInfo[] Fields;
    public readonly PropertyInfo[] Properties;
    public readonly MethodPoint[] Methods;

    internal readonly struct MethodPoint
    {
        public readonly MethodInfo Method;
        public readonly ParameterInfo[] Parameters;
        public readonly bool Inject;
        public readonly bool PostConstruct;

        public MethodPoint(MethodInfo method, bool inject, bool postConstruct)
        {
            Method = method;
            Parameters = method.GetParameters();
            Inject = inject;
            PostConstruct = postConstruct;
        }
    }

    private InjectionPoints(FieldInfo[] fields, PropertyInfo[] properties, MethodPoint[] methods)
    {
        Fields = fields;
        Properties = properties;
        Methods = methods;
    }

    public static InjectionPoints For(Type subjectType, Type attributeType) =>
        s_cache.GetOrAdd((subjectType, attributeType), key => Build(key.Item1, key.Item2));

    private static InjectionPoints Build(Type subjectType, Type attributeType)
    {
        var fields = new List<FieldInfo>();
        var properties = new List<PropertyInfo>();
        var methods = new List<MethodPoint>();
        var overridden = new HashSet<(Type?, int)>();

        for (var type = subjectType; type != null && type != typeof(object); type = type.BaseType)
        {
            bool inherited = type != subjectType;

            foreach (var field in InOrder(type.GetFields(Declared)))
            {
                if (inherited && field.IsPrivate) continue;
                if (field.IsDefined(attributeType, false)) fields.Add(field);
            }

            foreach (var property in InOrder(type.GetProperties(Declared)))
            {
                if (inherited && property.GetAccessors(true).All(a => a.IsPrivate)) continue;
                if (property.IsDefined(attributeType, false)) properties.Add(property);
            }

            foreach (var method in InOrder(type.GetMethods(Declared)))
            {
                if (method.IsSpecialName || method.IsGenericMethodDefinition) continue;
                // A virtual method seen as an override in a derived class is not walked again at its base,
                // otherwise the override would run twice.
                var root = method.GetBaseDefinition();
                if (!overridden.Add((root.DeclaringType, root.MetadataToken))) continue;
                if (inherited && method.IsPrivate) continue;
                bool inject = method.IsDefined(attributeType, false);
                bool postConstruct = method.IsDefined(typeof(PostConstructAttribute), true);
                if (inject || postConstruct) methods.Add(new MethodPoint(method, inject, postConstruct));
            }
        }

        return new InjectionPoints(fields.ToArray(), properties.ToArray(), methods.ToArray());
    }

    // Reflection gives no ordering guarantee; metadata tokens follow declaration order.
    private static IEnumerable<T> InOrder<T>(T[] members) where T : MemberInfo =>
        members.OrderBy(m => m.MetadataToken);
}
