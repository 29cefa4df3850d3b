using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Dialogs;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Scenes;

/// <summary>
/// Every definition file the game scene reads, loaded and checked in one pass: the scene settings, the core,
/// city (with the start layout) and selector definitions, the battle, the quests, the tutorial graph, the dialog
/// settings and the interface texts. Each file is walked as it is read (sprite names and the rules declared on its
/// fields) and the lint passes of its type run over it (<see cref="ContentLints"/>); each fault goes to one
/// <see cref="ContentReport"/>, bad entries are dropped as the checks name them, and the report is logged once at the
/// end, one error per fault.
/// </summary>
public sealed class GameContent
{
    public required GameScene.Settings Settings { get; init; }
    /// <summary>The definition assets for the scene context, each bound under its own type.</summary>
    public required List<Asset> Definitions { get; init; }
    public required BattleDefinitions Battle { get; init; }
    public required QuestCatalog Quests { get; init; }
    public required GraphTaskRegistry Registry { get; init; }
    public GraphDefinition? TutorialGraph { get; init; }
    public required ContentReport Report { get; init; }

    /// <summary>
    /// The faults the game cannot play past: those of the core definitions (the currencies, the characteristics and
    /// their start values, the battle parameters, the tutorial settings), the city definitions, the quests and the
    /// tutorial graph (a missing sprite only leaves a picture out, so it is not one of them).
    /// </summary>
    public required IReadOnlyList<ContentProblem> Damage { get; init; }

    public ParametersDef Parameters => Definitions.OfType<ParametersDef>().First();

    /// <summary>Loads and checks everything, logging each fault found.</summary>
    public static GameContent Load()
    {
        var content = Read(new ContentReport());
        content.Report.Log();
        return content;
    }

    /// <summary>Loads and checks everything into <paramref name="report"/>, logging nothing.</summary>
    public static GameContent Read(ContentReport report)
    {
        var settings = ContentLints.Scope(report).Check(
            Content.LoadJson<GameScene.Settings>(GameScene.SettingsPath, report) ?? new GameScene.Settings(), GameScene.SettingsPath)!;
        var definitions = new List<Asset>();
        var damage = new List<ContentProblem>();
        void Vital(Action load)
        {
            var before = report.Count;
            load();
            damage.AddRange(report.Problems.Skip(before).Where(p => !p.MissingSprite));
        }
        Vital(() => definitions.AddRange(DefinitionLoader.LoadCore(report)));
        Vital(() => definitions.AddRange(CityDefinitions.LoadAll(report)));
        CitySetup.StartLayout.Load(report);
        definitions.Add(SelectorSettingsDef.Load(report));
        UISelectorTemplate.Check(report);
        var battle = BattleSetup.LoadDefinitions(report);
        QuestCatalog quests = null!;
        Vital(() => quests = QuestDefinitions.LoadAll(report));
        var registry = TutorialGraphs.CreateRegistry();
        GraphDefinition? tutorial = null;
        Vital(() => tutorial = TutorialGraphs.LoadTutorial(registry, report));
        DialogTemplates.Check(report);
        UiTexts.Check(report);
        return new GameContent
        {
            Settings = settings,
            Definitions = definitions,
            Battle = battle,
            Quests = quests,
            Registry = registry,
            TutorialGraph = tutorial,
            Report = report,
            Damage = damage,
        };
    }
}
