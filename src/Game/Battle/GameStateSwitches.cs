namespace Castellan.Game.Core;

/// <summary>
/// The process-wide switches of the game state that the battle reads. The game state itself is the
/// application state of the game scene; this part holds only its static switches.
/// </summary>
public partial class GameState
{
    /// <summary>The battle has begun (the player moved the joystick since the last stop).</summary>
    public static bool s_isStarted;

    /// <summary>The battle is paused by the pause popup or an open confirmation popup.</summary>
    public static bool s_isPause;

    /// <summary>The player's input is blocked.</summary>
    public static bool s_blockUser;

    /// <summary>The current battle level shown by the sandbox panel.</summary>
    public static int CurrentSandboxLevel = 1;

    // A fresh engine (a new test host) starts from the switches' first values, as a new process would.
    static GameState() => Castellan.Engine.Runtime.OnReset(() =>
    {
        s_isStarted = false;
        s_isPause = false;
        s_blockUser = false;
        CurrentSandboxLevel = 1;
    });
}
