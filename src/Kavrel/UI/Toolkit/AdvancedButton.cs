/*
 * Turns pointer events into tweens on the element, with flags and target values taken from a
 * ButtonAnimationData asset; without that asset nothing is animated. Enter, exit, down and up go
 * through PlayIf to PlayAnimation, while a click and the idle loop run as routines that call
 * PlayAnimation for each of their two steps. They all share _currentSequence, so the latest caller
 * wins: an idle step can cut a hover animation, and a hover can cut an idle step.
 */
using System.Collections;
using System.Numerics;

namespace Kavrel;

[Flags]
public enum AnimationFlags
{
    None = 0,
    Color = 1,
    Scale = 2,
    Position = 4,
    Rotation = 8,
    /// <summary>
    /// The sum of the four bits (1 + 2 + 4 + 8); a new flag needs the next free bit, 16, and has to
    /// be added here too.
    /// </summary>
    All = 15,
}

/// <summary>One animated value with its duration and ease.</summary>
[Serializable]
public class AnimationProperty<T>
{
    public T value;
    public float duration;
    public Ease ease;

    public AnimationProperty(T value)
    {
        this.value = value;
        duration = 0.2f;
        ease = Ease.InOutQuad;
    }
}

/// <summary>The four values one animation step drives. <see cref="position"/> is an offset from the rest position.</summary>
[Serializable]
public class AnimationProperties
{
    public AnimationProperty<Color> color = new(new Color(1, 1, 1, 1));
    /// <summary>
    /// An absolute local scale, not a factor on the element's starting scale: (1, 1, 1) brings it
    /// to scale one whatever it had before.
    /// </summary>
    public AnimationProperty<Vector3> scale = new(Vector3.One);
    /// <summary>
    /// Target angles in degrees, absolute like the scale.
    /// </summary>
    public AnimationProperty<Vector3> rotation = new(Vector3.Zero);
    public AnimationProperty<Vector3> position = new(Vector3.Zero);

    /// <summary>The longest of the four durations, whichever are animated.</summary>
    public float GetMaxDuration() => MathF.Max(MathF.Max(color.duration, scale.duration), MathF.Max(rotation.duration, position.duration));
}

/// <summary>How an <see cref="AdvancedButton"/> animates: what to animate on each pointer event and to which values.</summary>
public class ButtonAnimationData : Asset
{
    /// <summary>
    /// None makes the event leave the running animation alone; it does not stop it.
    /// </summary>
    public AnimationFlags animateOnPointerEnter;
    public AnimationFlags animateOnPointerExit;
    public AnimationFlags animateOnPointerDown;
    public AnimationFlags animateOnPointerUp;
    /// <summary>
    /// Selects the values for both the start and the end step of a click.
    /// </summary>
    public AnimationFlags animateOnClick;
    /// <summary>
    /// Applies to both idle steps; None when the component starts means the loop is not started.
    /// </summary>
    public AnimationFlags animateOnNormalLoop;
    public AnimationProperties propertiesOnPointerEnter = new();
    public AnimationProperties propertiesOnPointerExit = new();
    public AnimationProperties propertiesOnPointerDown = new();
    public AnimationProperties propertiesOnPointerUp = new();
    public AnimationProperties propertiesOnStartClick = new();
    public AnimationProperties propertiesOnEndClick = new();
    public AnimationProperties propertiesOnStartNormalLoop = new();
    public AnimationProperties propertiesOnEndNormalLoop = new();
}

/// <summary>
/// Animates its element's image colour, scale, position and rotation on pointer events, plays a two-step
/// animation on a click and, when configured, an endless two-step idle animation. Every step cuts the one that runs.
/// The waits between steps use real time.
/// </summary>
public class AdvancedButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ButtonAnimationData? animationData;
    [NonSerialized] private Image? _image;
    [NonSerialized] private RectTransform? _rectTransform;
    /// <summary>
    /// The click routine in progress, or null when none is running.
    /// </summary>
    [NonSerialized] private Routine? _clickIEnum;
    /// <summary>
    /// The local position at creation. Offsets are added to this and not to the current position,
    /// so repeated or interrupted animations do not make the element drift.
    /// </summary>
    [NonSerialized] private Vector3 _startPosition;
    [NonSerialized] private Sequence? _currentSequence;

    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        _rectTransform = Transform as RectTransform;
        _startPosition = Transform.LocalPosition;
    }

    protected override void Start()
    {
        if (animationData != null && animationData.animateOnNormalLoop != AnimationFlags.None) StartRoutine(NormalLoop());
    }

    /// <summary>
    /// Stops the tweens from writing to an element that is gone.
    /// </summary>
    protected override void OnDestroy() => _currentSequence?.Kill();

    public void OnPointerEnter(PointerEventData e) => PlayIf(animationData?.animateOnPointerEnter, animationData?.propertiesOnPointerEnter);

    public void OnPointerExit(PointerEventData e) => PlayIf(animationData?.animateOnPointerExit, animationData?.propertiesOnPointerExit);

    public void OnPointerDown(PointerEventData e) => PlayIf(animationData?.animateOnPointerDown, animationData?.propertiesOnPointerDown);

    public void OnPointerUp(PointerEventData e) => PlayIf(animationData?.animateOnPointerUp, animationData?.propertiesOnPointerUp);

    public void OnPointerClick(PointerEventData e)
    {
        if (animationData == null || animationData.animateOnClick == AnimationFlags.None) return;
        // A quick second click starts over. Were the first routine left waiting, its end step
        // would cut into the new click's start step.
        if (_clickIEnum != null) StopRoutine(_clickIEnum);
        _clickIEnum = null;
        if (SceneObject.ActiveInHierarchy) _clickIEnum = StartRoutine(Click());
    }

    /// <summary>
    /// A missing asset arrives here as null flags and null properties, and the call then does
    /// nothing.
    /// </summary>
    private void PlayIf(AnimationFlags? flags, AnimationProperties? properties)
    {
        if (flags is { } f && f != AnimationFlags.None && properties != null) PlayAnimation(properties, f);
    }

    /// <summary>
    /// Joins one tween per set flag, so they start together and each keeps its own duration and
    /// ease. The old sequence is killed first, even when no flag then adds a tween, such as Color
    /// alone on an element without an image.
    /// </summary>
    private void PlayAnimation(AnimationProperties properties, AnimationFlags flags)
    {
        if (_currentSequence != null && _currentSequence.IsActive()) _currentSequence.Kill();
        var sequence = Tweens.Sequence();
        _currentSequence = sequence;
        var t = Transform;
        if ((flags & AnimationFlags.Color) != 0 && _image != null)
            sequence.Join(_image.TweenColor(properties.color.value, properties.color.duration).SetEase(properties.color.ease));
        if ((flags & AnimationFlags.Scale) != 0)
            sequence.Join(t.TweenLocalScale(properties.scale.value, properties.scale.duration).SetEase(properties.scale.ease));
        // With a rest position of (10, 20, 0) and an offset of (0, -5, 0), the element moves to
        // (10, 15, 0).
        if ((flags & AnimationFlags.Position) != 0)
            sequence.Join(t.TweenLocalPosition(_startPosition + properties.position.value, properties.position.duration).SetEase(properties.position.ease));
        if ((flags & AnimationFlags.Rotation) != 0)
        {
            // Each of the three angles goes the shortest way round: Z is the turn in the screen's plane, X and Y the tilt.
            var target = properties.rotation.value;
            var z = t.Rotation;
            var tilt = t.LocalTilt;
            // The end angle is the current one plus the turn and may leave the 0 to 360 range:
            // from 350 to 10 the turn is (-340 + 540) % 360 - 180 = 20, so the tween runs to 370
            // and not back through 340 degrees. An exact half turn comes out as -180.
            sequence.Join(t.TweenRotation(z + ShortestTurn(z, target.Z), properties.rotation.duration).SetEase(properties.rotation.ease));
            var tiltEnd = new Vector2(tilt.X + ShortestTurn(tilt.X, target.X), tilt.Y + ShortestTurn(tilt.Y, target.Y));
            sequence.Join(t.TweenLocalTilt(tiltEnd, properties.rotation.duration).SetEase(properties.rotation.ease));
        }
    }

    /// <summary>The turn in degrees, from -180 to 180, that brings <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static float ShortestTurn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    private IEnumerator Click()
    {
        var data = animationData!;
        PlayAnimation(data.propertiesOnStartClick, data.animateOnClick);
        // The wait covers the longest of the four durations, animated or not: a scale of 0.1 s
        // beside the default 0.2 s of the others still waits 0.2 s.
        yield return new WaitRealSeconds(data.propertiesOnStartClick.GetMaxDuration());
        PlayAnimation(data.propertiesOnEndClick, data.animateOnClick);
        yield return new WaitRealSeconds(data.propertiesOnEndClick.GetMaxDuration());
        // Marks the click as finished, so the next one has no routine to stop.
        _clickIEnum = null;
    }

    /// <summary>
    /// Has no exit of its own, and no handle to it is kept. The asset is read once at the start, so
    /// assigning another to animationData later does not change a running loop.
    /// </summary>
    private IEnumerator NormalLoop()
    {
        var data = animationData!;
        while (true)
        {
            PlayAnimation(data.propertiesOnStartNormalLoop, data.animateOnNormalLoop);
            yield return new WaitRealSeconds(data.propertiesOnStartNormalLoop.GetMaxDuration());
            PlayAnimation(data.propertiesOnEndNormalLoop, data.animateOnNormalLoop);
            yield return new WaitRealSeconds(data.propertiesOnEndNormalLoop.GetMaxDuration());
        }
    }
}
