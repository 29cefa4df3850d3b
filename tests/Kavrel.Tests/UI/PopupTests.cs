/*
 * Checks the popup stack: opening with a backdrop and a pop animation, closing by button,
 * backdrop, class or back button, and a close that throws. OpenPopups holds the stack from oldest
 * to newest, and a backdrop has its own entry just below its popup. A close takes the popup off
 * the stack and announces it at once, while an animated popup's object lives on until its fade
 * ends. The tests therefore check the stack right away and the objects after some frames.
 */
using System.Numerics;
using Castellan.Engine;

namespace Kavrel.Tests.UI;

public class PopupTests : IDisposable
{
    private readonly UIFixture _ui = new();

    /// <summary>
    /// The journal is static, so it is replaced before each test to keep earlier "close" entries
    /// out.
    /// </summary>
    public PopupTests() => TestPopupMediator.Journal = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Takes the first sibling of the popup that carries a PopupShadowView, so the result is sure
    /// to be this popup's backdrop only while a single backdrop is open.
    /// </summary>
    private static PopupShadowView Shadow(TestPopupMediator p) =>
        p.UIgo.Transform.Parent!.Children.Select(c => c.SceneObject.GetComponent<PopupShadowView>()).First(v => v != null)!;

    [Fact]
    public void AnAnimatedPopupOpensOverItsBackdropPopsAndSettles()
    {
        // A template scale of 2 shows that the pop works relative to the view's own scale: it
        // peaks at 2.1, which is 1.05 times 2, and settles at 2 and not at 1.
        Resources.Register("Prefabs/UI/Popups/TestPopup", UIFixture.ViewTemplate("TestPopup", scale: 2f));
        var below = _ui.Show<PlainPopupMediator>();
        var popup = _ui.Show<TestPopupMediator>();

        // The plain popup brings no backdrop, so the three entries are the plain popup, the
        // backdrop and the animated popup.
        Assert.Equal(3, _ui.Popups.OpenPopups.Count);
        Assert.IsType<PopupShadowMediator>(_ui.Popups.OpenPopups[1]);
        Assert.Same(popup, _ui.Popups.OpenPopups[2]);
        var shadow = Shadow(popup);
        var parent = _ui.Settings.PopupParent;
        // Drawing order has to match the stack: the backdrop sits directly above the popup below
        // it and directly under its own popup.
        Assert.Equal(popup.UIgo.Transform.GetSiblingIndex() - 1, shadow.Transform.GetSiblingIndex());
        Assert.Equal(below.UIgo.Transform.GetSiblingIndex() + 1, shadow.Transform.GetSiblingIndex());
        Assert.Same(parent, shadow.Transform.Parent);

        var group = popup.UIgo.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        var peak = 0f;
        for (var i = 0; i < 42; i++) // 0.35 s
        {
            _ui.Host.Frame();
            peak = MathF.Max(peak, popup.UIgo.Transform.LocalScale.X);
        }
        Assert.Equal(2.1f, peak, 2);
        Assert.Equal(new Vector3(2, 2, 1), popup.UIgo.Transform.LocalScale);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, shadow.CanvasGroup.Alpha);
    }

    [Fact]
    public void ClosingAnnouncesAtOnceFadesThenDestroysAndTheBackdropLeavesTheStack()
    {
        var popup = _ui.Show<TestPopupMediator>();
        // Longer than the 0.35 seconds in which the opening settles, so the close starts from a
        // finished popup.
        _ui.Host.Seconds(0.4);
        var shadow = Shadow(popup);
        var ok = popup.UIgo.GetComponent<TestView>()!;

        _ui.Host.Tap(ok.CloseButton);
        Assert.Equal(new[] { "close" }, TestPopupMediator.Journal);
        Assert.Equal(new[] { typeof(TestPopupMediator) }, _ui.Closed);
        Assert.True(popup.UIgo.IsAlive); // still fading
        Assert.Empty(_ui.Popups.OpenPopups); // the backdrop went off the stack with its popup's close

        // taps during the fade run nothing: not the popup's buttons, not the backdrop
        _ui.Host.Tap(ok.Ok);
        _ui.Host.Tap(ok.CloseButton);
        _ui.Host.Click(new Vector2(20, 20));
        Assert.Equal(new[] { "close" }, TestPopupMediator.Journal);
        Assert.Single(_ui.Closed);

        // The popup's object goes first. The backdrop is still alive at that moment and follows in
        // a shorter wait of its own.
        _ui.Host.Until("popup gone", () => !popup.UIgo.IsAlive, 40);
        Assert.True(shadow.IsAlive);
        _ui.Host.Until("backdrop gone", () => !shadow.IsAlive, 12);

        // closing again once it is off the stack does nothing
        _ui.Popups.ClosePopUp(popup);
        Assert.Single(_ui.Closed);
    }

    [Fact]
    public void TheBackdropClosesThePopupThroughItsCloseUnlessBlocked()
    {
        var popup = _ui.Show<TestPopupMediator>();
        _ui.Host.Seconds(0.4);
        // While Block is set, a click on the backdrop neither runs the close nor changes the
        // stack. The same click works once it is cleared.
        popup.Block = true;
        _ui.Host.Click(new Vector2(20, 20));
        Assert.Empty(TestPopupMediator.Journal);
        Assert.Contains(popup, _ui.Popups.OpenPopups);

        popup.Block = false;
        _ui.Host.Click(new Vector2(20, 20));
        Assert.Equal(new[] { "close" }, TestPopupMediator.Journal);
        Assert.DoesNotContain(popup, _ui.Popups.OpenPopups);
    }

    [Fact]
    public void ClosingDuringTheOpeningStopsThePopAndFadesFromWhereItWas()
    {
        var popup = _ui.Show<TestPopupMediator>();
        var group = popup.UIgo.GetComponent<CanvasGroup>()!;
        // Six frames are 0.05 seconds, well inside the opening, so alpha is caught strictly
        // between 0 and 1.
        _ui.Host.Frames(6);
        var alpha = group.Alpha;
        Assert.InRange(alpha, 0.01f, 0.99f);
        popup.Close();
        _ui.Host.Frame();
        // The fade starts from the alpha reached so far. A jump to full alpha before fading would
        // fail here.
        Assert.True(group.Alpha <= alpha);
        var scale = popup.UIgo.Transform.LocalScale;
        _ui.Host.Frames(6);
        // The scale is unchanged six frames later, so the pop was stopped and does not run on
        // under the fade.
        Assert.Equal(scale, popup.UIgo.Transform.LocalScale);
        _ui.Host.Until("gone", () => !popup.UIgo.IsAlive, 30);
    }

    [Fact]
    public void ClosingByClassClosesNewestFirstAndTheRestKeepTheirOrder()
    {
        var a = _ui.Show<PlainPopupMediator>();
        var b = _ui.Show<PlainPopupMediator>();
        var t = _ui.Show<TestPopupMediator>();
        var c = _ui.Show<PlainPopupMediator>();
        // The stack is now a, b, backdrop, t, c, which puts the backdrop at index 2.
        var shadow = _ui.Popups.OpenPopups[2];

        _ui.Popups.ClosePopUp(b);
        Assert.Equal(new IPopupMediator[] { a, shadow, t, c }, _ui.Popups.OpenPopups);

        // Closing by class takes c and a and passes over t and its backdrop. With b closed before,
        // the announcements come to three.
        _ui.Popups.ClosePopUp<PlainPopupMediator>();
        Assert.Equal(new IPopupMediator[] { shadow, t }, _ui.Popups.OpenPopups);
        Assert.Equal(new[] { typeof(PlainPopupMediator), typeof(PlainPopupMediator), typeof(PlainPopupMediator) }, _ui.Closed);
        // Plain popups have no fade, so one frame is enough for their objects to go.
        _ui.Host.Frame();
        Assert.False(c.UIgo.IsAlive || a.UIgo.IsAlive);

        // The back button closes the top popup through its own Close, hence the journal entry, and
        // returns true because there was something to close. On an empty stack it returns false.
        Assert.True(_ui.Popups.HandleBackButon());
        Assert.Equal(new[] { "close" }, TestPopupMediator.Journal);
        _ui.Popups.CloseAll();
        Assert.Empty(_ui.Popups.OpenPopups);
        Assert.False(_ui.Popups.HandleBackButon());
    }
    private sealed class BrokenPopupMediator : PopupMediator<TestView>
    {
        /// <summary>
        /// Throws from inside the close, which makes visible which steps come before Destroy and
        /// which after it.
        /// </summary>
        public override void Destroy() => throw new InvalidOperationException("broken close");
    }

    [Fact]
    public void A_failing_close_is_caught_and_warned_in_red_and_the_popup_is_already_off_the_stack()
    {
        Resources.Register("Prefabs/UI/Popups/BrokenPopup", UIFixture.ViewTemplate("BrokenPopup"));
        var below = _ui.Show<PlainPopupMediator>();
        var broken = _ui.Show<BrokenPopupMediator>();

        // The exception is caught by the manager and does not reach this caller. The stack entry
        // is removed before Destroy runs, so a failing popup can't stay on the stack.
        broken.Close();
        Assert.Equal(new IPopupMediator[] { below }, _ui.Popups.OpenPopups);
        Assert.Empty(_ui.Closed);       // the failure came before the announcement
        var warning = Assert.Single(_ui.Host.LogSink.Warnings);
        // Only the two ends of the warning are compared, because the exception's text goes on with
        // a stack trace that varies.
        Assert.StartsWith("<color=red>Kavrel.PopUpManager : System.InvalidOperationException: broken close", warning);
        Assert.EndsWith("</color>", warning);

        _ui.Popups.CloseAll();          // the rest still close
        Assert.Empty(_ui.Popups.OpenPopups);
        Assert.Equal(new[] { typeof(PlainPopupMediator) }, _ui.Closed);
    }
}
