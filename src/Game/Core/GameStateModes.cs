using Kavrel;

namespace Castellan.Game.Core;

public partial class GameState
{
    /// <summary>The two modes the player switches between.</summary>
    public enum GameMode
    {
        InCity = 0,
        Battles = 1,
    }
}

/// <summary>Switches the game to a mode (the city or the battle).</summary>
public class ChangeGameModeEvent : AbstractEvent
{
    public GameState.GameMode GameMode;

    public ChangeGameModeEvent(GameState.GameMode gameMode) { GameMode = gameMode; }
}
