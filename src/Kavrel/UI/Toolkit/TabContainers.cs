/*
 * Runs tabbed screens: a row of toggles picks one content at a time, and paged containers reuse
 * that row for several sets of contents. Init collects the toggles, InitContent wires them and
 * sets up the CreatedContent slots, and the first OnTabSwitch shows the start tab. Later switches
 * come from a toggle or from TabIndex, and both go through OnTabSwitch, first off for the old tab
 * and then on for the new one. OnTabSwitch fills an empty slot on demand, updates the toggle,
 * shows or hides the content and then tells the plugged-in components. The paged container swaps
 * CreatedContent for another page's array and shows the same tab number there.
 */
namespace Kavrel;

public interface ITabView
{
}

/// <summary>The view of a tab container: where tab contents go, the row of toggles, and one content template per tab.</summary>
public class TabContainerView : View
{
    public RectTransform? ContentsParent;
    public Transform? TabTogglesParent;
    public SceneObject?[] TabsContentPrefabs = [];
}

public class PageTabContainerView : TabContainerView
{
    public int NumPages = 1;
}

public class TabView : View, ITabView
{
}

public interface ITabContainerMediator
{
    void NextTab();
    void PreviousTab();
    int GetTabsCount();
    void CreateAllTabs();
    int TabIndex { get; set; }
}

/// <summary>Extra behaviour plugged into a tab container: hears every tab switch and tab creation.</summary>
public interface ITabContainerComponent
{
    /// <summary>
    /// On a switch from tab 0 to tab 2 this is called with (0, false) and then (2, true), each time
    /// after the toggle and the content have been updated.
    /// </summary>
    void OnTabSwitch(int tabIndex, bool value);
    void OnTabCreated(int index, ITabMediator tab);
    /// <summary>
    /// Called from the container's Destroy, after the tab contents have been destroyed.
    /// </summary>
    void Destroy();
}

/// <summary>
/// The container finds these by testing the components given to AddComponent, so an implementer
/// must also be an ITabContainerComponent to be heard.
/// </summary>
public interface IPageTabContainerComponent
{
    void OnPageSwitch(int pageIndex, bool value);
}

public interface IPageTabContainerMediator
{
    void SetPageActive(int pageIndex, bool value);
}

public interface ITabContainerInitData
{
    int TabIndex { get; }
}

public interface IPageTabContainerInitData
{
    int PageIndex { get; }
}

public class TabContainerInitData : ViewInitData, ITabContainerInitData
{
    public TabContainerInitData(int tabIndex) => TabIndex = tabIndex;

    public int TabIndex { get; }
}

public class PageTabContainerInitData : TabContainerInitData, IPageTabContainerInitData
{
    public PageTabContainerInitData(int pageIndex, int tabIndex) : base(tabIndex) => PageIndex = pageIndex;

    public int PageIndex { get; }
}

/// <summary>The content of a tab: hides by a canvas of its own.</summary>
public class TabMediator<T> : Mediator<T>, ITabMediator where T : class, IView, ITabView
{
    public int TabIndex { get; set; }

    protected override void Init()
    {
        EnableHidingByCanvas(true);
        base.Init();
    }

    public void SetParent(RectTransform parent, bool worldPositionStays) => TabPlacement.SetParent(UIgo, parent, worldPositionStays);

    public void SetSiblingIndex(int index) => TabPlacement.SetSiblingIndex(UIgo, index);
}

/// <summary>
/// A row of toggles over a set of tab content templates: each toggle selects its tab; a tab's content mediator is
/// made the first time the tab is shown (by <see cref="GetMediatorForContent"/>) and then kept, shown and hidden.
/// </summary>
public abstract class TabContainerMediator<T> : Mediator<T>, ITabContainerMediator where T : TabContainerView
{
    /// <summary>
    /// One slot per template, null until that tab is first created. In a paged container this is
    /// the array of the current page only.
    /// </summary>
    protected ITabMediator?[]? CreatedContent;
    protected List<Toggle> Buttons = new();
    protected List<ITabContainerComponent> _components = new();
    private Color _tabTxtColor = Color.White;
    private int _tabIndex;
    /// <summary>
    /// The tab that Init opens, or -1 when none was asked for. Init brings it into range.
    /// </summary>
    private int _startIndex = -1;
    /// <summary>
    /// True while code sets a toggle, so that the toggle's listener does not treat the change as a
    /// tap.
    /// </summary>
    private bool _skip;

    public ITabMediator? CurrentTab => CreatedContent != null && _tabIndex >= 0 && _tabIndex < CreatedContent.Length ? CreatedContent[_tabIndex] : null;

    public override void SetInitData(ViewInitData data)
    {
        // Only Init reads the start index, so the data has to arrive before Init runs.
        if (data is ITabContainerInitData t) _startIndex = t.TabIndex;
    }

    protected override void Init()
    {
        EnableHidingByCanvas(true);
        if (View != null && View.TabTogglesParent != null)
        {
            Buttons = View.TabTogglesParent.SceneObject.GetComponentsInChildren<Toggle>(true).ToList();
            _tabTxtColor = Buttons.Count > 0 ? Buttons[0].Colors.Normal : Color.White;
        }
        InitContent();
        var slots = CreatedContent?.Length ?? 0;
        // Brings the start tab into range: with 3 slots, 5 becomes 2 and -1 becomes 0. With no
        // slots the first line gives -1 and the next one turns it into 0.
        if (_startIndex >= slots) _startIndex = slots - 1;
        if (_startIndex < 0) _startIndex = 0;
        // No tab counts as current until the first OnTabSwitch below, so CurrentTab is null while
        // base.Init runs.
        _tabIndex = -1;
        base.Init();
        OnTabSwitch(_startIndex, true, false);
    }

    public override void Destroy()
    {
        DestroyContent();
        CreatedContent = null;
        foreach (var c in _components) c.Destroy();
        _components.Clear();
        base.Destroy();
    }

    public int TabIndex
    {
        get => _tabIndex;
        set
        {
            // Before initialisation the value is only remembered as the start tab. Afterwards an
            // index out of range is ignored.
            if (!inited)
            {
                _startIndex = value;
                return;
            }
            if (value < 0 || value >= (CreatedContent?.Length ?? 0)) return;
            // The old tab goes off first, while _tabIndex still names it. Setting the index
            // already shown also runs both steps, so components hear off and on again; a tap on
            // the current toggle does not do this.
            OnTabSwitch(_tabIndex, false, false);
            OnTabSwitch(value, true, false);
        }
    }

    public void NextTab()
    {
        if (_tabIndex + 1 < GetTabsCount()) TabIndex = _tabIndex + 1;
    }

    public void PreviousTab()
    {
        if (_tabIndex > 0) TabIndex = _tabIndex - 1;
    }

    public virtual int GetTabsCount() => View?.TabsContentPrefabs.Length ?? 0;

    /// <summary>
    /// Fills the empty slots without changing the current tab. In a paged container it covers the
    /// current page only.
    /// </summary>
    public virtual void CreateAllTabs()
    {
        for (var i = 0; i < (CreatedContent?.Length ?? 0); i++) CreateTabContent(i);
    }

    protected virtual void InitContent()
    {
        for (var i = 0; i < Buttons.Count; i++)
        {
            var toggle = Buttons[i];
            var hasTab = GetTabContentPrefab(i) != null;
            toggle.SceneObject.SetActive(hasTab);
            if (!hasTab) continue;
            // The listener needs its own copy: a for loop has a single i, which would equal
            // Buttons.Count by the time a toggle is tapped.
            var index = i;
            AttachToggleListener(toggle, value =>
            {
                if (!_skip) OnToggleChanged(index, value);
            });
        }
        CreatedContent = GetCreatedContentArray();
    }

    /// <summary>The toggles act as one group: switching one on switches the current tab off, and the current
    /// tab's toggle cannot be switched off by tapping it again.</summary>
    private void OnToggleChanged(int index, bool value)
    {
        if (value)
        {
            if (index == _tabIndex) return;
            if (_tabIndex >= 0) OnTabSwitch(_tabIndex, false, true);
            OnTabSwitch(index, true, true);
        }
        else if (index == _tabIndex) SetToggle(index, true);
        else OnTabSwitch(index, false, true);
    }

    private void SetToggle(int index, bool on)
    {
        if (index < 0 || index >= Buttons.Count) return;
        // Setting IsOn can raise the toggle's listener, which would start another switch from
        // inside this one. The finally block clears the flag even if setting it throws.
        _skip = true;
        try { Buttons[index].IsOn = on; }
        finally { _skip = false; }
    }

    protected virtual void OnTabSwitch(int tabIndex, bool value, bool fromToggle)
    {
        var toggle = tabIndex >= 0 && tabIndex < Buttons.Count ? Buttons[tabIndex] : null;
        if (value)
        {
            // Creation precedes the change of _tabIndex, so during OnTabCreated CurrentTab is
            // still the previous tab. It also precedes SetTabActive below, which needs a filled
            // slot to show.
            CreateTabContent(tabIndex);
            if (toggle != null)
            {
                toggle.SceneObject.SetActive(true);
                SetToggle(tabIndex, true);
            }
            _tabIndex = tabIndex;
        }
        else if (toggle != null) SetToggle(tabIndex, false);
        if (toggle != null)
        {
            // The selected toggle turns white. One switched off takes the normal colour read from
            // the first toggle in Init, not a colour of its own.
            var colour = value ? Color.White : _tabTxtColor;
            var colors = toggle.Colors;
            colors.Normal = colour;
            toggle.Colors = colors;
            if (toggle.TargetGraphic) toggle.TargetGraphic!.Tint = colour;
        }
        SetTabActive(tabIndex, value);
        foreach (var c in _components) c.OnTabSwitch(tabIndex, value);
    }

    protected virtual void DestroyContent()
    {
        if (CreatedContent == null) return;
        foreach (var tab in CreatedContent) (tab as IMediator)?.Destroy();
    }

    protected virtual void SetTabActive(int tabIndex, bool value)
    {
        if (CreatedContent != null && tabIndex >= 0 && tabIndex < CreatedContent.Length)
            (CreatedContent[tabIndex] as IMediator)?.SetActive(value);
    }

    protected virtual void OnTabCreated(int index, ITabMediator tab)
    {
        foreach (var c in _components) c.OnTabCreated(index, tab);
    }

    /// <summary>Makes the content mediator of a tab from its template (usually through the UI manager).</summary>
    protected abstract ITabMediator? GetMediatorForContent(SceneObject? template, int tabIndex);

    protected virtual SceneObject? GetTabContentPrefab(int index)
    {
        var prefabs = View?.TabsContentPrefabs;
        return prefabs != null && index >= 0 && index < prefabs.Length ? prefabs[index] : null;
    }

    protected virtual ITabMediator?[] GetCreatedContentArray() => new ITabMediator?[View?.TabsContentPrefabs.Length ?? 0];

    public virtual void SetTabTitle(int index, string title)
    {
        if (index < 0 || index >= Buttons.Count) return;
        var text = Buttons[index].SceneObject.GetComponentInChildren<UIText>(true);
        if (text != null) text.Text = title;
    }

    protected void CreateTabContent(int index)
    {
        if (CreatedContent == null || index < 0 || index >= CreatedContent.Length) return;
        var existing = CreatedContent[index];
        if (existing != null)
        {
            // A content made earlier is only put back under its parent and in tab order;
            // OnTabCreated is not raised again.
            if (View?.ContentsParent != null) existing.SetParent(View.ContentsParent, true);
            existing.SetSiblingIndex(index);
            return;
        }
        var tab = GetMediatorForContent(GetTabContentPrefab(index), index);
        if (tab == null)
        {
            // The slot stays null after a failure, so the next time this tab is shown creation is
            // tried again.
            Log.Error(Tags.Aqua(string.Format("{0} : Tab content is null. GetMediatorForContent is probably not returning mediator", this)));
            return;
        }
        tab.TabIndex = index;
        // The slot is filled before the components are told, so they can already find the tab in
        // it.
        CreatedContent[index] = tab;
        OnTabCreated(index, tab);
    }

    protected void AddComponent(ITabContainerComponent component)
    {
        // Init ends by switching to the start tab, so a component added after that misses the
        // first switch. Do not add one from within a component callback, because the list is being
        // enumerated then.
        if (component != null) _components.Add(component);
    }
}

/// <summary>
/// A tab container whose templates are split into pages of equally many tabs, paged through with the same toggles.
/// A page's created contents are kept when the user pages away.
/// </summary>
public abstract class PageTabContainerMediator<T> : TabContainerMediator<T>, IPageTabContainerMediator where T : PageTabContainerView
{
    /// <summary>
    /// One array of content slots per page, indexed by page number.
    /// </summary>
    protected List<ITabMediator?[]> CreatedPageContent = new();
    private int _tabsCount;
    private int _pageIndex;
    private bool _omitTabSwitch;

    /// <summary>
    /// At least 1, which keeps the divisions by it valid when the view is missing or its page count
    /// is 0.
    /// </summary>
    private int NumPages => Math.Max(1, View?.NumPages ?? 1);

    public override void SetInitData(ViewInitData data)
    {
        if (data is IPageTabContainerInitData p) _pageIndex = p.PageIndex;
        base.SetInitData(data);
    }

    protected override void Init()
    {
        // Must be set before base.Init, whose InitContent looks up templates by this count. The
        // division rounds down: 6 templates on 2 pages give 3 tabs each, and 7 also give 3,
        // leaving the last template out of reach.
        _tabsCount = (View?.TabsContentPrefabs.Length ?? 0) / NumPages;
        base.Init();
        // base.Init has already shown the start tab, so this call only announces the page to the
        // components and must not switch the tab a second time.
        _omitTabSwitch = true;
        try { OnPageSwitch(_pageIndex, true); }
        finally { _omitTabSwitch = false; }
    }

    public int PageIndex
    {
        get => _pageIndex;
        set
        {
            if (!inited)
            {
                _pageIndex = value;
                return;
            }
            if (value < 0 || value >= NumPages) return;
            // The old page goes off first, while CreatedContent still holds its array; after the
            // second call the old tab could no longer be reached to hide it.
            OnPageSwitch(_pageIndex, false);
            OnPageSwitch(value, true);
        }
    }

    public override int GetTabsCount() => _tabsCount;

    /// <summary>
    /// Templates lie in one flat array, page after page: with 3 tabs per page, tab 2 of page 1 is
    /// template 2 + 1 * 3 = 5.
    /// </summary>
    protected override SceneObject? GetTabContentPrefab(int index) =>
        index >= 0 && index < _tabsCount ? base.GetTabContentPrefab(index + _pageIndex * _tabsCount) : null;

    protected override ITabMediator?[] GetCreatedContentArray()
    {
        // Adds empty arrays up to the current page, so opening page 2 first makes three. Returning
        // to a page yields the same array, which is how its contents survive.
        while (CreatedPageContent.Count <= _pageIndex)
            CreatedPageContent.Add(new ITabMediator?[(View?.TabsContentPrefabs.Length ?? 0) / NumPages]);
        return CreatedPageContent[_pageIndex];
    }

    protected override void DestroyContent()
    {
        // Walks every page, since CreatedContent refers to the current one alone.
        foreach (var page in CreatedPageContent)
            foreach (var tab in page) (tab as IMediator)?.Destroy();
        CreatedPageContent.Clear();
    }

    public virtual void SetPageActive(int pageIndex, bool value)
    {
        if (CreatedContent == null) return;
        foreach (var tab in CreatedContent) (tab as IMediator)?.SetActive(value);
    }

    public virtual void NextPage()
    {
        if (_pageIndex + 1 < NumPages) PageIndex = _pageIndex + 1;
    }

    public virtual void PreviousPage()
    {
        if (_pageIndex > 0) PageIndex = _pageIndex - 1;
    }

    protected virtual void OnPageSwitch(int pageIndex, bool value)
    {
        if (value)
        {
            _pageIndex = pageIndex;
            // Points CreatedContent at the new page and hides toggles that have no template there.
            // It has to come before OnTabSwitch below, which creates and shows the tab in that
            // array.
            InitContent();
        }
        if (!_omitTabSwitch) OnTabSwitch(TabIndex, value, true);
        foreach (var c in _components)
            if (c is IPageTabContainerComponent p) p.OnPageSwitch(pageIndex, value);
    }
}

public abstract class TabContainerPopUpMediator<T> : TabContainerMediator<T>, IPopupMediator where T : TabContainerView
{
    [Inject] protected IPopUpManager PopupManager = null!;

    public virtual void HandleBackButton() => Close();

    public virtual void Close() => PopupManager.ClosePopUp(this);
}

public abstract class PageTabContainerPopUpMediator<T> : PageTabContainerMediator<T>, IPopupMediator where T : PageTabContainerView
{
    [Inject] protected IPopUpManager PopupManager = null!;

    /// <summary>
    /// Closes the whole popup from any page; stepping back a page is left to PreviousPage.
    /// </summary>
    public virtual void HandleBackButton() => Close();

    public virtual void Close() => PopupManager.ClosePopUp(this);

    /// <summary>On the first page closes the popup; otherwise goes one page back.</summary>
    public override void PreviousPage()
    {
        if (PageIndex == 0) Close();
        else base.PreviousPage();
    }
}
