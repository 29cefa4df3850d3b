using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.Selectors;

/// <summary>
/// Timings and notices of the selector service (content/defs/selectors/SelectorSettingsDef.json). The notice
/// texts take the building kind's display name at {0}.
/// </summary>
public sealed class SelectorSettingsDef : Asset
{
    public const string FilePath = "selectors/SelectorSettingsDef.json";

    /// <summary>Seconds (real time) the battle camera stays on a shown enemy group.</summary>
    public float TIME_FOR_SELECT_ENEMY_GROUP = 1f;

    /// <summary>Seconds a selector notice stays on top.</summary>
    public float NotificationTime = 3f;

    /// <summary>No prop of the asked kind exists yet.</summary>
    public string WaitForPropToGrowText = "";

    /// <summary>No building of the asked kind exists yet.</summary>
    public string BuildFirstText = "";

    /// <summary>No prop of any kind exists.</summary>
    public string WaitForNewPlantsText = "";

    /// <summary>No building of the kind to upgrade exists yet.</summary>
    public string BuildFirstForUpgradeText = "";

    /// <summary>The settings from content; the defaults (logged) when the file cannot be read.</summary>
    public static SelectorSettingsDef Load(ContentReport? report = null) => ContentReport.Run(report, r =>
    {
        var def = DefinitionLoader.Load<SelectorSettingsDef>(FilePath, r);
        if (def == null)
        {
            r.Add($"{DefinitionLoader.Folder}/{FilePath}", "", "could not be read; defaults are used");
            def = new SelectorSettingsDef { Name = nameof(SelectorSettingsDef) };
        }
        return def;
    });

    internal static string Format(string template, string label)
    {
        try { return string.Format(template, label); }
        catch (FormatException)
        {
            Log.Error($"Selector notice '{template}' is not a valid text template");
            return template;
        }
    }
}
