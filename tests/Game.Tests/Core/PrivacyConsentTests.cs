/*
 * Tests the consent controller and its switches on a small hand-built screen instead of the game's
 * own. The constructor assembles canvas, switches, question panel, link row and identifier field,
 * wires them into the controller while the screen is inactive, and then activates it. Tests either
 * tap a switch through the host or call the controller and button directly. Opened addresses are
 * collected in a list.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

public class PrivacyConsentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GDRPController _consent;
    private readonly List<SlidingToggle> _toggles = new();
    private readonly List<string> _opened = new();

    public PrivacyConsentTests()
    {
        UISystem.Install();
        // Link clicks end up in this list instead of opening a browser.
        Application.UrlOpener = _opened.Add;
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRaycaster>();
        var screen = SceneObject.CreateUI("Consent", canvas.Transform);
        ((RectTransform)screen.Transform).Stretch();
        // The switches sit at heights 200, 50 and -100 and are 60 high, so they do not overlap and
        // a tap reaches only one.
        for (var i = 0; i < 3; i++)
        {
            var t = SceneObject.CreateUI($"Toggle{i}", screen.Transform);
            ((RectTransform)t.Transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 200 - i * 150), new(160, 60));
            var track = t.AddComponent<Image>();
            // The track must accept raycasts, or a tap would pass through the switch.
            track.RaycastTarget = true;
            var toggle = t.AddComponent<SlidingToggle>();
            toggle.background = track;
            toggle.handle = (RectTransform)SceneObject.CreateUI("Knob", t.Transform).Transform;
            _toggles.Add(toggle);
        }
        var panel = SceneObject.CreateUI("AreYouSure", screen.Transform);
        var links = (RectTransform)SceneObject.CreateUI("Links", screen.Transform).Transform;
        // The link row is made as a template without a parent. It needs a text for the address and
        // a button for the click, because the rows created from it are checked for both.
        var row = SceneObject.CreateUI("LinkRow", null, template: true);
        SceneObject.CreateUI("Text", row.Transform).AddComponent<UIText>();
        row.AddComponent<Image>().RaycastTarget = true;
        row.AddComponent<Button>();
        var gaidObject = SceneObject.CreateUI("Gaid", screen.Transform);
        screen.SetActive(false); // wired before its hooks run, as a scene would be
        _consent = screen.AddComponent<GDRPController>();
        _consent.slidingToggles = _toggles;
        _consent.areYouSurePanel = panel;
        _consent.GDRPObject = screen;
        _consent.linkPrefab = row;
        _consent.advertisingContentRect = links;
        _consent.analyticsLinks = new() { "https://example.org/privacy" };
        _consent.analyticsContentRect = links;
        _consent.gaid = new() { gaidObject.AddComponent<InputField>() };
        // A known text makes it visible if an empty identifier overwrites the field.
        _consent.gaid[0].Text = "unchanged";
        // The question panel is deliberately switched on, so finding it hidden later proves that
        // the controller closes it. The screen is activated last, when all references are set.
        panel.SetActive(true);
        screen.SetActive(true);
        _host.Frames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ConfirmingWithEverySwitchOnClosesAndWithOneOffAsksAgain()
    {
        Assert.False(_consent.areYouSurePanel!.ActiveSelf);
        // With every switch on, confirming closes the screen without a question. After one is
        // turned off, the same call opens the question and leaves the screen up.
        _consent.CheckToogles();
        Assert.False(_consent.GDRPObject!.ActiveSelf);
        _consent.GDRPObject.SetActive(true);
        _host.Frame();
        _host.Tap(_toggles[1]);
        Assert.False(_toggles[1].isActive);
        Assert.Equal(1, StoredSettings.GetInt(_toggles[1].Key));
        _consent.CheckToogles();
        Assert.True(_consent.areYouSurePanel.ActiveSelf);
        Assert.True(_consent.GDRPObject.ActiveSelf);
    }

    [Fact]
    public void TwoClicksLeaveASwitchOnAndStoreZero()
    {
        _host.Tap(_toggles[0]);
        _host.Tap(_toggles[0]);
        Assert.True(_toggles[0].isActive);
        // The fallback of -1 shows that the second click stored a real 0, the value for a switch
        // that is on.
        Assert.Equal(0, StoredSettings.GetInt(_toggles[0].Key, -1));
        // When on, the knob is anchored to the right edge of the track.
        Assert.Equal(new Vector2(1, 0), _toggles[0].handle!.AnchorMin);
    }

    [Fact]
    public void LinksOpenTheirPageAndAnEmptyIdentifierChangesNothing()
    {
        // The controller fills this container from the row template, so its first child is the row
        // for the only link configured.
        var row = _consent.analyticsContentRect!.GetChild(0);
        Assert.Equal("https://example.org/privacy", row.SceneObject.GetComponentInChildren<UIText>()!.Text);
        row.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(new[] { "https://example.org/privacy" }, _opened);
        Assert.Equal("unchanged", _consent.gaid[0].Text);
    }
}
