/*
 * Turns JSON texts into quests, quest groups and group lists, gathers their faults in one report
 * and registers the results as resources. Load parses the texts, then reads quests, groups and
 * lists in three passes over the documents, filling one QuestCatalog that the readers share. Group
 * and list entries keep just the names they mention; the two lint classes turn those into object
 * references through QuestNames.Resolve once everything is read, so neither file order nor entry
 * order matters to a reference. Entries must run before a file's entries are read, because it sets
 * the file name that later faults are put under.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Quests;

/// <summary>The quest definitions loaded from content, by id and by name, with every error found.</summary>
public sealed class QuestCatalog
{
    /// <summary>
    /// Keys compare by exact character, so "Intro" and "intro" are two quests. A quest gets in here
    /// only when its whole entry was read without a fault that rejects it.
    /// </summary>
    public Dictionary<string, Quest> Quests { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, QuestGroup> Groups { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, QuestGroupList> Lists { get; } = new(StringComparer.Ordinal);
    /// <summary>Every fault found, by file and entry.</summary>
    public ContentReport Report { get; init; } = new();

    /// <summary>The file being read; the faults found are put under it.</summary>
    internal string File = "";

    /// <summary>
    /// Relies on File, which Entries moves on at the start of each file's turn. The lint passes run
    /// after reading, when File still names the last file, so they report with the file name stored
    /// beside each entry instead.
    /// </summary>
    internal void Fault(string place, string message) => Report.Add(File, place, message);

    /// <summary>What each group names of its quests and each list of its groups, as read (with the file and the
    /// entry); the lint passes resolve the names, which may cross files.</summary>
    internal readonly List<(string File, string Where, QuestGroup Group, List<string> Quests)> GroupEntries = new();
    /// <summary>
    /// Holds the same list object as Lists does, so groups added while resolving also show up
    /// there.
    /// </summary>
    internal readonly List<(string File, string Where, QuestGroupList List, List<string> Groups)> ListEntries = new();

    /// <summary>
    /// Gives null for an id that was never defined and equally for a quest that was rejected while
    /// loading.
    /// </summary>
    public Quest? GetQuest(string id) => Quests.TryGetValue(id, out var q) ? q : null;
    public QuestGroupList? GetList(string name) => Lists.TryGetValue(name, out var l) ? l : null;
}

/// <summary>
/// Loads the quest files under content/defs/quests/. A file holds any of "quests" (with their goals, rewards and
/// select action, the goal and action kinds named by "type"), "groups" (quests named by id) and "lists" (groups
/// named by name); references may cross files. Each definition is registered in the resources:
/// "Defs/Quests/" + id, "Defs/QuestGroups/" + name, "Defs/QuestGroupLists/" + name. Bad entries are logged,
/// each naming its file and entry, and skipped.
/// </summary>
public static class QuestDefinitions
{
    public const string Folder = "defs/quests";
    public const string QuestPath = "Defs/Quests/";
    /// <summary>
    /// The game scene's settings spell out full paths such as "Defs/QuestGroups/BattleTutorial" and
    /// "Defs/QuestGroupLists/CityQuests", so a change to this prefix or the next must be made there
    /// too.
    /// </summary>
    public const string GroupPath = "Defs/QuestGroups/";
    public const string ListPath = "Defs/QuestGroupLists/";

    /// <summary>
    /// Copies the shared definition options and makes them stricter: a misspelt field in a reward,
    /// goal or action raises a JsonException, which the callers turn into a fault, instead of being
    /// ignored.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new(DefinitionLoader.Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// The key is the class name, so renaming a goal or action class also changes the "type" that
    /// content files must use.
    /// </summary>
    private static readonly Dictionary<string, Type> s_goalTypes = KindsOf<QuestGoal>();
    private static readonly Dictionary<string, Type> s_actionTypes = KindsOf<QuestAction>();

    /// <summary>Loads and registers every quest file of the content folder.</summary>
    public static QuestCatalog LoadAll(ContentReport? report = null)
    {
        // A file whose text can't be had is left out without a fault here. When GameContent calls
        // this, any fault other than a missing sprite counts as damage and keeps the game scene
        // from being built, even though the bad entry itself was skipped.
        var files = new List<(string, string)>();
        foreach (var path in Content.List(Folder, "*.json"))
            if (Content.ReadText(path) is { } text) files.Add((path, text));
        return Load(files, report);
    }

    /// <summary>
    /// Loads and registers quest definitions from (source name, JSON text) pairs. The faults go to
    /// <paramref name="report"/> (the caller logs them); without one they are logged here.
    /// </summary>
    public static QuestCatalog Load(IEnumerable<(string Source, string Json)> files, ContentReport? report = null)
    {
        // With a caller's report, faults are added to those it already holds, so its count can't
        // be read as the number of quest faults.
        var catalog = new QuestCatalog { Report = report ?? new ContentReport() };
        var docs = new List<(string Source, JsonDocument Doc)>();
        foreach (var (source, json) in files)
        {
            // Each text is parsed on its own, so one malformed file costs only its own entries and
            // the others still load.
            try
            {
                docs.Add((source, JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })));
            }
            catch (JsonException ex)
            {
                catalog.Report.Add(source, "", $"malformed JSON: {ex.Message}");
            }
        }
        // The elements read below point into their documents, so these stay open through all three
        // passes and are closed even if a reader throws. Anything kept longer must be copied out
        // first.
        try
        {
            foreach (var (source, doc) in docs)
                foreach (var e in Entries(doc.RootElement, "quests", source, catalog))
                    ReadQuest(e, source, catalog);
            foreach (var (source, doc) in docs)
                foreach (var e in Entries(doc.RootElement, "groups", source, catalog))
                    ReadGroup(e, source, catalog);
            foreach (var (source, doc) in docs)
                foreach (var e in Entries(doc.RootElement, "lists", source, catalog))
                    ReadList(e, source, catalog);
        }
        finally
        {
            foreach (var (_, doc) in docs) doc.Dispose();
        }
        // Must follow all three passes, since a name can be judged unknown only when every file
        // has been read. It works from copied names and no longer needs the documents.
        ContentLints.Scope(catalog.Report).Lint(catalog, Folder);
        // Logging waits until after the lints so that unresolved names are included.
        if (report == null) catalog.Report.Log();
        foreach (var (id, q) in catalog.Quests) Resources.Register(QuestPath + id, q);
        foreach (var (name, g) in catalog.Groups) Resources.Register(GroupPath + name, g);
        foreach (var (name, l) in catalog.Lists) Resources.Register(ListPath + name, l);
        return catalog;
    }

    private static void ReadQuest(JsonElement e, string source, QuestCatalog catalog)
    {
        var id = GetString(e, "ID");
        if (string.IsNullOrEmpty(id))
        {
            catalog.Fault("", "a quest has no ID");
            return;
        }
        var where = $"quest '{id}'";
        // The first accepted quest keeps the ID. One rejected earlier doesn't reserve it, so a
        // later sound entry with the same ID is still taken.
        if (catalog.Quests.ContainsKey(id))
        {
            catalog.Fault(where, "the ID is used twice");
            return;
        }
        var info = new QuestInfo();
        var reward = new QuestReward();
        QuestAction? selectAction = null;
        var goals = new List<QuestGoal>();
        // A fault clears this but reading goes on, so one load reports the quest's other faults as
        // well; the quest is stored only if it's still true at the end.
        var ok = true;
        // Counts goals as written, not as read. With two goals of unknown kinds it is 2 while the
        // goals list is empty, so the quest gets two kind faults and not a misleading "has no
        // goals".
        var declaredGoals = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "ID":
                    break;
                case "Information":
                    ok &= ReadInfo(p.Value, ref info, where, catalog);
                    break;
                case "Reward":
                    var read = Deserialize<QuestReward>(p.Value, $"{where}, reward", catalog);
                    if (read == null) { ok = false; break; }
                    // Replaces null arrays with empty ones, so code that walks the rewards needs
                    // no null check.
                    reward = new QuestReward
                    {
                        CurrencieRewards = read.CurrencieRewards ?? Array.Empty<CurrencieReward>(),
                        SpeedUpRewards = read.SpeedUpRewards ?? Array.Empty<SpeedUpReward>(),
                    };
                    break;
                case "SelectAction":
                    // An explicit null means the quest has no select action, the same as leaving
                    // the field out; it isn't a fault.
                    if (p.Value.ValueKind == JsonValueKind.Null) break;
                    selectAction = ReadKind<QuestAction>(p.Value, s_actionTypes, $"{where}, select action", catalog);
                    ok &= selectAction != null;
                    break;
                case "Goals":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        catalog.Fault(where, "Goals must be an array");
                        ok = false;
                        break;
                    }
                    // Numbers goals from zero for the fault text and moves on past bad ones too:
                    // if the second goal fails, the place reads "goal 1".
                    var i = 0;
                    foreach (var g in p.Value.EnumerateArray())
                    {
                        declaredGoals++;
                        var goal = ReadKind<QuestGoal>(g, s_goalTypes, $"{where}, goal {i++}", catalog);
                        if (goal == null) ok = false;
                        else goals.Add(goal);
                    }
                    break;
                default:
                    catalog.Fault(where, $"unknown field '{p.Name}'");
                    ok = false;
                    break;
            }
        }
        if (declaredGoals == 0)
        {
            catalog.Fault(where, "has no goals");
            ok = false;
        }
        if (ok)
            catalog.Quests[id] = new Quest { Name = id, ID = id, Information = info, Reward = reward, SelectAction = selectAction, Goals = goals };
    }

    /// <summary>
    /// Replaces the caller's info field by field, since With hands back the changed value. False
    /// means the quest must be dropped, though the remaining fields are still read for their
    /// faults.
    /// </summary>
    private static bool ReadInfo(JsonElement e, ref QuestInfo info, string where, QuestCatalog catalog)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            catalog.Fault(where, "Information must be an object");
            return false;
        }
        var ok = true;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Name": info = info.With(name: p.Value.GetString() ?? string.Empty); break;
                case "Description": info = info.With(description: p.Value.GetString() ?? string.Empty); break;
                case "Icon":
                    // Sprites by their art-manifest name; a missing one is a fault of the file.
                    var icon = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    // Only reports: the result stays true, so a quest whose sprite is missing is
                    // kept.
                    if (!string.IsNullOrEmpty(icon) && !Sprites.Has(icon)) catalog.Report.AddMissingSprite(catalog.File, $"{where}, Information.Icon", icon);
                    info = info.With(icon: Sprites.Get(icon));
                    break;
                case "QuestType":
                    // TryParse also accepts digits, so text like "999" would parse to a value with
                    // no member; IsDefined turns such values away. Names must match in case.
                    if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<QuestType>(p.Value.GetString(), false, out var type) && Enum.IsDefined(type))
                        info = info.With(type: type);
                    else
                    {
                        catalog.Fault(where, $"'{p.Value.GetRawText()}' is not a quest type");
                        ok = false;
                    }
                    break;
                default:
                    catalog.Fault(where, $"unknown information field '{p.Name}'");
                    ok = false;
                    break;
            }
        }
        return ok;
    }

    /// <summary>
    /// A bad or unknown quest name costs the group only that name, not its place in the catalog, so
    /// a group can end up with fewer quests than written, or none.
    /// </summary>
    private static void ReadGroup(JsonElement e, string source, QuestCatalog catalog)
    {
        var name = GetString(e, "name");
        if (string.IsNullOrEmpty(name))
        {
            catalog.Fault("", "a quest group has no name");
            return;
        }
        var where = $"quest group '{name}'";
        if (catalog.Groups.ContainsKey(name))
        {
            catalog.Fault(where, "the name is used twice");
            return;
        }
        var group = Asset.Create<QuestGroup>(name);
        // Only a literal true turns this on; a missing field, or the string "true", leaves the
        // group playing one quest at a time.
        group._trackAllQuests = e.TryGetProperty("trackAllQuests", out var track) && track.ValueKind == JsonValueKind.True;
        // ToList makes Names run now. Left lazy, it would read its element after the document was
        // disposed, and its faults would come too late.
        catalog.GroupEntries.Add((source, where, group, Names(e, "quests", where, catalog).ToList()));
        catalog.Groups[name] = group;
    }

    private static void ReadList(JsonElement e, string source, QuestCatalog catalog)
    {
        var name = GetString(e, "name");
        if (string.IsNullOrEmpty(name))
        {
            catalog.Fault("", "a quest group list has no name");
            return;
        }
        var where = $"quest group list '{name}'";
        if (catalog.Lists.ContainsKey(name))
        {
            catalog.Fault(where, "the name is used twice");
            return;
        }
        var list = Asset.Create<QuestGroupList>(name);
        catalog.ListEntries.Add((source, where, list, Names(e, "groups", where, catalog).ToList()));
        catalog.Lists[name] = list;
    }

    /// <summary>
    /// Finds the class by the entry's "type" and builds it from the remaining fields. Returns null
    /// after reporting a fault, which makes the caller drop the whole quest.
    /// </summary>
    private static T? ReadKind<T>(JsonElement e, Dictionary<string, Type> kinds, string where, QuestCatalog catalog) where T : class
    {
        var kind = GetString(e, "type");
        if (kind == null || !kinds.TryGetValue(kind, out var type))
        {
            catalog.Fault(where, $"unknown kind '{kind}'");
            return null;
        }
        // The kind name is not a field of the definition: read the rest.
        var fields = new Dictionary<string, JsonElement>();
        // The strict options would refuse "type" as an unknown member, so the other fields are
        // copied and written out as a new object. Getting here means the element is an object,
        // since GetString gives null for anything else.
        foreach (var p in e.EnumerateObject())
            if (p.Name != "type") fields[p.Name] = p.Value;
        var json = JsonSerializer.Serialize(fields);
        try
        {
            var value = (T?)JsonSerializer.Deserialize(json, type, s_options);
            // Names the object after its kind, so two goals of the same kind share a name.
            if (value is EngineObject eo) eo.Name = kind;
            return value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            catalog.Fault($"{where} ({kind})", ex.Message);
            return null;
        }
    }

    private static T? Deserialize<T>(JsonElement e, string where, QuestCatalog catalog) where T : class
    {
        try { return e.Deserialize<T>(s_options); }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            catalog.Fault(where, ex.Message);
            return null;
        }
    }

    // The entries of one list of a file; what is read next is put under that file.
    private static IEnumerable<JsonElement> Entries(JsonElement root, string name, string source, QuestCatalog catalog)
    {
        catalog.File = source;
        // A file may hold just some of the three lists, so a missing one yields no entries and no
        // fault.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var list)) return Array.Empty<JsonElement>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            catalog.Fault("", $"\"{name}\" must be an array");
            return Array.Empty<JsonElement>();
        }
        return list.EnumerateArray().ToList();
    }

    /// <summary>
    /// Runs only while being enumerated. An item that isn't a string is reported and passed over:
    /// ["a", 5, "b"] yields a and b with one fault.
    /// </summary>
    private static IEnumerable<string> Names(JsonElement e, string name, string where, QuestCatalog catalog)
    {
        if (!e.TryGetProperty(name, out var list)) yield break;
        if (list.ValueKind != JsonValueKind.Array)
        {
            catalog.Fault(where, $"\"{name}\" must be an array");
            yield break;
        }
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String) yield return item.GetString()!;
            else catalog.Fault(where, $"'{item.GetRawText()}' is not a name");
        }
    }

    /// <summary>
    /// Treats a missing field, a value of another type and a parent that isn't an object alike, as
    /// null. An entry with "ID": 7 is therefore reported as having no ID.
    /// </summary>
    private static string? GetString(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Looks only in the assembly that declares T and takes concrete classes with a public
    /// parameterless constructor. Namespaces are not part of the key, so two such classes with the
    /// same name make ToDictionary throw when QuestDefinitions is first used.
    /// </summary>
    private static Dictionary<string, Type> KindsOf<T>() =>
        typeof(T).Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            .ToDictionary(t => t.Name, StringComparer.Ordinal);
}

/// <summary>A quest group names quests defined in any quest file; an unknown one is named and left out of the group.</summary>
internal sealed class QuestGroupsNameKnownQuests : IContentLint<QuestCatalog>
{
    public void Check(QuestCatalog catalog, ContentScope scope) =>
        QuestNames.Resolve(catalog.GroupEntries, catalog.Quests, (group, quest) => group.Quests.Add(quest), "quest", scope.Report);
}

/// <summary>A quest group list names groups defined in any quest file; an unknown one is named and left out of the list.</summary>
internal sealed class QuestListsNameKnownGroups : IContentLint<QuestCatalog>
{
    /// <summary>
    /// Adds the group object itself, so it makes no difference whether that group's own quests have
    /// been resolved yet.
    /// </summary>
    public void Check(QuestCatalog catalog, ContentScope scope) =>
        QuestNames.Resolve(catalog.ListEntries, catalog.Groups, (list, group) => list.QuestGroups.Add(group), "quest group", scope.Report);
}

internal static class QuestNames
{
    /// <summary>Adds each named definition to the entry that names it; a name nothing defines is a fault of that entry.</summary>
    internal static void Resolve<THolder, T>(IEnumerable<(string File, string Where, THolder Holder, List<string> Names)> entries,
        Dictionary<string, T> defined, Action<THolder, T> add, string kind, ContentReport report)
    {
        // Keeps the order in which names were written, which for a group is the order its quests
        // are played in. A name written twice is added twice. A quest rejected while reading is
        // unknown here, so it causes a second fault in each group that names it.
        foreach (var (file, where, holder, names) in entries)
        foreach (var name in names)
        {
            if (defined.TryGetValue(name, out var definition)) add(holder, definition);
            else report.Add(file, where, $"unknown {kind} '{name}'");
        }
    }
}
