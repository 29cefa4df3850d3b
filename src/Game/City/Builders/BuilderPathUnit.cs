/*
 * Moves and animates one builder figure. Movement acts on the figure's own transform, either as
 * one tween sequence along a route or as a routine that walks border cells leg by leg; the walk
 * cycle acts on the sprite's transform, and the work frames swap its sprite. Both animations are
 * lists of actions played by StartSequence. Initialize has to run after Configure and before
 * ChangeUnitState, since it builds those lists. DestroyUnit ends it all and fades the figure out.
 */
using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// The builder figure: walks a route with a tween sequence, walks round a target's border cells while it works,
/// faces where it goes, and plays its walk (squash and hop) and work (hammer frames) animations.
/// </summary>
public class BuilderPathUnit : Component
{
    public const string IdleState = "Idle";
    public const string WalkingState = "Walking";
    public const string BuildingState = "Building";
    public const string NoPointsWarning = "No points or only one point set for object movement.";
    public const float FadeSeconds = 0.2f;
    /// <summary>
    /// Longer than FadeSeconds, so the fade has 0.05 s to spare before the object goes.
    /// </summary>
    public const float DestroyDelaySeconds = 0.25f;
    public const float WalkStepSeconds = 0.1f;
    public const float WalkStretchY = 1.15f;
    public const float WalkSquashX = 0.9f;
    public const float WalkHopHeight = 0.015f;
    /// <summary>The height the walk cycle comes back to between hops.</summary>
    public const float WalkRestHeight = 0f;
    /// <summary>
    /// Rounds of the work frames played at each border cell before the next leg starts.
    /// </summary>
    public const int WorkRoundsPerLeg = 2;

    [SerializeField] private SpriteRenderer? _spriteRenderer;
    [SerializeField] private float _moveTime = 1f;
    [SerializeField] private float _buildingAnimationDelay = 0.1f;
    [SerializeField] private Sprite? _idleSprite;
    [SerializeField] private Sprite[] _buildingAnimationSprites = Array.Empty<Sprite>();
    private Routine? _walkAnimation;
    private Routine? _buildingAnimation;
    private Routine? _movingCoroutine;
    private Routine? _movingPointTo;
    private Action[] _walkActions = Array.Empty<Action>();
    private Action[] _buildingActions = Array.Empty<Action>();
    /// <summary>
    /// The sprite's scale at rest, taken in Initialize and written back whenever the walk cycle
    /// stops.
    /// </summary>
    private Vector2 _spriteScale = Vector2.One;
    private Sequence? _movingSequence;
    private Tween? _legTween;

    /// <summary>Sets what the template carries (the builder template is made from content).</summary>
    public void Configure(SpriteRenderer? spriteRenderer, float moveTime, float buildingAnimationDelay, Sprite? idleSprite, Sprite[] workSprites)
    {
        _spriteRenderer = spriteRenderer;
        _moveTime = moveTime;
        _buildingAnimationDelay = buildingAnimationDelay;
        _idleSprite = idleSprite;
        _buildingAnimationSprites = workSprites ?? Array.Empty<Sprite>();
    }

    public float MoveTime => _moveTime;
    public SpriteRenderer? SpriteRenderer => _spriteRenderer;
    public bool IsWalkAnimating => _walkAnimation is { IsRunning: true };
    public bool IsWorkAnimating => _buildingAnimation is { IsRunning: true };
    public bool IsWalkingAround => _movingCoroutine is { IsRunning: true };
    /// <summary>
    /// The field keeps a finished sequence, so being set is not enough; it must also still be
    /// active.
    /// </summary>
    public bool IsMovingAlongRoute => _movingSequence != null && _movingSequence.IsActive();

    protected override void OnEnable()
    {
        // The figure starts invisible and fades in over FadeSeconds, the counterpart of the fade
        // in DestroyUnit.
        if (_spriteRenderer == null) return;
        _spriteRenderer.Color = _spriteRenderer.Color.WithAlpha(0f);
        _spriteRenderer.TweenAlpha(1f, FadeSeconds);
    }

    protected override void OnDestroy()
    {
        // Without a coroutine manager there are no routines left to stop.
        if (!CoroutineManager.IsInstanced) return;
        StopWalkAnimation();
        StopBuildingAnimation();
    }

    // ---- animation steps ----

    /// <summary>Builds the walk and work steps from the sprite's present scale.</summary>
    public void Initialize()
    {
        var t = _spriteRenderer?.Transform;
        _spriteScale = t == null ? Vector2.One : new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var s = _spriteScale;
        // One cycle is six steps of 0.1 s, 0.6 s in all. At a rest scale of 0.6 the height goes to
        // 0.69 and the width to 0.54, then the sprite hops and each value returns in the same
        // order.
        _walkActions = new Action[]
        {
            () => t?.TweenLocalScaleY(s.Y * WalkStretchY, WalkStepSeconds).SetEase(Ease.Linear),
            () => t?.TweenLocalScaleX(s.X * WalkSquashX, WalkStepSeconds).SetEase(Ease.Linear),
            () => t?.TweenLocalPositionY(WalkHopHeight, WalkStepSeconds).SetEase(Ease.Linear),
            () => t?.TweenLocalScaleY(s.Y, WalkStepSeconds).SetEase(Ease.Linear),
            () => t?.TweenLocalScaleX(s.X, WalkStepSeconds).SetEase(Ease.Linear),
            () => t?.TweenLocalPositionY(WalkRestHeight, WalkStepSeconds).SetEase(Ease.Linear),
        };
        // The idle sprite stands in for a missing work frame, so the three steps and their timing
        // stay the same however many sprites were found.
        _buildingActions = new Action[]
        {
            () => SetSprite(_idleSprite),
            () => SetSprite(_buildingAnimationSprites.Length > 0 ? _buildingAnimationSprites[0] : _idleSprite),
            () => SetSprite(_buildingAnimationSprites.Length > 1 ? _buildingAnimationSprites[1] : _idleSprite),
        };
    }

    private void SetSprite(Sprite? sprite)
    {
        if (_spriteRenderer != null) _spriteRenderer.Sprite = sprite;
    }

    /// <summary>Each step's action, then its delay in game time; after a round, the end of the frame.
    /// <paramref name="count"/> rounds, or endless with -1.</summary>
    private static IEnumerator StartSequence(float[] delays, Action[] actions, int count)
    {
        if (count == 0 || count < -1) yield break;
        var done = 0;
        // One wait object per step, kept for the whole run, so that an endless animation need not
        // make a new one at every step.
        var waits = new WaitSeconds?[actions.Length];
        while (true)
        {
            for (var i = 0; i < actions.Length; i++)
            {
                actions[i]?.Invoke();
                // A step without a delay of its own waits 0 s.
                yield return WaitSeconds.Reuse(ref waits[i], i < delays.Length ? delays[i] : 0f);
            }
            done++;
            yield return WaitEndOfFrame.Instance;
            if (count != -1 && done >= count) yield break;
            // With no steps a round has no waits of its own; this makes an endless run give up a
            // further frame each time.
            if (actions.Length == 0) yield return null;
        }
    }

    public void ChangeUnitState(string state)
    {
        // Walking restarts its cycle from the first step. Building replaces only the work
        // animation and leaves a running walk cycle alone. An unknown state changes nothing.
        switch (state)
        {
            case IdleState:
                StopBuildingAnimation();
                StopWalkAnimation();
                break;
            case WalkingState:
                StopBuildingAnimation();
                StopWalkAnimation();
                StartWalkAnimation();
                break;
            case BuildingState:
                StopBuildingAnimation();
                StartBuildingAnimation(-1);
                break;
        }
    }

    private void StartWalkAnimation()
    {
        StopWalkAnimation();
        SetSprite(_idleSprite);
        var delays = Enumerable.Repeat(WalkStepSeconds, _walkActions.Length).ToArray();
        _walkAnimation = CoroutineManager.Instance.RunCoroutine(StartSequence(delays, _walkActions, -1), this);
    }

    private void StopWalkAnimation()
    {
        // The routine is stopped before the tweens are killed, so that it cannot start another
        // one.
        if (_walkAnimation != null) CityRoutines.Stop(_walkAnimation);
        _walkAnimation = null;
        var t = _spriteRenderer?.Transform;
        if (t == null) return;
        // Kills the tweens on the sprite's transform only; the route and the legs move the
        // figure's own transform and go on.
        Tweens.Kill(t);
        // A step cut off halfway would leave the sprite stretched or squeezed, and the next cycle
        // would begin from there.
        t.LocalScale = new Vector3(_spriteScale.X, _spriteScale.Y, 1f);
    }

    private void StartBuildingAnimation(int rounds)
    {
        StopBuildingAnimation();
        SetSprite(_idleSprite);
        var delays = Enumerable.Repeat(_buildingAnimationDelay, _buildingActions.Length).ToArray();
        _buildingAnimation = CoroutineManager.Instance.RunCoroutine(StartSequence(delays, _buildingActions, rounds), this);
    }

    private void StopBuildingAnimation()
    {
        if (_buildingAnimation != null) CityRoutines.Stop(_buildingAnimation);
        _buildingAnimation = null;
        // Otherwise the hammer frame shown last would stay on.
        SetSprite(_idleSprite);
    }

    // ---- facing ----

    /// <summary>Faces the target: mirrored unless the target lies left of the figure.</summary>
    public void ChangeSpriteRotation(float targetX, float targetY)
    {
        // An equal x counts as not left, so a straight move up or down mirrors the sprite too.
        if (_spriteRenderer != null) _spriteRenderer.FlipX = !(targetX < Transform.Position.X);
    }

    public void ChangeSpriteRotation(float fromX, float fromY, float toX, float toY)
    {
        // Going from x 2 to 5, or from 2 to 2, mirrors the sprite; from 5 to 2 does not.
        if (_spriteRenderer != null) _spriteRenderer.FlipX = !(fromX > toX);
    }

    // ---- movement ----

    /// <summary>Walks the route: to the first point, then point by point, reporting each; <paramref name="onEnd"/> at the end.</summary>
    public void StartMoving(IReadOnlyList<Vector3>? points, Action<Vector3>? onPoint, Action? onEnd, bool loop, int loopCount,
        bool interval, float intervalSeconds)
    {
        // Too short a route still runs the end callback, at once, so a trip goes on to its work or
        // its removal. A movement already running is left as it is.
        if (points == null || points.Count < 2)
        {
            onEnd?.Invoke();
            Log.Warning(NoPointsWarning);
            return;
        }
        // Ends an earlier route or the round of the border cells, which would otherwise pull at
        // the same position.
        StopCurrentMoving();
        var route = points.ToArray();
        var seq = Tweens.Sequence();
        seq.SetEase(Ease.Linear);
        seq.AppendCallback(() => ChangeSpriteRotation(route[0].X, route[0].Y));
        // Brings the figure from where it stands now to the start of the route. A distance divided
        // by the speed gives the seconds, so 3 units at speed 2 take 1.5 s.
        seq.Append(Transform.TweenPosition(route[0], Vector3.Distance(Transform.Position, route[0]) / _moveTime).SetEase(Ease.Linear));
        for (var i = 0; i < route.Length; i++)
        {
            var point = route[i];
            // The first point was reached by the tween above, so its own tween has no length and
            // serves to report it like the others.
            var length = i == 0 ? 0f : Vector3.Distance(point, route[i - 1]);
            // Runs when the sequence gets here, so the facing is worked out from the figure's
            // position at that moment.
            seq.AppendCallback(() => ChangeSpriteRotation(point.X, point.Y));
            seq.Append(Transform.TweenPosition(point, length / _moveTime).SetEase(Ease.Linear));
            seq.AppendCallback(() => onPoint?.Invoke(point));
            if (interval) seq.AppendInterval(intervalSeconds);
        }
        if (onEnd != null) seq.OnComplete(onEnd);
        if (loop) seq.SetLoops(loopCount);
        seq.SetTarget(this);
        _movingSequence = seq;
    }

    /// <summary>Walks round the target's border cells for ever (working at each); the first point reached runs the callback.</summary>
    public void StartMoving(IReadOnlyList<Vector3> xBorder, IReadOnlyList<Vector3> yBorder, Vector3 target, Action? onArrival)
    {
        StopMoving();
        // The lists are copied because the walk shuffles them in place.
        _movingCoroutine = CoroutineManager.Instance.RunCoroutine(WalkAround(xBorder.ToList(), yBorder.ToList(), target, onArrival), this);
    }

    private IEnumerator WalkAround(List<Vector3> xBorder, List<Vector3> yBorder, Vector3 target, Action? onArrival)
    {
        // Taken before the shuffle, so it is the first x border cell as given; with no x cells it
        // is the target itself, which leaves at least one point to walk to.
        var initial = xBorder.Count > 0 ? xBorder[0] : target;
        xBorder.Shuffle();
        yBorder.Shuffle();
        var callback = onArrival;
        while (true)
        {
            // The order is shuffled once and repeats each round: the y cells, the initial point,
            // then the x cells, where that point comes up again. With y cells a, b and x cells c,
            // d, a round could be b, a, c, d, c.
            foreach (var p in yBorder.Append(initial).Concat(xBorder))
            {
                _movingPointTo = CoroutineManager.Instance.RunCoroutine(Leg(p, callback, target), this);
                // Only the first leg carries the callback, so the arrival is reported once.
                callback = null;
                yield return _movingPointTo;
            }
        }
    }

    private IEnumerator Leg(Vector3 point, Action? callback, Vector3 target)
    {
        ChangeSpriteRotation(point.X, point.Y);
        // The last leg may have ended on a hammer frame; the figure walks with its idle sprite.
        SetSprite(_idleSprite);
        var tween = Transform.TweenPosition(point, Vector3.Distance(Transform.Position, point) / _moveTime).SetEase(Ease.Linear);
        _legTween = tween;
        // Waits on the local tween, not on the field, which StopMoving clears.
        yield return new WaitWhile(() => tween.IsActive());
        callback?.Invoke();
        // It walked facing the cell; now it turns to the target to work on it.
        ChangeSpriteRotation(target.X, target.Y);
        StartBuildingAnimation(WorkRoundsPerLeg);
        // The 3 is the number of steps in the work animation: 0.1 * 3 * 2 gives the 0.6 s that two
        // rounds take, and the next leg begins after it.
        yield return new WaitSeconds(_buildingAnimationDelay * 3 * WorkRoundsPerLeg);
    }

    /// <summary>Stops the walk-around loop and its current leg.</summary>
    public void StopMoving()
    {
        // Loop and leg are separate routines and both must stop: a leg left running would take its
        // killed tween for an arrival and start to work.
        if (_movingCoroutine != null) CityRoutines.Stop(_movingCoroutine);
        if (_movingPointTo != null) CityRoutines.Stop(_movingPointTo);
        _movingCoroutine = null;
        _movingPointTo = null;
        _legTween?.Kill();
        _legTween = null;
    }

    /// <summary>Stops the route walk, the walk-around loop and the work animation.</summary>
    public void StopCurrentMoving()
    {
        if (_movingSequence != null && _movingSequence.IsActive()) _movingSequence.Kill();
        _movingSequence = null;
        StopMoving();
        // The walk cycle is not touched, so a new route can follow with the legs still moving.
        StopBuildingAnimation();
    }

    /// <summary>Stops everything, fades out and removes the figure.</summary>
    public void DestroyUnit()
    {
        StopBuildingAnimation();
        StopWalkAnimation();
        StopCurrentMoving();
        // Started after the stops above; the object itself is removed once the fade has had time
        // to finish.
        _spriteRenderer?.TweenAlpha(0f, FadeSeconds);
        Destroy(SceneObject, DestroyDelaySeconds);
    }
}
