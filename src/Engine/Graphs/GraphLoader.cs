/*
 * Turns the JSON text of a state graph into a checked GraphDefinition, or into a list of problems
 * and no definition. The public overloads differ in where the text comes from and whether parse
 * problems go to the log or to a ContentReport; they share Parse, which owns the JSON document and
 * hands its root to Read. Read takes the variables, then the state names, then the states with
 * their tasks, because each step checks names against what was gathered before. Task parameters
 * are matched by reflection to fields of the registered class. One problem list is passed down
 * through the helpers, which add to it and let reading go on. References are only recorded here,
 * not looked up.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Castellan.Engine.Graphs;

/// <summary>The outcome of loading a graph: the definition when the data had no error, and every error found.</summary>
public sealed class GraphLoadResult
{
    /// <summary>
    /// GraphLoader passes a definition exactly when the error list is empty, so a caller may test
    /// either one.
    /// </summary>
    internal GraphLoadResult(GraphDefinition? definition, IReadOnlyList<string> errors)
    {
        Definition = definition;
        Errors = errors;
    }

    public GraphDefinition? Definition { get; }
    public IReadOnlyList<string> Errors { get; }
    public bool Succeeded => Definition != null;
}

/// <summary>
/// Reads graph data files:
/// <code>
/// {
///   "name": "Tutorial",
///   "start": "Boot",                                   // optional: the first state by default
///   "variables": [ { "name": "WallsID", "type": "Text", "value": "" } ],
///   "states": [
///     { "name": "Boot",
///       "tasks": [ { "task": "SomeAction", "params": { "Flag": true, "Target": { "var": "WallsID" } } } ],
///       "next": "Second" }                              // entered once every task has finished
///   ]
/// }
/// </code>
/// Literal values: JSON numbers, booleans and texts; enumerations by member name or number; vectors as arrays;
/// { "asset": "Defs/..." } for an entry of the resources; { "sceneObject": "Root/Child" } for a scene object
/// or a component on it. Every unknown task class, state, variable, variable type or parameter is reported,
/// all at once, and no definition is made.
/// </summary>
public static class GraphLoader
{
    private const string NotFound = "graph file not found";

    /// <summary>Loads a graph from a file under content/; its errors are logged.</summary>
    public static GraphLoadResult LoadFile(string contentPath, GraphTaskRegistry registry)
    {
        var text = Content.ReadText(contentPath);
        if (text == null) return new GraphLoadResult(null, Named(contentPath, new List<string> { NotFound }));
        return Load(text, registry, contentPath);
    }

    /// <summary>Loads a graph from a file under content/; each error is added to <paramref name="report"/> under the file, not logged.</summary>
    public static GraphLoadResult LoadFile(string contentPath, GraphTaskRegistry registry, ContentReport report)
    {
        var text = Content.ReadText(contentPath);
        if (text != null) return Load(text, registry, contentPath, report);
        // The report receives the bare message because the path is passed beside it, while the
        // returned result carries the path inside the text.
        report.Add(contentPath, "", NotFound);
        return new GraphLoadResult(null, Named(contentPath, new List<string> { NotFound }));
    }

    /// <summary>Loads a graph from JSON text; each error names <paramref name="source"/> and is logged.</summary>
    public static GraphLoadResult Load(string json, GraphTaskRegistry registry, string source = "graph")
    {
        var definition = Parse(json, registry, source, out var problems);
        var errors = Named(source, problems);
        foreach (var e in errors) Log.Error(e);
        return new GraphLoadResult(definition, errors);
    }

    /// <summary>Loads a graph from JSON text; each error is added to <paramref name="report"/> under <paramref name="source"/>, not logged.</summary>
    public static GraphLoadResult Load(string json, GraphTaskRegistry registry, string source, ContentReport report)
    {
        var definition = Parse(json, registry, source, out var problems);
        foreach (var p in problems) report.Add(source, "", p);
        return new GraphLoadResult(definition, Named(source, problems));
    }

    /// <summary>
    /// Puts the source in front of each problem, so "has no states" from a.json becomes "a.json:
    /// has no states".
    /// </summary>
    private static string[] Named(string source, List<string> problems) => problems.Select(p => $"{source}: {p}").ToArray();

    /// <summary>The graph, or null when the data has any error; each error (without the source's name) is in <paramref name="errors"/>.</summary>
    private static GraphDefinition? Parse(string json, GraphTaskRegistry registry, string source, out List<string> errors)
    {
        errors = new List<string>();
        GraphDefinition? definition = null;
        try
        {
            // Comments and trailing commas are accepted in the data. The document is disposed when
            // this block ends, and its JsonElements die with it, so whatever goes into the
            // definition must be copied out as strings, numbers or vectors, as the readers below
            // do.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            definition = Read(doc.RootElement, registry, source, errors);
        }
        catch (JsonException ex)
        {
            // Text that does not parse gives this single problem, since Read has not run by then.
            errors.Add($"malformed JSON: {ex.Message}");
        }
        return errors.Count == 0 ? definition : null;
    }

    private static GraphDefinition? Read(JsonElement root, GraphTaskRegistry registry, string source, List<string> errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("a graph must be a JSON object");
            return null;
        }
        // A missing name falls back to the source without folder and extension: "graphs/boot.json"
        // gives "boot". An empty name in the data is kept, as only null falls through.
        var graphName = GetString(root, "name") ?? Path.GetFileNameWithoutExtension(source);

        // Variables first: task parameters are checked against them.
        var variables = new List<VariableDefinition>();
        // Names are compared ordinally here and for states, so "Door" and "door" are two different
        // names.
        var variableByName = new Dictionary<string, VariableDefinition>(StringComparer.Ordinal);
        if (root.TryGetProperty("variables", out var vars))
        {
            var i = 0;
            foreach (var v in EnumerateArray(vars, "variables", errors))
            {
                var where = $"variable {i++}";
                var name = GetString(v, "name");
                var typeName = GetString(v, "type");
                // This check also guards the TryGetProperty call further down: GetString yields
                // null for an element that is not an object, so such an element leaves the loop
                // here instead of throwing there.
                if (string.IsNullOrEmpty(name)) { errors.Add($"{where}: has no name"); continue; }
                where = $"variable '{name}'";
                if (variableByName.ContainsKey(name)) { errors.Add($"{where}: declared twice"); continue; }
                // A variable of unknown type is not registered, so a parameter bound to it is
                // reported as naming an unknown variable as well.
                if (typeName == null || !registry.TryGetVariableType(typeName, out var type))
                {
                    errors.Add($"{where}: unknown variable type '{typeName}'");
                    continue;
                }
                // Stays null when the data has no value. An explicit JSON null instead gives a
                // literal, holding null or the type's default.
                GraphLiteral? initial = null;
                if (v.TryGetProperty("value", out var value))
                    initial = ReadLiteral(value, type, where, errors);
                // The variable is registered even if its value was rejected, so bindings to it are
                // still checked and cause no second, misleading problem. The value's own problem
                // already prevents a definition.
                var def = new VariableDefinition(name, typeName, type, initial);
                variables.Add(def);
                variableByName[name] = def;
            }
        }

        if (!root.TryGetProperty("states", out var statesElement))
        {
            errors.Add("has no states");
            return null;
        }
        var stateElements = EnumerateArray(statesElement, "states", errors).ToList();
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        // All names are gathered before any state is read, so "next" may point to a state further
        // down the file. Unnamed states are passed over here and reported by the next loop.
        foreach (var s in stateElements)
        {
            var name = GetString(s, "name");
            if (string.IsNullOrEmpty(name)) continue;
            if (!stateNames.Add(name)) errors.Add($"state '{name}' is declared twice");
        }

        var states = new List<StateDefinition>();
        var index = 0;
        foreach (var s in stateElements)
        {
            var name = GetString(s, "name");
            if (string.IsNullOrEmpty(name))
            {
                // The index counts unnamed and named states alike, from zero, so the number is the
                // position in the file: an unnamed third entry is "state 2".
                errors.Add($"state {index++} has no name");
                continue;
            }
            index++;
            var where = $"state '{name}'";
            var tasks = new List<TaskDefinition>();
            if (s.TryGetProperty("tasks", out var taskElements))
            {
                var t = 0;
                foreach (var te in EnumerateArray(taskElements, $"{where}: tasks", errors))
                {
                    // A null task has already added its problem, so it is just left out and its
                    // neighbours are still checked.
                    var task = ReadTask(te, registry, variableByName, $"{where}, task {t++}", errors);
                    if (task != null) tasks.Add(task);
                }
            }
            var next = GetString(s, "next");
            // A state without "next" is valid and ends up with a null Next.
            if (next != null && !stateNames.Contains(next))
                errors.Add($"{where}: transition to unknown state '{next}'");
            // Added even when its tasks or transition had problems, so that the start lookup below
            // still finds it by name.
            states.Add(new StateDefinition(name, tasks, next));
        }
        // Covers an empty array. With problems already recorded, such as "states" not being an
        // array, this message would only repeat the cause.
        if (states.Count == 0 && errors.Count == 0) errors.Add("has no states");

        var startIndex = 0;
        var start = GetString(root, "start");
        if (start != null)
        {
            // FindIndex gives -1 for an unknown name, but that also records a problem, so a
            // negative index never reaches a definition.
            startIndex = states.FindIndex(st => st.Name == start);
            if (startIndex < 0) errors.Add($"unknown start state '{start}'");
        }
        return errors.Count == 0 ? new GraphDefinition(graphName, variables, states, startIndex) : null;
    }

    /// <summary>
    /// Returns null when the class or the params block cannot be used at all. A single bad
    /// parameter is only skipped, so the remaining ones are still checked.
    /// </summary>
    private static TaskDefinition? ReadTask(JsonElement te, GraphTaskRegistry registry, Dictionary<string, VariableDefinition> variables, string where, List<string> errors)
    {
        var className = GetString(te, "task");
        if (string.IsNullOrEmpty(className))
        {
            errors.Add($"{where}: has no task class");
            return null;
        }
        where = $"{where} ({className})";
        if (!registry.TryGetTask(className, out var registration))
        {
            errors.Add($"{where}: unknown task class '{className}'");
            return null;
        }
        var parameters = new List<ParameterDefinition>();
        if (te.TryGetProperty("params", out var ps))
        {
            if (ps.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{where}: params must be an object");
                return null;
            }
            foreach (var p in ps.EnumerateObject())
            {
                var field = FindParameterField(registration.Type, p.Name);
                if (field == null)
                {
                    errors.Add($"{where}: {className} has no parameter '{p.Name}'");
                    continue;
                }
                var pWhere = $"{where}, parameter '{p.Name}'";
                // For a field of type TaskParameter<int> the value type is int, and both literals
                // and variables are checked against that inner type. A plain int field has the
                // same value type but refuses a variable.
                var bindable = field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(TaskParameter<>);
                var valueType = bindable ? field.FieldType.GetGenericArguments()[0] : field.FieldType;
                // Must come before ReadLiteral, which knows nothing of "var" and would reject the
                // object as a misfit value.
                if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("var", out var varName))
                {
                    var vn = varName.ValueKind == JsonValueKind.String ? varName.GetString() : null;
                    if (!bindable)
                    {
                        errors.Add($"{pWhere}: cannot be bound to a variable");
                        continue;
                    }
                    if (vn == null || !variables.TryGetValue(vn, out var variable))
                    {
                        errors.Add($"{pWhere}: unknown variable '{vn}'");
                        continue;
                    }
                    // Accepts the same type, a derived class or an implementer of an interface,
                    // but makes no numeric conversion: an int variable cannot feed a float
                    // parameter, although the literal 3 can.
                    if (!valueType.IsAssignableFrom(variable.Type))
                    {
                        errors.Add($"{pWhere}: variable '{vn}' holds {variable.TypeName}, not {valueType.Name}");
                        continue;
                    }
                    // Only the variable's name is stored. A ParameterDefinition made here has
                    // either a name or a literal, never both.
                    parameters.Add(new ParameterDefinition(field, null, vn));
                    continue;
                }
                var literal = ReadLiteral(p.Value, valueType, pWhere, errors);
                if (literal != null) parameters.Add(new ParameterDefinition(field, literal, null));
            }
        }
        return new TaskDefinition(registration, parameters);
    }

    /// <summary>
    /// Climbs from the task class towards ActionTask and stops before it, so the base's own fields
    /// cannot be set from data. Each level is searched with DeclaredOnly because GetField does not
    /// return private fields inherited from a base class. The name must match in case.
    /// </summary>
    internal static FieldInfo? FindParameterField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(ActionTask); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) return f;
            // The nearest declaration decides: a private field without SerializeField hides a
            // parameter of the same name in a base class, so the search ends instead of climbing
            // on.
            return null;
        }
        return null;
    }

    /// <summary>Reads a fixed value of <paramref name="type"/>; null (with an error) when it does not fit.</summary>
    internal static GraphLiteral? ReadLiteral(JsonElement e, Type type, string where, List<string> errors)
    {
        if (e.ValueKind == JsonValueKind.Object && (e.TryGetProperty("asset", out var a) || e.TryGetProperty("sceneObject", out a)))
        {
            // If an object has both keys, "asset" wins, as in the condition above.
            var kind = e.TryGetProperty("asset", out _) ? GraphReferenceKind.Asset : GraphReferenceKind.SceneObject;
            // A reference resolves to an object, so numbers, enums, vectors and strings are
            // refused as targets.
            if (type.IsValueType || type == typeof(string))
            {
                errors.Add($"{where}: a {type.Name} cannot be a reference");
                return null;
            }
            var path = a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            if (string.IsNullOrEmpty(path))
            {
                errors.Add($"{where}: reference without a path");
                return null;
            }
            // The field's value type travels with the path. Whether anything exists at that path
            // is not known until the graph is instantiated.
            return GraphLiteral.Of(new GraphReference(kind, path, type));
        }
        if (TryReadValue(e, type, out var value, out var problem)) return GraphLiteral.Of(value);
        errors.Add($"{where}: {problem}");
        return null;
    }

    private static bool TryReadValue(JsonElement e, Type type, out object? value, out string problem)
    {
        value = null;
        problem = string.Empty;
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // JSON null suits every type, even one not supported below: classes and nullable types
            // get null, other value types their default, so an int becomes 0.
            if (type.IsValueType && underlying == null) value = Activator.CreateInstance(type);
            return true;
        }
        type = underlying ?? type;
        try
        {
            if (type == typeof(string))
            {
                if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
            }
            else if (type == typeof(bool))
            {
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            }
            else if (type == typeof(int))
            {
                // A number with a fraction or outside the int range fails here: 1.5 and 3000000000
                // are both refused, though the second fits a long.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) { value = i; return true; }
            }
            else if (type == typeof(long))
            {
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l)) { value = l; return true; }
            }
            else if (type == typeof(float))
            {
                if (e.ValueKind == JsonValueKind.Number) { value = e.GetSingle(); return true; }
            }
            else if (type == typeof(double))
            {
                if (e.ValueKind == JsonValueKind.Number) { value = e.GetDouble(); return true; }
            }
            else if (type.IsEnum)
            {
                return TryReadEnum(e, type, out value, out problem);
            }
            else if (type == typeof(Vector2))
            {
                if (TryReadFloats(e, 2, out var f)) { value = new Vector2(f[0], f[1]); return true; }
            }
            else if (type == typeof(Vector3))
            {
                if (TryReadFloats(e, 3, out var f)) { value = new Vector3(f[0], f[1], f[2]); return true; }
            }
            else
            {
                problem = $"values of type {type.Name} are not supported in graph data";
                return false;
            }
        }
        catch (FormatException) { }
        // Reached when the JSON kind or range did not suit the type, or a number conversion threw
        // FormatException, so a bad value becomes a problem in the list rather than ending the
        // load.
        problem = $"'{e.GetRawText()}' is not a {type.Name}";
        return false;
    }

    /// <summary>
    /// The problem text is set up front and is meaningful only when the result is false.
    /// </summary>
    private static bool TryReadEnum(JsonElement e, Type type, out object? value, out string problem)
    {
        value = null;
        problem = $"'{e.GetRawText()}' is not a member of {type.Name}";
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            var v = Enum.ToObject(type, n);
            // A plain enum takes only numbers of declared members. A Flags enum takes undeclared
            // ones too, since a combination such as 1 | 2 = 3 need not have a member of its own.
            if (!Enum.IsDefined(type, v) && !type.IsDefined(typeof(FlagsAttribute), false)) return false;
            value = v;
            return true;
        }
        if (e.ValueKind != JsonValueKind.String) return false;
        var text = e.GetString() ?? string.Empty;
        // The whole text is compared with single member names, case included, so a list like "A,
        // B" matches nothing; flags are combined by number.
        var names = Enum.GetNames(type);
        // Exact name first; member names may carry blanks the data file trims away.
        var match = names.FirstOrDefault(m => m == text) ?? names.FirstOrDefault(m => m.Trim() == text.Trim());
        if (match == null) return false;
        value = Enum.Parse(type, match);
        return true;
    }

    /// <summary>
    /// Accepts [1, 2] or {"x": 1, "y": 2}. An array must have exactly count items, while an object
    /// may carry extra properties, which are ignored. The values may be partly filled when the
    /// result is false.
    /// </summary>
    private static bool TryReadFloats(JsonElement e, int count, out float[] values)
    {
        values = new float[count];
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != count) return false;
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) return false;
                values[i++] = item.GetSingle();
            }
            return true;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Three keys limit count to 3 for the object form.
            string[] keys = { "x", "y", "z" };
            for (var i = 0; i < count; i++)
            {
                if (!e.TryGetProperty(keys[i], out var c) || c.ValueKind != JsonValueKind.Number) return false;
                values[i] = c.GetSingle();
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Returns an empty sequence after recording the problem, so callers loop over nothing and
    /// carry on. It is deliberately eager: as an iterator it would add the problem only once
    /// enumerated.
    /// </summary>
    private static IEnumerable<JsonElement> EnumerateArray(JsonElement e, string where, List<string> errors)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{where}: must be an array");
            return Array.Empty<JsonElement>();
        }
        return e.EnumerateArray().ToList();
    }

    /// <summary>
    /// Gives null alike for a missing property, a value that is not a string, and an element that
    /// is not an object. The kind test comes first because TryGetProperty throws on anything but an
    /// object.
    /// </summary>
    private static string? GetString(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
