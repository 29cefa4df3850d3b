/*
 * Builds tweens for the values of transforms, sprite renderers and cameras, and hands them to the
 * factories in Tweens. Each method passes the component as owner along with a static getter and
 * setter that receive it as an object and cast it back; as they capture nothing, no closure is
 * made per tween. The getter runs when the tween starts, unless From gave a start value, and the
 * setter runs on each rendered step. End values are absolute targets, not offsets. The returned
 * tween can still be configured or put in a Sequence before it first runs.
 */
using System.Numerics;

namespace Castellan.Engine;

/// <summary>Ready-made tweens of scene objects' values. Each is linked to its component, so it stops when that is destroyed.</summary>
public static class TweenExtensions
{
    // ---- transform: world and local position ----

    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.Vec3(t, static o => ((Transform)o).Position, static (o, v) => { var t = (Transform)o; t.Position = v; }, end, duration);

    /// <summary>
    /// The setter reads the whole position again on each step and replaces only X, so Y and Z keep
    /// whatever other code or a parallel Y tween wrote meanwhile.
    /// </summary>
    public static Tweener<float> TweenPositionX(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).Position.X, static (o, v) => { var t = (Transform)o; t.Position = t.Position with { X = v }; }, end, duration);

    /// <summary>
    /// Can be joined with TweenPositionX to give each axis its own ease or duration. A
    /// TweenPosition running on the same transform writes this axis too, so the last writer in a
    /// frame wins.
    /// </summary>
    public static Tweener<float> TweenPositionY(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).Position.Y, static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Y = v }; }, end, duration);

    /// <summary>
    /// Writes all three components on each step, which overwrites changes made to any axis while it
    /// runs; use the single-axis variants to leave the others free.
    /// </summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.Vec3(t, static o => ((Transform)o).LocalPosition, static (o, v) => { var t = (Transform)o; t.LocalPosition = v; }, end, duration);

    /// <summary>
    /// Appended in a sequence, a step to 5 followed by one to 8 starts the second from 5, because
    /// its start is read only when it begins.
    /// </summary>
    public static Tweener<float> TweenLocalPositionX(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { X = v }; }, end, duration);

    /// <summary>
    /// X and Z are taken from the current local position at each write, not from the tween's start.
    /// </summary>
    public static Tweener<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Y = v }; }, end, duration);

    /// <summary>
    /// Changes depth alone, so it can run beside the local X and Y tweens.
    /// </summary>
    public static Tweener<float> TweenLocalPositionZ(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).LocalPosition.Z, static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Z = v }; }, end, duration);

    // ---- transform: scale and rotation ----

    public static Tweener<Vector3> TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        Tweens.Vec3(t, static o => ((Transform)o).LocalScale, static (o, v) => { var t = (Transform)o; t.LocalScale = v; }, end, duration);

    /// <summary>Scales all three axes to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenLocalScale(this Transform t, float end, float duration) =>
        t.TweenLocalScale(new Vector3(end), duration);

    /// <summary>
    /// Y and Z scale stay as they are, so the proportions change while it runs.
    /// </summary>
    public static Tweener<float> TweenLocalScaleX(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).LocalScale.X, static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { X = v }; }, end, duration);

    /// <summary>
    /// Joined with an X scale tween, it allows a squash and stretch with different end values per
    /// axis.
    /// </summary>
    public static Tweener<float> TweenLocalScaleY(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).LocalScale.Y, static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { Y = v }; }, end, duration);

    /// <summary>
    /// Writes back the current X and Y scale with the new Z.
    /// </summary>
    public static Tweener<float> TweenLocalScaleZ(this Transform t, float end, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).LocalScale.Z, static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { Z = v }; }, end, duration);

    /// <summary>World rotation about Z, in degrees (no wrapping: 0 to 270 turns three quarters).</summary>
    public static Tweener<float> TweenRotation(this Transform t, float endDegrees, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).Rotation, static (o, v) => { var t = (Transform)o; t.Rotation = v; }, endDegrees, duration);

    /// <summary>
    /// The angle is treated as a plain number: from 350 to 10 it turns back through 340 degrees
    /// rather than forward through 20.
    /// </summary>
    public static Tweener<float> TweenLocalRotation(this Transform t, float endDegrees, float duration) =>
        Tweens.Float(t, static o => ((Transform)o).LocalRotation, static (o, v) => { var t = (Transform)o; t.LocalRotation = v; }, endDegrees, duration);

    /// <summary>The turns about X and Y (<see cref="Transform.LocalTilt"/>), in degrees (no wrapping).</summary>
    public static Tweener<Vector2> TweenLocalTilt(this Transform t, Vector2 endDegrees, float duration) =>
        Tweens.Vec2(t, static o => ((Transform)o).LocalTilt, static (o, v) => { var t = (Transform)o; t.LocalTilt = v; }, endDegrees, duration);

    // ---- sprites and cameras ----

    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color end, float duration) =>
        Tweens.Col(r, static o => ((SpriteRenderer)o).Color, static (o, v) => { var r = (SpriteRenderer)o; r.Color = v; }, end, duration);

    /// <summary>
    /// Recolours from the current colour on each step, so red, green and blue can change during the
    /// fade. TweenColor also writes alpha, and running both on one renderer makes them compete.
    /// </summary>
    public static Tweener<float> TweenAlpha(this SpriteRenderer r, float end, float duration) =>
        Tweens.Float(r, static o => ((SpriteRenderer)o).Color.A, static (o, v) => { var r = (SpriteRenderer)o; r.Color = r.Color.WithAlpha(v); }, end, duration);

    /// <summary>
    /// With the OutQuad ease, half the duration gives a progress of 0.5 * (2 - 0.5) = 0.75, so most
    /// of the zoom happens early.
    /// </summary>
    public static Tweener<float> TweenOrthographicSize(this Camera c, float end, float duration) =>
        Tweens.Float(c, static o => ((Camera)o).OrthographicSize, static (o, v) => { var c = (Camera)o; c.OrthographicSize = v; }, end, duration);

    /// <summary>Kills the tweens made on this component (see <see cref="Tweens.Kill"/>).</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
