using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Screens;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// A player's finger on the battle screen's joystick: it presses the stick's centre and pushes toward a direction,
/// pressing again when the stick let go, and lifts where the stick is.
/// </summary>
internal sealed class StickHand
{
    public bool Held { get; private set; }

    /// <summary>Pushes <paramref name="stick"/> half its width toward <paramref name="direction"/> (a unit vector).</summary>
    public void Push(HeadlessHost host, RectTransform stick, Vector2 direction)
    {
        // A joystick that let go (locked while the tutorial held the armies) needs a new press.
        if (Held && EngineObject.FindObjectOfType<BattleScreenView>()!.JoyStick!.InputVector == Vector2.Zero) Release(host);
        if (!Held) { host.PointerDown(stick.ScreenCenter); Held = true; }
        host.PointerMove(stick.ScreenCenter + direction * stick.WorldRect.Width * 0.5f);
    }

    public void Release(HeadlessHost host)
    {
        if (!Held) return;
        // The failed screen takes the battle screen's place: the finger lifts where it was.
        var view = EngineObject.FindObjectOfType<BattleScreenView>();
        host.PointerUp(view != null ? ScreenPoints.Centre(view.JoyStick!) : Input.MousePosition);
        host.Frame();
        Held = false;
    }
}
