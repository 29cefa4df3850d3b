namespace Kavrel;

public interface IPopupMediator
{
    void HandleBackButton();
    void Close();
}

public interface IPopUpManager
{
    void ClosePopUp(IPopupMediator popupMediator);
    void ClosePopUp<T>() where T : IPopupMediator;
    T? ShowPopUp<T>(string customPath, ViewInitData? data) where T : class, IPopupMediator, IMediator, new();
    T? ShowPopUp<T>(ViewInitData? data) where T : class, IPopupMediator, IMediator, new();
    void CloseAll();
    bool HandleBackButon();
    BaseViewSettings BaseViewSettings { get; }
}

/// <summary>Dispatched when a popup is closed (when its close starts), with the run-time type of its mediator.</summary>
public class PopupClosedEvent : AbstractEvent
{
    public Type PopupType;

    public PopupClosedEvent(Type popupType) => PopupType = popupType;
}

/// <summary>
/// Opens popups under the settings' popup parent from "Prefabs/UI/Popups/" + sub-path + name, keeps the open ones
/// as a stack (oldest first), closes them and announces each close with <see cref="PopupClosedEvent"/> right after
/// the popup's <c>Destroy</c> returns (an animated close is still running then). Closing a popup that is no longer
/// on the stack does nothing, so its close is never run or announced twice.
/// </summary>
public class PopUpManager : IPopUpManager
{
    public const string SUBFOLDER_POPUPS = "Popups/";

    [Inject] protected IUIManager UI;
    [Inject] protected IEventDispatcher EventDispatcher;
    [Inject] protected BaseViewSettings ViewSettings;
    private readonly List<IPopupMediator> _popups = new();

    public BaseViewSettings BaseViewSettings => ViewSettings;

    /// <summary>The open popups, oldest first.</summary>
    public IReadOnlyList<IPopupMediator> OpenPopups => _popups;

    public T? ShowPopUp<T>(string customPath, ViewInitData? data) where T : class, IPopupMediator, IMediator, new()
    {
        var popup = UI.CreateUIMediator<T>(ViewSettings != null ? ViewSettings.PopupParent : null, SUBFOLDER_POPUPS + customPath, data);
        if (popup != null) _popups.Add(popup);
        return popup;
    }

    public T? ShowPopUp<T>(ViewInitData? data) where T : class, IPopupMediator, IMediator, new() => ShowPopUp<T>(string.Empty, data);

    public void ClosePopUp(IPopupMediator popupMediator)
    {
        if (popupMediator == null || !_popups.Remove(popupMediator)) return;
        try
        {
            var type = popupMediator.GetType();
            (popupMediator as IMediator)?.Destroy();
            EventDispatcher?.DispatchEvent(new PopupClosedEvent(type));
        }
        catch (Exception ex)
        {
            Log.Warning(Tags.Red(string.Format("{0} : {1}", typeof(PopUpManager).FullName, ex)));
        }
    }

    public void ClosePopUp<T>() where T : IPopupMediator
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            if (i >= _popups.Count) continue;
            var p = _popups[i];
            if (p.GetType() == typeof(T)) p.Close();
        }
    }

    public void CloseAll()
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            if (i >= _popups.Count) continue;
            _popups[i].Close();
        }
    }

    public bool HandleBackButon()
    {
        if (_popups.Count == 0) return false;
        _popups[^1].HandleBackButton();
        return true;
    }

    /// <summary>Takes an entry off the stack without closing or announcing it (a backdrop its popup destroyed).</summary>
    internal void RemoveFromStack(IPopupMediator popup) => _popups.Remove(popup);
}

/// <summary>A popup's mediator: hides by a canvas of its own with a raycaster; closing asks the popup manager.</summary>
public class PopupMediator<T> : Mediator<T>, IPopupMediator where T : class, IView
{
    [Inject] protected IPopUpManager PopupManager;

    protected override void Init()
    {
        EnableHidingByCanvas(true);
        base.Init();
    }

    public virtual void HandleBackButton() => Close();

    public virtual void Close() => PopupManager.ClosePopUp(this);
}
