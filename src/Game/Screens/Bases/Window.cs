/*
 * Base behaviour of windows that open and close by switching their scene object on and off.
 * Initialize connects the close buttons to Exit. Enter and Exit set the flag, then the object,
 * then run the matching callback, so a callback already finds the new state.
 */
using Castellan.Engine;

namespace Castellan.Game.Screens.Bases;

public interface IWindow
{
    Action? OpenWindowEvent { get; set; }
    Action? CloseWindowEvent { get; set; }
    void Initialize();
    void Enter();
    void Exit();
    bool IsWindowOpened();
}

/// <summary>A window placed in a scene; its close buttons exit it.</summary>
public abstract class Window : Component, IWindow
{
    public List<Button> _closeButtons = new();
    public Action? OpenWindowEvent { get; set; }
    public Action? CloseWindowEvent { get; set; }
    [NonSerialized] public bool _IsEntered;

    public virtual void Initialize() => SetListeners();

    public virtual void SetListeners()
    {
        // Empty slots are skipped.
        foreach (var b in _closeButtons) b?.OnClick.AddListener(Exit);
    }

    public virtual void UnsetListeners() { }

    public virtual void Enter()
    {
        _IsEntered = true;
        SceneObject.SetActive(true);
        OpenWindowEvent?.Invoke();
    }

    public virtual void Exit()
    {
        _IsEntered = false;
        SceneObject.SetActive(false);
        CloseWindowEvent?.Invoke();
    }

    public bool IsWindowOpened() => _IsEntered;
}
