/*
 * Checks how mediators are created, bound to a view object, hidden and destroyed. The tests make
 * mediators through the UI manager, from a template path, a held template or an existing scene
 * object, and then compare the scene, the captured log and a journal. ProbeMediator writes that
 * journal as its set-up steps run, so its order shows the order of the steps. Destroyed objects
 * leave the scene on a later frame, so a test has to advance the host before it checks that they
 * are gone.
 */
using System.Numerics;
using Castellan.Engine;

namespace Kavrel.Tests.UI;

public class MediatorTests : IDisposable
{
    private readonly UIFixture _ui = new();

    /// <summary>
    /// The journal is static and outlives a test, while xUnit builds this class anew for each test
    /// case. Replacing it here keeps entries from an earlier test out of the exact sequences
    /// compared below.
    /// </summary>
    public MediatorTests() => ProbeMediator.Journal = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The names of these two classes are the test data. "PausePopupMediator" less eight characters
    /// is "PausePopup", while "OddWindowThing" has fourteen characters and is cut to "OddWin",
    /// which shows that the cut goes by length and not by the word Mediator.
    /// </summary>
    private class PausePopupMediator : Mediator<TestView> { }
    private class OddWindowThing : Mediator<TestView> { }

    [Theory]
    [InlineData(typeof(PausePopupMediator), "Screens/", "Prefabs/UI/Screens/PausePopup")]
    [InlineData(typeof(OddWindowThing), "", "Prefabs/UI/OddWin")]
    public void TemplatePathDropsTheLastEightCharactersOfTheClassName(Type type, string sub, string path)
    {
        // The path is "Prefabs/UI/", then the subfolder as passed with its own trailing slash,
        // then the shortened class name. An empty subfolder adds nothing.
        Assert.Equal(path, _ui.UI.GetMediatorPath(type, sub));
    }

    [Fact]
    public void CreationInjectsThenGivesDataThenRegistersTheViewAndRunsInitBeforeTheAnimation()
    {
        // The template comes from "Prefabs/UI/Screens/Probe", built from the subfolder and the
        // class name. "injected=True" in the data entry shows that dependencies were already there
        // when the data arrived.
        var withData = _ui.UI.CreateUIMediator<ProbeMediator>("Screens/", new Data());
        Assert.NotNull(withData);
        Assert.Equal(new[] { "data injected=True", "init view=True", "animation" }, ProbeMediator.Journal);
        Assert.Same(_ui.Settings.UIParent, withData.UIgo.Transform.Parent);

        ProbeMediator.Journal.Clear();
        // With null data the data step is skipped altogether, so the journal starts at init.
        var plain = _ui.UI.CreateUIMediator<ProbeMediator>("Screens/", null);
        Assert.NotNull(plain);
        Assert.Equal(new[] { "init view=True", "animation" }, ProbeMediator.Journal);

        // a second registration keeps the first view and does not initialise again
        ProbeMediator.Journal.Clear();
        var first = plain.UIgo;
        plain.RegisterView(withData.UIgo);
        Assert.Same(first, plain.UIgo);
        Assert.Empty(ProbeMediator.Journal);

        // an object without the view component: logged, registration goes on
        var bare = SceneObject.CreateUI("bare", _ui.Settings.UIParent);
        // Attaching wraps an existing object and loads no template. Without a TestView on it, init
        // still runs but sees no view, and UIgo is set all the same.
        var m = _ui.UI.AttachUIMediator<ProbeMediator>(bare);
        Assert.Contains("BaseMediator.RegisterView Prefab bareDoes not have component type Kavrel.Tests.UI.TestView", _ui.Host.LogSink.Errors);
        Assert.Equal(new[] { "init view=False", "animation" }, ProbeMediator.Journal);
        Assert.Same(bare, m.UIgo);
    }

    [Fact]
    public void AttachingReplacesTemplateListenersAndDestroyRemovesThemBeforeTheViewGoes()
    {
        var template = (SceneObject)Resources.Load<SceneObject>("Prefabs/UI/Screens/Probe")!;
        var templateCalls = 0;
        // The listener goes on the loaded template before the clone is made, so the counts and the
        // tap below show whether it can still run from the clone.
        template.GetComponent<TestView>()!.Ok.OnClick.AddListener(() => templateCalls++);

        var m = _ui.UI.CreateUIMediator<ProbeMediator>("Screens/", null);
        Assert.NotNull(m);
        var ok = m.UIgo.GetComponent<TestView>()!.Ok;
        Assert.Equal(1, ok.OnClick.ListenerCount); // the template's listener went
        var calls = new List<string>();
        m.AttachOk(() => calls.Add("first"));
        // Attaching to the same button replaces the earlier handler. The count stays at one and
        // the tap runs "second" alone.
        m.AttachOk(() => calls.Add("second"));
        Assert.Equal(1, ok.OnClick.ListenerCount);

        _ui.Host.Tap(ok);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(0, templateCalls);

        _ui.Host.ExpectError("doesn't have Button component");
        // A label has no Button, so nothing can be attached. The mediator logs the object's name
        // and its own class name and does not throw.
        m.AttachByObject(SceneObject.CreateUI("label", m.UIgo.Transform), () => { });
        Assert.Contains("BaseMediator.AttachButtonListener The GameObject : label in ProbeMediator doesn't have Button component", _ui.Host.LogSink.Errors);

        m.Destroy();
        // Read before the next frame on purpose: the listener is removed during Destroy itself,
        // while the view object goes only once a frame has run.
        Assert.Equal(0, ok.OnClick.ListenerCount);
        Assert.True(m.IsDestroyed);
        _ui.Host.Frame();
        Assert.False(m.UIgo.IsAlive);
        m.Destroy(); // nothing the second time
    }

    [Fact]
    public void HidingByCanvasKeepsTheObjectActiveAndSwitchesRaycasters()
    {
        var popup = _ui.Popups.ShowPopUp<PlainPopupMediator>(null);
        Assert.NotNull(popup);
        var go = popup.UIgo;
        var inner = SceneObject.CreateUI("inner", go.Transform);
        // The inner canvas starts disabled, so that Show can be seen to leave its raycaster off
        // and not switch on every raycaster below the popup.
        inner.AddComponent<Canvas>().Enabled = false;
        var innerRay = inner.AddComponent<UIRaycaster>();
        var own = go.GetComponent<UIRaycaster>()!;
        var ok = go.GetComponent<TestView>()!.Ok;

        // Hiding turns off the popup's canvas and the raycasters, but leaves the object active.
        // The button then drops out of the draw list and no longer counts as UI under the pointer.
        popup.Hide();
        Assert.True(go.ActiveInHierarchy);
        Assert.False(go.GetComponent<Canvas>()!.Enabled);
        Assert.False(own.Enabled || innerRay.Enabled);
        Assert.DoesNotContain(UIDrawList.Build(), i => i.Graphic == ok.TargetGraphic);
        Assert.False(EventSystem.IsPointerOverUI(UIFixture.Centre(ok)));

        popup.Show();
        Assert.True(own.Enabled);
        Assert.False(innerRay.Enabled); // its canvas is off
        Assert.True(EventSystem.IsPointerOverUI(UIFixture.Centre(ok)));

        // a view that already has a canvas keeps hiding by its active state
        var m = new PlainPopupMediator();
        // This mediator is built by hand, outside the popup manager, so injection and view
        // registration are done here, in that order.
        _ui.Injector.InjectInto(m);
        var withCanvas = SceneObject.CreateUI("withCanvas", _ui.Settings.PopupParent);
        withCanvas.AddComponent<TestView>();
        // The canvas has to be on the object before RegisterView, since registration is where an
        // existing canvas is noticed and warned about. Hide then switches the object itself off.
        withCanvas.AddComponent<Canvas>();
        m.RegisterView(withCanvas);
        Assert.Contains("<color=aqua>PlainPopupMediator : View already has canvas. (Valid only for GameObjects with multiple views)</color>", _ui.Host.LogSink.Warnings);
        m.Hide();
        Assert.False(withCanvas.ActiveSelf);
    }

    [Fact]
    public void RotationSettersKeepTheOtherAngles()
    {
        var so = SceneObject.CreateUI("v");
        var v = so.AddComponent<View>();
        v.SetRotX(30);
        v.SetRotY(90);
        v.SetRotZ(-90);
        // Each setter changes one axis and keeps the others. The angle set as -90 reads back as
        // 270, the same rotation counted from 0 to 360.
        Assert.Equal(new Vector3(30, 90, 270), MonoBehaviorEnhanced.GetLocalEulerAngles(so.Transform));
        v.SetX(5);
        Assert.Equal(5, so.Transform.LocalPosition.X);
    }
    [Fact]
    public void A_mediator_over_a_held_view_template_gets_a_clone_placed_locally_under_the_parent()
    {
        var template = UIFixture.ViewTemplate("Held");
        ((RectTransform)template.Transform).AnchoredPosition = new Vector2(40, -20);
        // The parent sits 300 to the side so that local and world placement differ. The clone must
        // still read (40, -20), the template's own offset, under this parent.
        var other = (RectTransform)SceneObject.CreateUI("Other", _ui.Settings.UIParent).Transform;
        other.AnchoredPosition = new Vector2(300, 0);

        var m = _ui.UI.CreateUIMediator<ProbeMediator>(template, other, new Data());
        Assert.NotNull(m);
        Assert.Equal(new[] { "data injected=True", "init view=True", "animation" }, ProbeMediator.Journal);
        Assert.NotSame(template, m.UIgo);
        Assert.Same(other, m.UIgo.Transform.Parent);
        Assert.Equal(new Vector2(40, -20), ((RectTransform)m.UIgo.Transform).AnchoredPosition); // local placement kept
        Assert.Equal(0, template.GetComponent<TestView>()!.Ok.OnClick.ListenerCount);   // the template itself is untouched

        // A null parent is allowed and means the UI parent from the settings, whereas a null
        // template below gives a logged error and a null result.
        var byDefault = _ui.UI.CreateUIMediator<ProbeMediator>(template, null, null);
        Assert.NotNull(byDefault);
        Assert.Same(_ui.Settings.UIParent, byDefault.UIgo.Transform.Parent);

        Assert.Null(_ui.UI.CreateUIMediator<ProbeMediator>(null, other, null));
        Assert.Contains("UIManager.ShowUI viewPrefab for " + typeof(ProbeMediator) + " is null", _ui.Host.LogSink.Errors);
    }

    [Fact]
    public void Components_and_plain_templates_are_cloned_fresh_and_a_missing_component_is_reported()
    {
        var badge = SceneObject.CreateUI("Badge", template: true);
        badge.AddComponent<Image>();
        // CreateComponent puts "Prefabs/UI/Components/" before the name it is given, while ShowUI
        // puts only "Prefabs/UI/". That is why the same badge is asked for as "Badges/Badge" and
        // later as "Components/Badges/Badge".
        Resources.Register("Prefabs/UI/Components/Badges/Badge", badge);
        var parent = (RectTransform)SceneObject.CreateUI("Row", _ui.Settings.UIParent).Transform;

        var first = _ui.UI.CreateComponent<Image>(parent, "Badges/Badge");
        var second = _ui.UI.CreateComponent<Image>("Badges/Badge");
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);                                  // loaded anew, never cached
        Assert.Same(parent, first.Transform.Parent);
        Assert.Same(_ui.Settings.UIParent, second.Transform.Parent);    // the default parent
        // The badge carries an Image but no Button, so asking for a Button gives null.
        Assert.Null(_ui.UI.CreateComponent<Button>(parent, "Badges/Badge"));

        var shown = _ui.UI.ShowUI<Image>("Components/Badges/Badge", parent);
        Assert.NotNull(shown);
        Assert.Same(parent, shown.Transform.Parent);
        // Counted after the failed CreateComponent call, so that the difference measures what
        // ShowUI alone logs.
        int errors = _ui.Host.LogSink.Errors.Count();
        Assert.Null(_ui.UI.ShowUI<Button>("Components/Badges/Badge", parent));
        // ShowUI clones before it looks for the component, so after the miss the clone is the
        // parent's last child. It is fetched here because the expected message contains it.
        var clone = parent.Children.Last().SceneObject;
        Assert.Equal(errors + 1, _ui.Host.LogSink.Errors.Count());
        Assert.Equal(string.Format("UIManager.ShowUI There is no {0} script attached on {1} Prefab", typeof(Button), clone), _ui.Host.LogSink.Errors.Last());
    }
}
