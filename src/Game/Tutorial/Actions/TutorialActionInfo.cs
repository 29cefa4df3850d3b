namespace Castellan.Game.Tutorial;

/// <summary>The editor category of the tutorial's action tasks.</summary>
public static class TutorialActionInfo
{
    public const string Category = "Game Sequence";
}
