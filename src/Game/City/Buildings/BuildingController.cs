/*
 * Runs one map building from placement to removal: it restores the saved state, drives the
 * construction or upgrade timer, applies finished levels and chooses which action buttons are
 * offered. SetDefs and the injected services must be in place before RegisterView, which finds the
 * definition, sets the save key and hands over to Initialize. From there AcceptBuilding,
 * StartUpgrade or a restored save leads to StartProgress, whose ProgressCoroutine ends either in a
 * direct completion or in a collect icon that waits for a tap. The controller state selects the
 * button list, and the canvas is closed and rebuilt when that list may have changed. The two
 * derived classes at the end differ in the actions they set up.
 */
using System.Collections;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Castellan.Game.Popups;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// The generic base of every building, decoration and prop on the map, over its view component type
/// <typeparamref name="T"/>: construction and upgrade states, the wall-clock timer (a <see cref="BuildingTimer"/>,
/// which keeps its own keys), speed-ups, the free speed-up and instant paths, the completion of a level, and what it
/// keeps in the save file.
///
/// Save keys are the text of the <see cref="BuildingId"/> and the creation number (<see cref="SAVE_KEY"/>) followed
/// by a suffix. Costs are paid when a construction or upgrade starts (all or none); completing or collecting it
/// applies the level's effects only. An upgrade that ended and waits for its collect icon is remembered under
/// <see cref="PendingCollectionSuffix"/> and offered again after a restart.
/// </summary>
public partial class BuildingController<T> : IBuildingController, IBuildingSaveState where T : BuildingView
{
    /// <summary>
    /// These suffixes are part of the stored keys: renaming one leaves existing values unread under
    /// the old name, and a new one must also join the list in DeleteSavedState. With creation
    /// number 3, the level is stored under the building id's text followed by 3CurrentLevel.
    /// </summary>
    public const string IdSuffix = "ID";
    public const string CurrentLevelSuffix = "CurrentLevel";
    public const string StateSuffix = "State";
    public const string IsBuildedSuffix = "IsBuilded";
    public const string PendingCollectionSuffix = "PendingCollection";

    public const float AccelerationAnimationSeconds = 1f;

    /// <summary>
    /// Drawn in RegisterView and empty until then; the building system is addressed with this id,
    /// not with SAVE_KEY.
    /// </summary>
    protected string _id = "";
    public T? View;
    public BuildingDef? BuildingDef;
    public BuildingDefs? BuildingDefs;
    public BuildingInfo BuildingInfo;
    protected readonly List<BuildingAction> _prebuildingActions;
    protected readonly List<BuildingAction> _buildingActions;
    protected readonly List<BuildingAction> _constructionActions;
    public SceneObject? BuildingGameObject { get; set; }
    public Collider2D? BuildingCollider { get; set; }
    public bool inited;
    public bool destroyed;
    /// <summary>
    /// Kept in memory and in the save separately: a change lasts over a restart only after
    /// StoreState.
    /// </summary>
    protected BuildingControllerState _buildingControllerState = BuildingControllerState.NotChosed;
    protected SpeedUpType _currentSpeedUpType;
    protected bool _isBuilded;
    protected bool _inConstruction;
    protected BuildingActionDefs? _buildingActionDefs;
    /// <summary>
    /// Records that the canvas was asked for; it stays true when OpenActionCanvas finds no template
    /// and creates nothing.
    /// </summary>
    protected bool _actionCanvasShown;
    /// <summary>
    /// True from StartProgress until the timer's end, whether or not a progress bar could be
    /// created; AddAcceleration relies on it.
    /// </summary>
    protected bool _progressViewShown;
    protected Routine? _progressCoroutine;
    // The running construction or upgrade timer, or none.
    protected BuildingTimer? _timer;
    /// <summary>
    /// Seconds left at the coroutine's last reading, 0 when no timer runs. Button thresholds and
    /// InstantComplete use this copy instead of asking the timer.
    /// </summary>
    protected long _progressTime;
    protected float _progressFill;
    /// <summary>
    /// Set when the free speed-up is used and cleared on completion or when a move settles it
    /// early.
    /// </summary>
    protected bool _inSpeedUp;
    /// <summary>
    /// Marks the builder's arrival as handled, so that OnBuilderArrived adds the free time once per
    /// use.
    /// </summary>
    protected bool _isUnitGettedBuilding;
    /// <summary>
    /// Decides how a timer ends: true waits for a tap on the collect icon, false applies the
    /// completion at once.
    /// </summary>
    protected bool _enableBuildingCollectButton;
    protected int _number;
    [Inject] public IEventDispatcher EventDispatcher;
    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public GridController _gridController;
    [Inject] public SpeedUpManager _speedUpManager;
    [Inject] public BuildingSettingsDef _buildingSettings;
    [Inject] public BuildingTextsDef _buildingTexts;
    /// <summary>
    /// Set by RegisterView; the timer and the saved values of this building are all addressed
    /// through it.
    /// </summary>
    public string SAVE_KEY = "";

    // A missing binding is reported by the injector; the controller then runs with empty texts and default timings.
    private BuildingTextsDef Texts => _buildingTexts ??= new BuildingTextsDef();
    private BuildingSettingsDef Settings => _buildingSettings ??= new BuildingSettingsDef();

    // The completion waiting for the collect icon's tap, when an upgrade ended by itself.
    private Action? _pendingCollection;

    public BuildingController()
    {
        _prebuildingActions = new List<BuildingAction>();
        _buildingActions = new List<BuildingAction>();
        _constructionActions = new List<BuildingAction>();
        BuildingInfo = new BuildingInfo();
    }

    /// <summary>
    /// RegisterView looks its definition up in BuildingDefs, so this must run first; otherwise
    /// registration logs an error and stops before Initialize.
    /// </summary>
    [Inject]
    public void SetDefs(BuildingActionDefs buildingActionDefs, BuildingDefs buildingDefs)
    {
        _buildingActionDefs = buildingActionDefs;
        BuildingDefs = buildingDefs;
    }

    // ---- interface: simple reads ----

    public Collider2D? GetBuildingCollider() => BuildingCollider;
    /// <summary>
    /// Usable once RegisterView has found a definition. CurrentLevel is an index that starts at 0,
    /// while the number shown to the player is the level's own LevelNumber.
    /// </summary>
    public BuildingLevel GetCurrentLevel() => BuildingDef!.LevelAtOrLast(BuildingInfo.CurrentLevel);
    public SceneObject? GetBuildingGameObject() => BuildingGameObject;
    public bool IsInConstruction() => _inConstruction;
    public BuildingControllerState GetState() => _buildingControllerState;
    public bool IsBuilded() => _isBuilded;
    /// <summary>
    /// The view's id wins; without a view the definition's id is used, and with neither the default
    /// value.
    /// </summary>
    public BuildingId GetBuildingId() => View != null ? View.BuildingId : BuildingDef?.BuildingId ?? default;
    public BuildingType GetBuildingType() => BuildingDef?.BuildingType ?? default;
    public BuildingLevel? GetNextLevel() => BuildingDef?.NextLevelAfter(BuildingInfo.CurrentLevel);
    public bool IsActive() => BuildingGameObject != null && BuildingGameObject.ActiveInHierarchy;
    public BuildingLevel GetLastLevel() => BuildingDef!.LastLevel;
    public float GetProgressFill() => _progressFill;
    public SpeedUpType GetSpeedUpType() => _currentSpeedUpType;
    public string GetId() => _id;
    public long GetProgressTime() => _progressTime;
    public int Number => _number;

    /// <summary>An upgrade has ended and waits for the player's tap on its collect icon.</summary>
    public bool IsCollectionPending => _pendingCollection != null;

    public bool IsActionCanvasShown => _actionCanvasShown;

    public bool IsProgressShown => _progressViewShown;

    /// <summary>The free speed-up was used for the running timer, or its builder is on the way.</summary>
    public bool IsFreeSpeedUpUsed => _timer is { FreeSpeedUpOffered: false };

    public PickableGridTransform? Footprint => View?.PickableTransform;

    public virtual void SetInitData(object? viewInitData) { }

    // ---- registration and restore ----

    public virtual void RegisterView(SceneObject obj, bool buildImmediately, int number)
    {
        // A controller takes one object for its lifetime. The field is filled before the checks
        // below, so a second call is also ignored after a registration that stopped with an error.
        if (BuildingGameObject != null) return;
        BuildingGameObject = obj;
        View = obj.GetComponent<T>();
        if (View == null)
        {
            Log.Error("BuildingMediator.RegisterView Prefab " + obj.Name + "Does not have component type " + typeof(T).Name);
            return;
        }
        BuildingCollider = View.BuildingCollider2D;
        View.OnBuildingStateChanged += OnBuildingViewStateChanged;
        View.OnBuildingClicked += OnBuildingClicked;
        BuildingDef = BuildingDefs?.GetDef(View.BuildingId);
        if (BuildingDef == null || BuildingDef.BuildingLevels.Length == 0)
        {
            Log.Error($"There is no building definition for {View.BuildingId}.");
            return;
        }
        // Must be set before DrawInstanceId and Initialize, which read the save under this key.
        SAVE_KEY = View.BuildingId + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _number = number;
        _id = DrawInstanceId();
        // A building with no stored level starts at index 0.
        BuildingInfo.CurrentLevel = SaveSystem.Load(SAVE_KEY + CurrentLevelSuffix, 0);
        Initialize(buildImmediately);
    }

    /// <summary>
    /// Decorations and props get a new id at each registration; the other types store theirs and
    /// try to reuse it. Needs BuildingDef to be set.
    /// </summary>
    private bool KeepsInstanceId => BuildingDef!.BuildingType is not (BuildingType.Decorative or BuildingType.Props);

    private string DrawInstanceId()
    {
        // A stored id is reused only if it is not empty and no other building holds it. Otherwise
        // a new one is drawn below and replaces the stored one.
        if (KeepsInstanceId && SaveSystem.KeyExists(SAVE_KEY + IdSuffix))
        {
            var stored = SaveSystem.Load(SAVE_KEY + IdSuffix, "");
            if (!string.IsNullOrEmpty(stored) && !_buildingSystem.IsInstanceIdTaken(stored)) return stored;
        }
        string id;
        // Draws again until the building system knows no instance with this id, because the id is
        // what tells two buildings apart there.
        do id = RandomDigits(10);
        while (_buildingSystem.IsInstanceIdTaken(id));
        if (KeepsInstanceId) SaveSystem.Save(SAVE_KEY + IdSuffix, id);
        return id;
    }

    /// <summary>
    /// Builds text, not a number: leading zeros are possible and count, so an id must not be parsed
    /// and formatted again.
    /// </summary>
    private static string RandomDigits(int count)
    {
        var chars = new char[count];
        for (var i = 0; i < count; i++) chars[i] = (char)('0' + GameRandom.Range(0, 10));
        return new string(chars);
    }

    /// <summary>
    /// Picks the starting state from the saved state and the built flag. Built with Upgrading saved
    /// resumes the upgrade; not built with Building saved continues the construction; nothing saved
    /// and buildImmediately false starts placing. Not built with Idle saved, as after a
    /// construction timer that ended before its completion ran, falls to the default branch and is
    /// completed.
    /// </summary>
    protected virtual void Initialize(bool buildImmediately)
    {
        var saved = SaveSystem.Load(SAVE_KEY + StateSuffix, BuildingControllerState.NotChosed);
        var built = SaveSystem.KeyExists(SAVE_KEY + IsBuildedSuffix) && SaveSystem.Load(SAVE_KEY + IsBuildedSuffix, false);
        // Appends to the action lists, so it must run once, and before EnterPrebuilding opens a
        // canvas from them.
        SetupBuildingActions();
        inited = true;

        if (built)
        {
            _isBuilded = true;
            _buildingControllerState = BuildingControllerState.Idle;
            if (saved == BuildingControllerState.Upgrading)
            {
                // The state is Idle in memory, but the save still says Upgrading because
                // StoreState is skipped on this path. Storing Idle here would lose the paid
                // upgrade if the game stopped before the next frame.
                NextFrame(ResumeUpgrade);
                return;
            }
            StoreState();
            // The upgrade's time had run out but its level was not yet applied, so the icon is
            // offered again with the same completion.
            if (SaveSystem.Load(SAVE_KEY + PendingCollectionSuffix, false)) ShowCollectIcon(OnUpgradeCompleted);
            return;
        }

        switch (saved)
        {
            case BuildingControllerState.Building:
                // The costs were paid in AcceptBuilding, so the timer just continues from its
                // stored keys, without selecting the building.
                StartBuilding(GetLevel0().BuildingTime, select: false);
                break;
            // A building placed but never accepted comes back placed: nothing was paid for it.
            case BuildingControllerState.Prebuilding:
            // Shares the branch above: a new building that the player still has to place and
            // accept. With buildImmediately true it takes the default branch instead.
            case BuildingControllerState.NotChosed when !buildImmediately:
                EnterPrebuilding();
                break;
            default:
                // The building is completed without a timer and without charging its costs.
                _buildingControllerState = BuildingControllerState.Idle;
                NextFrame(OnBuildingCompleted);
                break;
        }
    }

    private BuildingLevel GetLevel0() => BuildingDef!.BuildingLevels[0];

    /// <summary>Resumes an upgrade accepted (and paid) before a restart; its timer keys still hold the start.</summary>
    private void ResumeUpgrade()
    {
        if (destroyed) return;
        var next = GetNextLevel();
        // With no further level, or with a state that changed during the waited frame, the timer
        // keys are dropped and the present state is stored, so the next start does not try to
        // resume again.
        if (next == null || _buildingControllerState != BuildingControllerState.Idle)
        {
            BuildingTimer.Delete(SAVE_KEY);
            StoreState();
            return;
        }
        // Goes past StartUpgrade, which would charge the level's costs a second time.
        StartUpgradeProgress(next.BuildingTime, select: false);
        RefreshActionCanvas();
    }

    private void NextFrame(Action action) => CityRoutines.Run(NextFrameRoutine(action));

    /// <summary>
    /// The building can be removed during the waited frame, so the flag is tested after the wait
    /// and not when the action is queued.
    /// </summary>
    private IEnumerator NextFrameRoutine(Action action)
    {
        yield return null;
        if (!destroyed) action();
    }

    // ---- starting, timers, completion ----

    public bool StartUpgrade(bool select)
    {
        // While an upgrade waits for its tap, CurrentLevel is still the old level; starting
        // another one now would pay for the same level again.
        if (_buildingControllerState != BuildingControllerState.Idle || IsCollectionPending) return false;
        if (!_buildingSystem.CanUpgrade(_id)) return false;
        var next = GetNextLevel();
        // Spending comes last and is reached only when a next level exists, so a refused upgrade
        // costs nothing.
        if (next == null || !_buildingSystem.SpendNextLevelCosts(_id)) return false;
        StartUpgradeProgress(next.BuildingTime, select);
        RefreshActionCanvas();
        return true;
    }

    protected void StartBuilding(int seconds, bool select)
    {
        _currentSpeedUpType = SpeedUpType.Building;
        StartProgress(BuildingControllerState.Building, seconds, OnBuildingCompleted);
        if (select) SelectIfFreeSkipAvailable();
        // Has to follow StartProgress: ProgressCoroutine sets this flag to true when it begins and
        // would overwrite an earlier value. With false, the timer's end runs OnBuildingCompleted
        // without a collect icon.
        _enableBuildingCollectButton = false;
    }

    /// <summary>
    /// Starts the timer without checking or charging anything; StartUpgrade has paid just before,
    /// and ResumeUpgrade relies on a payment made before the restart.
    /// </summary>
    protected void StartUpgradeProgress(int seconds, bool select)
    {
        _currentSpeedUpType = SpeedUpType.Building;
        StartProgress(BuildingControllerState.Upgrading, seconds, OnUpgradeCompleted);
        if (select) SelectIfFreeSkipAvailable();
    }

    private void StartProgress(BuildingControllerState state, int seconds, Action completion)
    {
        // An older routine must not go on beside the new one, since both would write the same
        // progress fields and save keys. Clearing the timer also keeps AddAcceleration off the old
        // one.
        CityRoutines.Stop(_progressCoroutine);
        _progressCoroutine = null;
        _timer = null;
        _progressViewShown = true;
        OpenProgressView(state, seconds);
        View?.EnableConstructions(true);
        ShowUpgradeAvailable(false);
        _buildingControllerState = state;
        // Stored before the routine is started, so a restart from here on finds the running state
        // and resumes it.
        StoreState();
        _progressCoroutine = CityRoutines.Run(ProgressCoroutine(seconds, completion));
    }

    /// <summary>
    /// Follows the timer frame by frame until its elapsed time reaches the duration, then clears
    /// the progress state and finishes by tap or directly. Speed-ups do not touch this loop: they
    /// change the timer, and the next reading sees it.
    /// </summary>
    private IEnumerator ProgressCoroutine(int duration, Action completion)
    {
        var timer = BuildingTimer.Load(SAVE_KEY, duration, Clock.UtcNow);
        timer.FollowClock(Clock.UtcNow, 0);
        // Saved at once so that a restart finds this start time instead of beginning anew.
        timer.Save(SAVE_KEY);
        _timer = timer;
        // Starting at 0 means a duration of 0 or less skips the loop and finishes at the end of
        // the frame. A resumed timer that is already over passes through the loop once and ends
        // one frame later.
        double elapsed = 0;
        _progressTime = 0;
        _progressFill = 0;
        _enableBuildingCollectButton = true;
        _inConstruction = true;

        var ran = 0.0; // the game's own time since the previous reading (none within the frame the timer started)
        while (elapsed < duration)
        {
            // Read once per pass so that elapsed time, fill and remaining seconds describe the
            // same moment.
            var now = Clock.UtcNow;
            // The timer is written only when FollowClock reports a change, not on each frame.
            if (timer.FollowClock(now, ran)) timer.Save(SAVE_KEY);
            elapsed = timer.Elapsed(now);
            _progressFill = timer.Fill(now);
            _progressTime = timer.Remaining(now);
            ShowProgress();
            yield return null;
            // Read after the yield, so it is the length of the step that led to this frame, which
            // the next FollowClock call compares with the clock.
            ran = Time.UnscaledDeltaTime;
        }

        yield return new WaitEndOfFrame();
        // A building removed during the wait must neither complete nor write its state back to the
        // save.
        if (destroyed) yield break;
        View?.EnableConstructions(false);
        _timer = null;
        _progressTime = 0;
        _progressFill = 0;
        _inConstruction = false;
        // A later upgrade uses the same SAVE_KEY and would otherwise load this finished timer's
        // start.
        BuildingTimer.Delete(SAVE_KEY);
        _progressViewShown = false;
        CloseProgressView();
        HideActionCanvas(true);
        _buildingControllerState = BuildingControllerState.Idle;
        StoreState();
        _progressCoroutine = null;
        _buildingSystem.DeselectAll();

        // Still true when the time ran out by itself; InstantComplete and OnBuilderArrived clear
        // it, and their endings need no tap.
        if (_enableBuildingCollectButton)
        {
            Log.Info("Collect building");
            // The new level is applied at the tap, so one is added to the present number: with
            // LevelNumber 2 the text receives 3.
            Notify(string.Format(Texts.CollectNotification, BuildingDef!.Label, GetCurrentLevel().LevelNumber + 1));
            // The stored state is already Idle, so this key is what tells a restart that a paid
            // upgrade is still to be collected.
            SaveSystem.Save(SAVE_KEY + PendingCollectionSuffix, true);
            ShowCollectIcon(completion);
        }
        else
        {
            // On the other path CloseCollectIcon plays this effect after the tap; here no icon
            // opens, so it is played directly.
            View?.PlayLevelUpEffect();
            completion();
        }
    }

    /// <summary>Moves the end of the running timer <paramref name="seconds"/> closer (stored at once); with
    /// animation the added time grows over one second and <paramref name="onEnd"/> runs when it has.</summary>
    protected void AddAcceleration(float seconds, bool animate, Action? onEnd)
    {
        // Without a running timer nothing is added and onEnd is not called. Nor is it called when
        // animate is false, so a caller that needs the callback must animate.
        var timer = _timer;
        if (!_progressViewShown || timer == null) return;
        timer.AddAcceleration(seconds, growing: animate);
        timer.Save(SAVE_KEY);
        if (animate) CityRoutines.Run(AccelerationAnimation(timer, seconds, onEnd));
    }

    /// <summary>
    /// Lowers GrowingAcceleration in step with the time passed. For 300 seconds and frames of 0.25
    /// s the target goes 75, 150, 225, 300 and each frame takes off 75. The timer is passed in
    /// because the field _timer becomes null if the countdown ends meanwhile.
    /// </summary>
    private IEnumerator AccelerationAnimation(BuildingTimer timer, float seconds, Action? onEnd)
    {
        var t = 0f;
        var grown = 0f;
        while (t < AccelerationAnimationSeconds)
        {
            yield return null;
            t += Time.DeltaTime;
            // After a removal the loop only lets its second run out; the time was already advanced
            // above, so it still ends.
            if (destroyed) continue;
            var target = seconds * Math.Clamp(t / AccelerationAnimationSeconds, 0f, 1f);
            // Takes off just this animation's share since the last frame, so two that overlap on
            // one timer do not undo each other. The lower limit of 0 absorbs rounding.
            timer.GrowingAcceleration = Math.Max(0f, timer.GrowingAcceleration - (target - grown));
            grown = target;
        }
        if (!destroyed) onEnd?.Invoke();
    }

    /// <summary>
    /// Reached from the timer's end, from AcceptBuilding when level 0 takes no time, and from
    /// Initialize. These callers have already set the state to Idle, so the refreshed canvas shows
    /// the idle buttons.
    /// </summary>
    protected virtual void OnBuildingCompleted()
    {
        _isBuilded = true;
        _inSpeedUp = false;
        _isUnitGettedBuilding = false;
        var type = GetBuildingType();
        // Only these two types apply a first level and announce it; other types just become built.
        if (type is BuildingType.Economic or BuildingType.Military)
        {
            _buildingSystem.ApplyFirstLevel(_id);
            EventDispatcher.DispatchEvent(new BuildingLevelChangedEvent(GetBuildingId(), type, GetCurrentLevel().LevelNumber));
            EventDispatcher.DispatchEvent(new BuildingBuildedEvent(GetBuildingId(), type));
        }
        RefreshActionCanvas();
        _buildingSystem.RemoveBuilderPath(_id);
        // Until this is saved, a restart with Idle stored takes Initialize's default branch and
        // completes the building again.
        SaveSystem.Save(SAVE_KEY + IsBuildedSuffix, true);
    }

    protected virtual void OnUpgradeCompleted()
    {
        _inSpeedUp = false;
        _isUnitGettedBuilding = false;
        // Called before the increment, while GetNextLevel still returns the level just finished;
        // afterwards it would return the one beyond. The event below needs the raised level and so
        // comes after it.
        _buildingSystem.ApplyNextLevel(_id);
        BuildingInfo.CurrentLevel++;
        EventDispatcher.DispatchEvent(new BuildingLevelChangedEvent(GetBuildingId(), GetBuildingType(), GetCurrentLevel().LevelNumber));
        RefreshActionCanvas();
        _buildingSystem.RemoveBuilderPath(_id);
        SaveSystem.Save(SAVE_KEY + CurrentLevelSuffix, BuildingInfo.CurrentLevel);
    }

    public bool InstantUpgrade(bool refreshCanvas)
    {
        // Refused while a collection is pending, because that upgrade has not raised CurrentLevel
        // yet and both would count from the same level.
        if (_buildingControllerState != BuildingControllerState.Idle || IsCollectionPending) return false;
        if (!_buildingSystem.CanInstantUpgrade(_id)) return false;
        // Payment is the last condition, so the level is raised and saved only once it has
        // succeeded.
        if (!_buildingSystem.PayInstantUpgrade(_id)) return false;
        BuildingInfo.CurrentLevel++;
        SaveSystem.Save(SAVE_KEY + CurrentLevelSuffix, BuildingInfo.CurrentLevel);
        EventDispatcher.DispatchEvent(new BuildingLevelChangedEvent(GetBuildingId(), GetBuildingType(), GetCurrentLevel().LevelNumber));
        Log.Info("Instant upgrade");
        if (refreshCanvas) RefreshActionCanvas();
        View?.PlayLevelUpEffect();
        return true;
    }

    public bool UseSpeedUp(SpeedUpType type, SpeedUpId id, int count)
    {
        if (_buildingControllerState is not (BuildingControllerState.Building or BuildingControllerState.Upgrading)) return false;
        if (!_speedUpManager.CanUseSpeedUp(type, id, count)) return false;
        AddAcceleration(_speedUpManager.GetSpeedUpDuration(type, id, count), false, null);
        // This method does not reduce the player's stock itself; it reports what was used through
        // this event.
        EventDispatcher.DispatchEvent(new SpendSpeedUpEvent(type, id, count));
        RefreshActionCanvas();
        return true;
    }

    /// <summary>Pays the premium price of the remaining time and ends the timer; the level then applies by itself.</summary>
    public bool InstantComplete()
    {
        if (_buildingControllerState is BuildingControllerState.Building or BuildingControllerState.Upgrading
            && _buildingSystem.CanAffordInstantComplete(_id)
            && _buildingSystem.PayInstantComplete(_id))
        {
            // Adding exactly the seconds left, for example 90 with 90 remaining, brings the timer
            // to its end, and ProgressCoroutine then finishes as usual.
            AddAcceleration(_progressTime, false, null);
            RefreshActionCanvas();
            // Makes that finish apply the level directly, without a collect icon.
            _enableBuildingCollectButton = false;
            Log.Info("Instant complete building");
            return true;
        }
        Notify(Texts.NotEnoughResourcesForInstant);
        return false;
    }

    /// <summary>The free speed-up button: sends a builder, whose arrival adds the free skip time. The use is stored
    /// when the builder arrives (a restart before that offers it again); when no builder can go it is spent at once.</summary>
    public void UseFreeSpeedUp()
    {
        var timer = _timer;
        if (timer == null || !timer.FreeSpeedUpOffered) return;
        // Lets FinishFreeSpeedUpOnMove recognise a free speed-up in progress if the building is
        // moved before the builder arrives.
        _inSpeedUp = true;
        _isUnitGettedBuilding = false;
        var area = Footprint?.Area ?? default;
        if (_buildingSystem.SendBuilderForFreeSkip(_id, area, OnBuilderArrived))
        {
            timer.FreeSpeedUpUnderWay = true;
        }
        else
        {
            timer.FreeSpeedUpUsed = true;
            timer.Save(SAVE_KEY);
        }
        EventDispatcher.DispatchEvent(new UseFreeSpeedUpEvent(GetBuildingId()));
        EventDispatcher.DispatchEvent(new AddGameCharacteristicValueEvent(StatisticType.CountOfUsingBuilder, typeof(long), 1L));
        // The refresh closes the canvas this button belongs to, so it waits until the press has
        // been handled.
        NextFrame(RefreshActionCanvas);
    }

    public virtual void OnBuilderArrived()
    {
        // A move can settle the arrival early, and a builder's own arrival after that must not add
        // the time again.
        if (_isUnitGettedBuilding) return;
        _enableBuildingCollectButton = false;
        if (_timer != null)
        {
            // Not saved here: AddAcceleration below saves the timer, so the use and the added time
            // reach the save together.
            _timer.FreeSpeedUpUnderWay = false;
            _timer.FreeSpeedUpUsed = true;
        }
        var freeSkip = Settings.FreeSkipTime;
        var remaining = _progressTime;
        // The notice depends on whether time is left afterwards and appears when the animation
        // ends. With a free skip of 300, 500 seconds remaining leave 200 and give the speed-up
        // notice; exactly 300 leave none and give the level notice.
        AddAcceleration(freeSkip, true, remaining > freeSkip ? ShowFreeSpeedUpNotification : ShowLevelNotification);
        _isUnitGettedBuilding = true;
        EventDispatcher.DispatchEvent(new BuilderUnitGetBuildingEvent(GetBuildingId()));
    }

    public void FinishFreeSpeedUpOnMove()
    {
        // The builder was sent to the old place, so its path is removed and the arrival is counted
        // at once. If it had already arrived, only the path and the flag are cleared.
        if (!_inSpeedUp || BuildingDef is not { CanBeMoved: true }) return;
        _buildingSystem.RemoveBuilderPath(_id);
        if (!_isUnitGettedBuilding) OnBuilderArrived();
        _inSpeedUp = false;
    }

    // ---- prebuilding, accept and decline ----

    protected void EnterPrebuilding()
    {
        // Set before SelectSelf, because the reaction to the view's selection checks it. That
        // reaction opens no canvas in this state, so the canvas is shown explicitly below.
        _buildingControllerState = BuildingControllerState.Prebuilding;
        StoreState();
        _gridController.ShowGrid();
        SelectSelf();
        ShowActionCanvas(true);
    }

    /// <summary>The accept button: refused while the building stands on cells it cannot take (dropped on another
    /// building or off the map: the red preview shows where, a notice says what to do) and when the kind's limit is
    /// reached; pays level 0 (all or none), then builds at once or starts the construction timer.</summary>
    public void AcceptBuilding()
    {
        if (_buildingControllerState != BuildingControllerState.Prebuilding) return;
        // A building already marked as placed, or one without a footprint, passes this check.
        if (Footprint is { Placed: false } footprint && !_gridController.CanBePlaced(footprint))
        {
            if (Texts.CannotPlaceHere.Length > 0) Notify(Texts.CannotPlaceHere);
            return;
        }
        if (!_buildingSystem.IsWithinLimitToAccept(_id))
        {
            Notify(Texts.AtLimit);
            return;
        }
        // The last check, so a building refused for its place or the limit has cost nothing.
        if (!_buildingSystem.SpendFirstLevelCosts(_id))
        {
            Notify(Texts.NotEnoughResourcesToBuild);
            return;
        }
        if (GetCurrentLevel().BuildingTime <= 0)
        {
            // Set before the completion, which refreshes the canvas and would otherwise show the
            // accept and decline buttons again.
            _buildingControllerState = BuildingControllerState.Idle;
            OnBuildingCompleted();
            StoreState();
        }
        else
        {
            StartBuilding(GetLevel0().BuildingTime, select: true);
        }
        // The open canvas still holds the placing buttons; it is rebuilt for the state just
        // entered.
        RefreshActionCanvas();
        EventDispatcher.DispatchEvent(new BuildingAcceptedEvent(GetBuildingId()));
    }

    /// <summary>The decline button (or deselection while placing): the building is removed.</summary>
    public void DeclineBuilding()
    {
        // Read first because the event goes out when the building has already been removed.
        var id = GetBuildingId();
        _buildingSystem.DestroyBuilding(_id, true);
        EventDispatcher.DispatchEvent(new BuildingDeclinedEvent(id));
    }

    // ---- actions ----

    protected virtual void SetupBuildingActions()
    {
        // The same object goes into both lists, so a highlight or block set on it shows in the
        // idle and the construction buttons alike. The order of adding is the order of the
        // buttons.
        var info = new BuildingAction(BuildingActionType.Information, ShowBuildingInfo);
        _buildingActions.Add(info);
        _constructionActions.Add(info);
        _constructionActions.Add(new BuildingAction(BuildingActionType.TimeBoost, OpenTimeBoost));
        _constructionActions.Add(new BuildingAction(BuildingActionType.InstantUpgrade, () => InstantComplete()));
        SetupPrebuildingActions();
    }

    protected virtual void SetupPrebuildingActions()
    {
        _prebuildingActions.Add(new BuildingAction(BuildingActionType.DeclineBuildingAction, DeclineBuilding));
        _prebuildingActions.Add(new BuildingAction(BuildingActionType.ApplyBuildingAction, AcceptBuilding));
    }

    /// <summary>
    /// Appends at the end of the idle buttons. SetupBuildingActions adds no upgrade by itself, so a
    /// kind that offers one has to call this.
    /// </summary>
    protected void AddUpgradeAction() => _buildingActions.Add(new BuildingAction(BuildingActionType.Upgrade, RequestUpgrade));
    protected void AddBuildingAction(BuildingAction action) => _buildingActions.Add(action);
    protected void AddConstructionAction(BuildingAction action) => _constructionActions.Add(action);
    protected void AddPrebuildingAction(BuildingAction action) => _prebuildingActions.Add(action);

    public IReadOnlyList<BuildingAction> BuildingActions => _buildingActions;
    public IReadOnlyList<BuildingAction> ConstructionActions => _constructionActions;
    public IReadOnlyList<BuildingAction> PrebuildingActions => _prebuildingActions;

    /// <summary>
    /// Searches the idle, construction and placing lists in that order and returns the first match,
    /// or null. Separate objects of the same type in a later list are not reached.
    /// </summary>
    private BuildingAction? FindAction(BuildingActionType type) =>
        _buildingActions.Find(a => a.BuildingActionType == type)
        ?? _constructionActions.Find(a => a.BuildingActionType == type)
        ?? _prebuildingActions.Find(a => a.BuildingActionType == type);

    /// <summary>
    /// The flag is read when the canvas creates its buttons, so an open canvas shows the change
    /// only after RefreshActionCanvas.
    /// </summary>
    public void SelectAction(BuildingActionType type, bool select)
    {
        var a = FindAction(type);
        if (a != null) a.Select = select;
    }

    public void BlockAction(BuildingActionType type, bool block)
    {
        var a = FindAction(type);
        if (a != null) a.Block = block;
    }

    /// <summary>
    /// Looks in the idle actions alone, unlike SelectAction and BlockAction; a type found just in
    /// the construction or placing list is logged and not run.
    /// </summary>
    public void InvokeAction(BuildingActionType type)
    {
        var a = _buildingActions.Find(x => x.BuildingActionType == type);
        if (a == null)
        {
            Log.Info("The building does not contain such action.");
            return;
        }
        a.Action();
    }

    private PopupInitData BasePopupData()
    {
        var data = new PopupInitData();
        data.Add(PopupInitData.Keys.ID, _id);
        data.Add(PopupInitData.Keys.Label, BuildingDef?.Label ?? "");
        // The sprite key is absent when the definition has none, so a reader of this data must
        // allow for that.
        if (BuildingDef?.BuildingSprite != null) data.Add(PopupInitData.Keys.Sprite, BuildingDef.BuildingSprite);
        return data;
    }

    private LockCameraOnBuildingEvent LockCameraEvent()
    {
        // Aims at the collider's centre, then at the object's position, then at the map origin.
        // BuildingDef must be set.
        var c = BuildingCollider?.Bounds.Center ?? BuildingGameObject?.Transform.Position ?? System.Numerics.Vector3.Zero;
        return new LockCameraOnBuildingEvent(_id, BuildingDef!, new System.Numerics.Vector2(c.X, c.Y), BuildingDef!.CameraFocusSize);
    }

    /// <summary>The upgrade button: asks for the upgrade popup and locks the camera on the building.</summary>
    protected virtual void RequestUpgrade()
    {
        // Nothing is paid and no state changes here; StartUpgrade does both.
        var data = BasePopupData();
        HideButtonsPanel();
        EventDispatcher.DispatchEvent(new UpgradeRequestEvent(data));
        EventDispatcher.DispatchEvent(LockCameraEvent());
    }

    /// <summary>The information button: asks for the info popup and locks the camera on the building.</summary>
    protected virtual void ShowBuildingInfo()
    {
        var data = BasePopupData();
        data.Add(PopupInitData.Keys.Description, BuildingDef?.LongDescription ?? "");
        data.Add(PopupInitData.Keys.CurrentBuildingLevel, GetCurrentLevel());
        data.Add(PopupInitData.Keys.LastBuildingLevel, GetLastLevel());
        HideButtonsPanel();
        EventDispatcher.DispatchEvent(new BuildingInfoEvent(data));
        EventDispatcher.DispatchEvent(LockCameraEvent());
    }

    /// <summary>The time boost button: asks for the time boost popup (the camera stays).</summary>
    protected virtual void OpenTimeBoost()
    {
        var data = BasePopupData();
        data.Add(PopupInitData.Keys.SpeedUpType, _currentSpeedUpType);
        EventDispatcher.DispatchEvent(new TimeBoostEvent(data));
    }

    /// <summary>Hides the open canvas's buttons while a popup opens (the canvas view does the drawing).</summary>
    protected virtual void HideButtonsPanel() => _actionCanvas?.EnableButtonsPanel(false);

    /// <summary>The buttons the action canvas shows now, in order, with the text of each (the instant price).</summary>
    public List<(BuildingActionType Type, BuildingAction Action, string Text)> GetCanvasButtons()
    {
        // Builds a new list for the present state; NotChosed yields an empty one. The action
        // objects inside are shared with the controller, apart from the free speed-up made below.
        var list = new List<(BuildingActionType, BuildingAction, string)>();
        switch (_buildingControllerState)
        {
            case BuildingControllerState.Building or BuildingControllerState.Upgrading:
                foreach (var a in _constructionActions)
                {
                    if (a.BuildingActionType == BuildingActionType.TimeBoost)
                    {
                        // While the free speed-up can be used it takes the place of the time boost
                        // button and copies its flags, so it is highlighted or blocked through the
                        // TimeBoost type.
                        if (!IsFreeSpeedUpUsed && _buildingSystem.IsFreeSkipAvailable())
                            list.Add((BuildingActionType.FreeSpeedUp, new BuildingAction(BuildingActionType.FreeSpeedUp, UseFreeSpeedUp) { Select = a.Select, Block = a.Block }, ""));
                        else if (_progressTime >= 3) list.Add((a.BuildingActionType, a, ""));
                    }
                    else if (a.BuildingActionType == BuildingActionType.InstantUpgrade)
                    {
                        // The limits differ by one second: with 3 seconds left the time boost is
                        // still offered but this button is not, with 4 both are.
                        if (_progressTime > 3)
                            list.Add((a.BuildingActionType, a, _buildingSystem.GetInstantCompletePrice(_id).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    }
                    else list.Add((a.BuildingActionType, a, ""));
                }
                break;
            case BuildingControllerState.Idle:
                foreach (var a in _buildingActions)
                {
                    // a finished upgrade is collected before the next one is offered
                    if (a.BuildingActionType == BuildingActionType.Upgrade && IsCollectionPending) continue;
                    list.Add((a.BuildingActionType, a, ""));
                }
                break;
            case BuildingControllerState.Prebuilding:
                foreach (var a in _prebuildingActions) list.Add((a.BuildingActionType, a, ""));
                break;
        }
        return list;
    }

    // ---- canvas, selection, notices (the world-space views draw these) ----

    public virtual void ShowActionCanvas(bool animate)
    {
        if (_actionCanvasShown) return;
        // The static switch hides the actions during construction only; an upgrade still opens its
        // canvas.
        if (_buildingControllerState == BuildingControllerState.Building && BuildingView.s_HideBuildingActions) return;
        _actionCanvasShown = true;
        OpenActionCanvas(animate);
    }

    public virtual void HideActionCanvas(bool animate)
    {
        _actionCanvasShown = false;
        CloseActionCanvas(animate);
    }

    public void RefreshActionCanvas()
    {
        // The buttons are fixed when the canvas opens, so a change of state or price options needs
        // a rebuild. A closed canvas stays closed, and the swap is not animated.
        if (!_actionCanvasShown) return;
        HideActionCanvas(false);
        ShowActionCanvas(false);
    }

    public virtual void RefreshCanvasTexts() => SetCanvasTexts();

    public virtual void SetFocusLabelSize(FocusLabelType type) => ScaleCanvasLabel(type);

    public void SelectSelf()
    {
        if (BuildingCollider != null) _buildingSystem.SelectBuilding(BuildingCollider);
    }

    protected void SelectIfFreeSkipAvailable()
    {
        // Selecting the building opens its canvas, where the free speed-up button can then be
        // seen.
        if (_buildingSystem.IsFreeSkipAvailable()) SelectSelf();
    }

    public void ShowUpgradeAvailable(bool show) => View?.ShowUpgradeIndicator(show);

    /// <summary>Offers the collect icon; its tap (<see cref="CollectPendingUpgrade"/>) runs the completion.</summary>
    protected virtual void ShowCollectIcon(Action completion)
    {
        // Set before the icon opens and kept even when there is no icon template; upgrades stay
        // refused until CollectPendingUpgrade runs. The completion itself is not saved, just the
        // key that ProgressCoroutine writes.
        _pendingCollection = completion;
        ShowUpgradeAvailable(false);
        OpenCollectIcon();
        // the finished upgrade glows until it is collected (also when it is offered again after a restart)
        View?.PlayLoopLightEffect();
    }

    /// <summary>The collect icon's tap: applies the finished upgrade.</summary>
    public bool CollectPendingUpgrade()
    {
        var completion = _pendingCollection;
        if (completion == null) return false;
        // Cleared before the completion runs: a second tap then returns false, and the canvas
        // refresh inside the completion can offer the next upgrade.
        _pendingCollection = null;
        SaveSystem.DeleteKey(SAVE_KEY + PendingCollectionSuffix);
        completion();
        CloseCollectIcon();
        // Comes after the completion so that the notice names the new level.
        ShowLevelNotification();
        return true;
    }

    /// <summary>The text of the level notice ("等级{0}") shown after a level applies.</summary>
    public string LevelNotificationText => string.Format(Texts.LevelNotification, GetCurrentLevel().LevelNumber);

    /// <summary>The text of the free speed-up notice, in whole minutes.</summary>
    public string FreeSpeedUpNotificationText => string.Format(Texts.FreeSpeedUpNotification, Settings.FreeSkipTime / 60);

    /// <summary>
    /// Raised with the notice's text before its view is opened, and also when no view can be
    /// created.
    /// </summary>
    public event Action<string>? NoticeShown;

    protected virtual void ShowLevelNotification()
    {
        NoticeShown?.Invoke(LevelNotificationText);
        OpenLevelNotice();
    }

    protected virtual void ShowFreeSpeedUpNotification()
    {
        NoticeShown?.Invoke(FreeSpeedUpNotificationText);
        OpenSpeedUpNotice();
    }

    protected void Notify(string text) => EventDispatcher.DispatchEvent(new TopNotificationEvent(text, Texts.NotificationSeconds));

    // ---- view reactions ----

    protected virtual void OnBuildingViewStateChanged(BuildingViewState state)
    {
        var prebuilding = _buildingControllerState == BuildingControllerState.Prebuilding;
        ColourArrows(state);
        switch (state)
        {
            case BuildingViewState.Selected or BuildingViewState.MoveEnded:
                // While placing, the canvas opened by EnterPrebuilding stays up through selecting
                // and dragging. Otherwise it is hidden when a move starts and shown again when it
                // ends.
                if (!prebuilding) ShowActionCanvas(true);
                break;
            case BuildingViewState.MoveStarted:
                if (!prebuilding)
                {
                    HideActionCanvas(true);
                    FinishFreeSpeedUpOnMove();
                }
                break;
            case BuildingViewState.Deselected:
                // Deselecting a building that was never accepted removes it; AcceptBuilding leaves
                // this state, so afterwards deselecting just hides the canvas.
                if (prebuilding) DeclineBuilding();
                else HideActionCanvas(true);
                break;
        }
    }

    protected virtual void OnBuildingClicked() { }

    // ---- removal ----

    public virtual void Destroy()
    {
        // Stops the price and progress routines, which would otherwise work on a removed object.
        // Waiting callbacks check the destroyed flag instead. The save keys stay; DeleteSavedState
        // removes them.
        StopInstantPriceRefresh();
        CityRoutines.Stop(_progressCoroutine);
        _progressCoroutine = null;
        if (BuildingGameObject != null) EngineObject.Destroy(BuildingGameObject);
        destroyed = true;
    }

    public void DeleteSavedState()
    {
        // Before RegisterView has set the key, this controller has nothing stored.
        if (string.IsNullOrEmpty(SAVE_KEY)) return;
        // Must name each suffix this class saves under, or a later building with the same key
        // would read what is left over.
        foreach (var suffix in new[] { IdSuffix, CurrentLevelSuffix, StateSuffix, IsBuildedSuffix, PendingCollectionSuffix })
            SaveSystem.DeleteKey(SAVE_KEY + suffix);
        BuildingTimer.Delete(SAVE_KEY);
    }

    private void StoreState() => SaveSystem.Save(SAVE_KEY + StateSuffix, _buildingControllerState);
}

/// <summary>The plain building kind: the generic behaviour with the standard view.</summary>
public class DefaultController : BuildingController<BuildingView>
{
}

/// <summary>Roads, torches and other decorations: only a remove button, then the accept and decline pair.</summary>
public class DecorativeController : BuildingController<BuildingView>
{
    /// <summary>
    /// Does not call the base setup, so there is no information button and the construction list
    /// stays empty.
    /// </summary>
    protected override void SetupBuildingActions()
    {
        // Removes an accepted decoration directly, without the declined event that DeclineBuilding
        // sends.
        _buildingActions.Add(new BuildingAction(BuildingActionType.DeclineBuildingAction, () => _buildingSystem.DestroyBuilding(_id, true)));
        SetupPrebuildingActions();
    }
}
