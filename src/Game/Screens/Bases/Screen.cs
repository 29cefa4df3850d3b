using Castellan.Engine;

namespace Castellan.Game.Screens.Bases;

// The bases of screens and windows placed in a scene. They keep a namespace of their own, so that this Screen
// never hides the engine's Screen where the game's screens are in use.

public interface IScreen
{
    Action? OpenScreenEvent { get; set; }
    Action? CloseScreenEvent { get; set; }
    void Initialize();
    void Enter();
    void Exit();
    bool IsScreenOpened();
}

/// <summary>A screen placed in a scene: shows and hides its own object and announces both.</summary>
public abstract class Screen : Component, IScreen
{
    public Action? OpenScreenEvent { get; set; }
    public Action? CloseScreenEvent { get; set; }
    [NonSerialized] public bool _IsEntered;

    public virtual void Initialize() => SetListeners();

    public virtual void SetListeners() { }

    public virtual void UnsetListeners() { }

    public virtual void Enter()
    {
        _IsEntered = true;
        SceneObject.SetActive(true);
        OpenScreenEvent?.Invoke();
    }

    public virtual void Exit()
    {
        _IsEntered = false;
        SceneObject.SetActive(false);
        CloseScreenEvent?.Invoke();
    }

    public bool IsScreenOpened() => _IsEntered;
}
