namespace Castellan.Game.Core;

/// <summary>Resource sub-paths of the screen templates under "Prefabs/UI/", and of the definitions.</summary>
public static class PathsString
{
    public const string BATTLE_SCREEN_ROOT = "BattleScreen/";
    public const string FAILED_SCREEN_ROOT = "FailedScreen/";
    public const string QUEST_SCREEN_ROOT = "QuestScreen/";
    public const string TOP_BAR_SCREEN_ROOT = "TopBarScreen/";
    public const string BUILD_SCREEN_ROOT = "BuildScreen/";
    public const string DEF_PATH = "Defs/";
}
