/*
 * Checks tab containers, plain and paged, through small mediators that open up protected state to
 * the tests. A container creates a tab's content when that tab is first opened, keeps it, and
 * shows or hides it as the selection moves. In the paged form a few toggles serve several pages,
 * so a content's place in the template array depends on both page and toggle. The templates are
 * built by hand, with the number of contents and of toggles set separately.
 */
using System.Numerics;

namespace Kavrel.Tests.UI;

public class TabContentMediator : TabMediator<TabView>
{
    public bool Destroyed => destroyed;
    /// <summary>
    /// Reads the canvas and not the active state, because a hidden content keeps its object active
    /// and has its canvas switched off.
    /// </summary>
    public bool Shown => UIgo.GetComponent<Canvas>()!.Enabled;
}

public class TestTabsMediator : TabContainerMediator<TabContainerView>
{
    protected override ITabMediator? GetMediatorForContent(SceneObject? template, int tabIndex) =>
        UIManager.CreateUIMediator<TabContentMediator>(template, View!.ContentsParent, null);

    /// <summary>
    /// Gives null for a tab that has no content yet, as well as before the content list exists.
    /// </summary>
    public TabContentMediator? Content(int i) => CreatedContent?[i] as TabContentMediator;
    public List<Toggle> Toggles => Buttons;
}

public class TestPageTabsMediator : PageTabContainerPopUpMediator<PageTabContainerView>
{
    /// <summary>
    /// Collects the contents of all pages as they are made. CreatedContent shows the current page
    /// only, so it could not be used to check contents left on other pages.
    /// </summary>
    public readonly List<TabContentMediator> All = new();

    protected override ITabMediator? GetMediatorForContent(SceneObject? template, int tabIndex)
    {
        var m = UIManager.CreateUIMediator<TabContentMediator>(template, View!.ContentsParent, null);
        if (m != null) All.Add(m);
        return m;
    }

    public TabContentMediator? Content(int i) => CreatedContent?[i] as TabContentMediator;
    public List<Toggle> Toggles => Buttons;
}

public class TabContainerTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// With emptySecond the content at index 1 is null, which stands for a tab without a template.
    /// The toggle for it is still built.
    /// </summary>
    private static SceneObject Template<TView>(int tabs, int toggles, bool emptySecond = false) where TView : TabContainerView, new()
    {
        var root = SceneObject.CreateUI("Tabs", template: true);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(1000, 800);
        var view = root.AddComponent<TView>();
        view.ContentsParent = (RectTransform)SceneObject.CreateUI("Contents", root.Transform).Transform;
        var row = SceneObject.CreateUI("Toggles", root.Transform);
        view.TabTogglesParent = row.Transform;
        for (var i = 0; i < toggles; i++)
        {
            // The toggles are 200 apart and 150 wide, at x = -300, -100 and 100, so they don't
            // overlap and a tap at one's centre can't hit another.
            var t = SceneObject.CreateUI("Toggle" + i, row.Transform);
            ((RectTransform)t.Transform).Set(new(0.5f), new(0.5f), new(0.5f), new Vector2(-300 + 200 * i, 350), new Vector2(150, 60));
            t.AddComponent<Image>();
            // Starts switched off and raises no event, so a toggle found on later was switched on
            // by the container.
            t.AddComponent<Toggle>().SetIsOnWithoutNotify(false);
            SceneObject.CreateUI("Title", t.Transform).AddComponent<UIText>();
        }
        view.TabsContentPrefabs = Enumerable.Range(0, tabs).Select(i =>
        {
            if (emptySecond && i == 1) return null;
            var c = SceneObject.CreateUI("Content" + i, template: true);
            c.AddComponent<TabView>();
            return c;
        }).ToArray();
        return root;
    }

    private TestTabsMediator Tabs(int start, bool emptySecond = false)
    {
        var tabs = _ui.UI.CreateUIMediator<TestTabsMediator>(Template<TabContainerView>(3, 3, emptySecond), _ui.Settings.UIParent, new TabContainerInitData(start));
        Assert.NotNull(tabs);
        return tabs;
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_start_tab_is_clamped_into_the_tabs(int start, int opened)
    {
        var tabs = Tabs(start);
        // A start index past the end opens the last tab (7 becomes 2 of 0 to 2) and a negative one
        // opens the first.
        Assert.Equal(opened, tabs.TabIndex);
        Assert.True(tabs.Content(opened)!.Shown);
        Assert.True(tabs.Toggles[opened].IsOn);
    }

    [Fact]
    public void Tapping_toggles_switches_tabs_and_keeps_each_content_once()
    {
        var tabs = Tabs(0);
        _ui.Host.Frame();
        var first = tabs.Content(0)!;
        _ui.Host.Tap(tabs.Toggles[1]);
        Assert.Equal(1, tabs.TabIndex);
        // The content is hidden, not destroyed, and the same instance comes back when its tab is
        // tapped again below.
        Assert.False(first.Shown);
        Assert.False(tabs.Toggles[0].IsOn);
        Assert.True(tabs.Content(1)!.Shown);
        _ui.Host.Tap(tabs.Toggles[1]); // tapping the current tab keeps it
        Assert.True(tabs.Toggles[1].IsOn);
        _ui.Host.Tap(tabs.Toggles[0]);
        Assert.Same(first, tabs.Content(0));
        Assert.True(first.Shown);
        Assert.False(tabs.Content(1)!.Shown);

        // Unlike the start index, an index out of range set later is not clamped: the change is
        // ignored and tab 0 stays.
        tabs.TabIndex = 5;
        Assert.Equal(0, tabs.TabIndex);
        tabs.SetTabTitle(2, "Third");
        Assert.Equal("Third", tabs.Toggles[2].SceneObject.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void A_toggle_without_a_template_is_hidden()
    {
        var tabs = Tabs(0, emptySecond: true);
        Assert.False(tabs.Toggles[1].SceneObject.ActiveSelf);
        tabs.NextTab(); // tab 1 has no template: nothing is made and the error is logged
        Assert.Null(tabs.Content(1));
        Assert.Contains(_ui.Host.LogSink.Entries, e => e.Message.Contains("Tab content is null"));
    }

    [Fact]
    public void Pages_share_the_toggles_keep_their_contents_and_are_all_destroyed_with_the_popup()
    {
        var template = Template<PageTabContainerView>(6, 2);
        // Six contents over three pages give two tabs a page, which matches the two toggles.
        // GetTabsCount counts the tabs of one page.
        template.GetComponent<PageTabContainerView>()!.NumPages = 3;
        Resources.Register("Prefabs/UI/Popups/TestPageTabs", template);
        var tabs = _ui.Show<TestPageTabsMediator>();
        Assert.Equal(2, tabs.GetTabsCount());
        var page0 = tabs.Content(0)!;

        tabs.NextPage();
        tabs.NextPage();
        tabs.NextPage(); // the last page: nothing
        Assert.Equal(2, tabs.PageIndex);
        // On page 2 the first toggle stands for content 2 * 2 + 0 = 4 and the second for 5. Just
        // the start of the name is compared, so the clone's name may have more after it.
        Assert.StartsWith("Content4", tabs.Content(0)!.UIgo.Name);
        Assert.False(page0.Shown);
        _ui.Host.Tap(tabs.Toggles[1]);
        Assert.StartsWith("Content5", tabs.Content(1)!.UIgo.Name);

        // The toggle position carries over between pages. Position 1 was selected on page 2, so
        // returning to page 0 opens its second content and leaves the first hidden.
        tabs.PageIndex = 0;
        Assert.Same(page0, tabs.Content(0));
        Assert.False(page0.Shown); // the second tab position is the current one
        tabs.TabIndex = 0;
        Assert.True(page0.Shown);

        tabs.PreviousPage(); // on the first page the popup closes
        Assert.Empty(_ui.Popups.OpenPopups);
        Assert.Equal(5, tabs.All.Count); // page 0: two, page 1: one (passed through), page 2: two
        // Closing the popup destroys the contents of other pages and the hidden ones too, not just
        // the one on show.
        Assert.All(tabs.All, m => Assert.True(m.Destroyed));
    }
}
