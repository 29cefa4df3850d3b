using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Grid;
using Castellan.Game.Quests;

namespace Castellan.Game.Core;

/// <summary>
/// Every lint pass of the game's content, in the order they run over a definition of their type. A loader checks
/// what it reads through a <see cref="Scope"/>; <c>GameContent.Read</c> (and so <c>--check-content</c>) reads
/// everything through one.
/// </summary>
public static class ContentLints
{
    public static readonly IReadOnlyList<IContentLint> All = new IContentLint[]
    {
        // core
        new KillRewardsArePayable(),
        new CharacteristicsResolve(),
        new CharacteristicsAreSingle(),
        // city
        new UsableBuildings(),
        new BuildingEntryRules(),
        new BuildingRequirementsCanBeMet(),
        new BuildingTemplatesCoverBuildings(),
        new SpeedUpTablesAreSingle(),
        new SpeedUpItemRules(),
        new SpeedUpTablesAscend(),
        new InstantSpeedUpsArePriced(),
        new ResourcePropsAreKnownAndSingle(),
        new ResourcePropRules(),
        new GridTileKinds(),
        new GridBuildableAreas(),
        // battle
        new UnitsAreWellFormed(),
        new UnitsReachTheirTargets(),
        new UnitIconsNameUnits(),
        new GroupsAreWellFormed(),
        new EnoughSandboxGroups(),
        // quests
        new QuestGroupsNameKnownQuests(),
        new QuestListsNameKnownGroups(),
    };

    /// <summary>A scope of every lint pass reporting into <paramref name="report"/>.</summary>
    public static ContentScope Scope(ContentReport report) => new(report, All);
}
