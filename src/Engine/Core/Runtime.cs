using System.Collections.Concurrent;
using System.Reflection;

namespace Castellan.Engine;

/// <summary>The points of a frame at which engine systems (physics, tweens, drawing) hook in.</summary>
public enum FramePhase
{
    /// <summary>Right after the frame's input was sampled.</summary>
    Input,
    /// <summary>After each fixed step's fixed hooks: the physics step.</summary>
    Physics,
    /// <summary>After the routines of the frame: value tweens.</summary>
    Tweens,
    /// <summary>After the late hooks: drawing.</summary>
    Render,
    /// <summary>Last in the frame, after the delayed destroys: the save file writes the frame's changes.</summary>
    FrameEnd,
}

/// <summary>
/// The frame loop and the registry of live components. One frame:
/// input sampling; pending scene loads; start hooks not yet run; 0..n fixed steps (fixed hooks, the physics
/// step, routines waiting for the fixed step); frame hooks; routines waiting for the next frame, seconds or a
/// condition, and continuations posted to the main thread; tweens; late hooks; drawing; end-of-frame waits;
/// delayed destroys; the frame's end hooks (the save file writes the frame's changes there). Destroys requested inside a phase are carried out at the end of that phase.
/// </summary>
public static class Runtime
{
    private static readonly List<Component> s_all = new();          // creation order
    private static readonly List<Renderer> s_renderers = new();     // the renderers of s_all, in its order: the drawing looks for them every frame
    private static readonly List<Component> s_update = new();       // execution order
    private static readonly List<Component> s_fixed = new();
    private static readonly List<Component> s_late = new();
    private static readonly List<Component> s_incoming = new();
    private static readonly List<Component> s_startQueue = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject obj, double at)> s_delayedDestroys = new();
    private static readonly List<Component> s_deferred = new();
    private static int s_deferDepth;
    private static long s_nextCreation;
    private static double s_fixedAccumulator;
    private static bool s_inFrame;
    private static bool s_destroyedSinceCompact;

    /// <summary>Changes whenever a renderer may have become shown or hidden as a whole: made or dropped, enabled or
    /// disabled, its object's place in a hierarchy or active state changed, destroyed (or asked to be), moved to
    /// another scene, or its scene unloaded. The drawing keeps the renderers that can show with the number it listed
    /// them at, so a frame in which none of this happened walks only those instead of every renderer.</summary>
    internal static int s_shownVersion = 1;

    internal static void ShownChanged()
    {
        if (++s_shownVersion == 0) s_shownVersion = 1;
    }
    private static readonly Dictionary<FramePhase, List<(string key, Action action)>> s_phaseHooks = new();
    private static readonly List<Action> s_resetHandlers = new();
    private static readonly ConcurrentDictionary<Type, (int order, HookMask mask, ComponentPass? pass)> s_typeInfo = new();
    private static readonly List<ComponentPass> s_passes = new();   // every pass a registered type named

    // What each hook list runs, rebuilt when a list changed (s_listsVersion): its components in order, where
    // neighbours of one pass's type are one step that hands the pass their rows.
    private sealed class HookPlan
    {
        public int Version = -1;
        public int[] Rows = Array.Empty<int>();
        public Step[] Steps = Array.Empty<Step>();
        public int StepCount;
    }

    private struct Step
    {
        public int Start, Count;
        public ComponentPass? Pass;
    }

    private static readonly HookPlan s_updatePlan = new(), s_fixedPlan = new(), s_latePlan = new();
    private static int s_listsVersion;

    /// <summary>The largest number of fixed steps one frame may run (a long stall does not spiral).</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Makes the transform of interface objects; the canvas code installs the real one.</summary>
    public static Func<Transform> RectTransformFactory { get; set; } = () => new RectTransform();

    internal static Transform CreateRectTransform() => RectTransformFactory();

    public static bool InFrame => s_inFrame;

    // ---- systems that hook into the frame ----

    /// <summary>Adds (or replaces, by key) a callback run at a point of every frame. Hooks survive <see cref="Reset"/>.</summary>
    public static void AddPhaseHook(FramePhase phase, string key, Action action)
    {
        if (!s_phaseHooks.TryGetValue(phase, out var list)) s_phaseHooks[phase] = list = new();
        list.RemoveAll(h => h.key == key);
        list.Add((key, action));
    }

    public static void RemovePhaseHook(FramePhase phase, string key)
    {
        if (s_phaseHooks.TryGetValue(phase, out var list)) list.RemoveAll(h => h.key == key);
    }

    /// <summary>Called by <see cref="Reset"/> so engine systems can drop their own state. Survives resets.</summary>
    public static void OnReset(Action handler)
    {
        if (!s_resetHandlers.Contains(handler)) s_resetHandlers.Add(handler);
    }

    private static readonly Snapshots<(string key, Action action)> s_hookSnapshots = new();

    private static void RunPhaseHooks(FramePhase phase)
    {
        if (!s_phaseHooks.TryGetValue(phase, out var list) || list.Count == 0) return;
        using var hooks = s_hookSnapshots.Take(list); // a hook may add or remove hooks: this frame runs the ones there now
        foreach (var (_, action) in hooks.Items)
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>Drops every scene, object, routine and pending action and puts the clocks back: a fresh engine.</summary>
    public static void Reset()
    {
        s_all.Clear(); s_renderers.Clear(); s_update.Clear(); s_fixed.Clear(); s_late.Clear(); s_incoming.Clear();
        s_startQueue.Clear(); s_destroyQueue.Clear(); s_delayedDestroys.Clear(); s_deferred.Clear();
        s_listsVersion++;
        s_deferDepth = 0; s_nextCreation = 0; s_fixedAccumulator = 0; s_inFrame = false; s_destroyedSinceCompact = false;
        ShownChanged();
        SceneManager.Reset();
        Routines.Reset();
        Time.Reset();
        Input.Reset();
        Application.Reset();
        Resources.Clear();
        Cloner.ForgetPrepared();
        MainThread.Reset();
        foreach (var h in s_resetHandlers.ToArray())
        {
            try { h(); } catch (Exception ex) { Log.Exception(ex); }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaSeconds"/> of real time.</summary>
    public static void Tick(double unscaledDeltaSeconds)
    {
        if (Application.IsQuitting) return;
        s_inFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaSeconds);
            Input.BeginFrame();
            RunPhaseHooks(FramePhase.Input);
            SceneManager.ProcessPendingLoads();
            FlushDestroys();

            RunStartPhase();
            FlushDestroys();

            s_fixedAccumulator += Time.DeltaTime;
            var steps = 0;
            while (s_fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && steps < MaxFixedStepsPerFrame)
            {
                s_fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Time.BeginFixedStep();
                RunHook(s_fixed, s_fixedPlan, HookMask.FixedUpdate, static c => c.FixedUpdate());
                FlushDestroys();
                RunPhaseHooks(FramePhase.Physics);
                FlushDestroys();
                Routines.RunFixed();
                FlushDestroys();
                Time.EndFixedStep();
            }
            if (steps == MaxFixedStepsPerFrame) s_fixedAccumulator = Math.Min(s_fixedAccumulator, Time.FixedDeltaTime);

            RunHook(s_update, s_updatePlan, HookMask.Update, static c => c.Update());
            FlushDestroys();

            Routines.RunFrame();
            MainThread.Pump();
            FlushDestroys();

            RunPhaseHooks(FramePhase.Tweens);
            FlushDestroys();

            RunHook(s_late, s_latePlan, HookMask.LateUpdate, static c => c.LateUpdate());
            FlushDestroys();

            RunPhaseHooks(FramePhase.Render);

            Routines.RunEndOfFrame();
            FlushDestroys();

            RunDelayedDestroys();
            FlushDestroys();
            Compact();

            RunPhaseHooks(FramePhase.FrameEnd);
        }
        finally
        {
            s_inFrame = false;
        }
    }

    private static void RunStartPhase()
    {
        MergeIncoming();
        var guard = 0;
        while (s_startQueue.Count > 0 && guard++ < 64)
        {
            var batch = s_startQueue.ToList();
            s_startQueue.Clear();
            batch.Sort(CompareOrder);
            foreach (var c in batch)
            {
                c._startQueued = false;
                if (c._destroyed || c._started) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again on its next enable
                c._started = true;
                c._pass?.Refresh(c);
                try { c.Start(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        MergeIncoming();
    }

    private static void RunHook(List<Component> list, HookPlan plan, HookMask kind, Action<Component> hook)
    {
        MergeIncoming();
        if (plan.Version != s_listsVersion) Build(list, plan);
        // what the hooks add waits for the next merge; a reset made inside a hook ends the walk
        int version = s_listsVersion;
        var steps = plan.Steps;
        var rows = plan.Rows;
        for (int s = 0, n = plan.StepCount; s < n && version == s_listsVersion; s++)
        {
            ref var step = ref steps[s];
            if (step.Pass is { } pass)
            {
                pass.Run(rows, step.Start, step.Count, kind);
                continue;
            }
            var c = list[step.Start];
            if (c._destroyed || !c._started || !c._enabled || !c.InActiveHierarchy) continue;
            try { hook(c); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void Build(List<Component> list, HookPlan plan)
    {
        int count = list.Count;
        if (plan.Rows.Length < count) plan.Rows = new int[Math.Max(count, plan.Rows.Length * 2)];
        if (plan.Steps.Length < count) plan.Steps = new Step[Math.Max(count, plan.Steps.Length * 2)];
        var steps = plan.Steps;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            var pass = c._pass;
            if (pass != null)
            {
                plan.Rows[i] = c._passRow;
                if (n > 0 && steps[n - 1].Pass == pass) { steps[n - 1].Count++; continue; }
            }
            steps[n++] = new Step { Start = i, Count = 1, Pass = pass };
        }
        Array.Clear(steps, n, plan.StepCount > n ? plan.StepCount - n : 0);
        plan.StepCount = n;
        plan.Version = s_listsVersion;
    }

    private static int CompareOrder(Component a, Component b)
    {
        var o = a._order.CompareTo(b._order);
        return o != 0 ? o : a._creationIndex.CompareTo(b._creationIndex);
    }

    private static void MergeIncoming()
    {
        if (s_incoming.Count == 0) return;
        foreach (var c in s_incoming)
        {
            if (c._destroyed) continue;
            if ((c._hooks & HookMask.Update) != 0) s_update.Add(c);
            if ((c._hooks & HookMask.FixedUpdate) != 0) s_fixed.Add(c);
            if ((c._hooks & HookMask.LateUpdate) != 0) s_late.Add(c);
        }
        s_incoming.Clear();
        s_listsVersion++;
        s_update.Sort(CompareOrder);
        s_fixed.Sort(CompareOrder);
        s_late.Sort(CompareOrder);
    }

    private static void Compact()
    {
        if (!s_destroyedSinceCompact) return;
        s_destroyedSinceCompact = false;
        s_all.RemoveAll(c => c._destroyed);
        if (s_renderers.RemoveAll(c => c._destroyed) > 0) ShownChanged();
        s_update.RemoveAll(c => c._destroyed);
        s_fixed.RemoveAll(c => c._destroyed);
        s_late.RemoveAll(c => c._destroyed);
        s_listsVersion++;
        // the lists name none of the destroyed now: their rows may go to new instances
        foreach (var pass in s_passes) pass.FreeDying();
    }

    // ---- registration and hooks ----

    private static (int order, HookMask mask, ComponentPass? pass) TypeInfoOf(Type t) => s_typeInfo.GetOrAdd(t, static type =>
    {
        var passType = type.GetCustomAttribute<RunsInPassAttribute>(false)?.Pass;
        ComponentPass? pass = null;
        if (passType != null)
        {
            if (!typeof(ComponentPass).IsAssignableFrom(passType) || passType.IsAbstract || passType.GetConstructor(Type.EmptyTypes) == null)
                throw new InvalidOperationException($"{type.Name} names {passType.Name} as its pass, which is no ComponentPass made without arguments");
            pass = ComponentPass.Of(passType);
        }
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) mask |= HookMask.LateUpdate;
        return (order, mask, pass);
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal static void RegisterComponent(Component c)
    {
        var (order, mask, pass) = TypeInfoOf(c.GetType());
        c._order = order;
        c._hooks = mask;
        c._creationIndex = s_nextCreation++;
        if (pass != null && mask != HookMask.None)
        {
            if (!s_passes.Contains(pass)) s_passes.Add(pass);
            pass.Take(c);
        }
        s_all.Add(c);
        if (c is Renderer renderer)
        {
            s_renderers.Add(renderer);
            ShownChanged();
        }
        if (mask != HookMask.None) s_incoming.Add(c);
    }

    internal static void OnComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (s_deferDepth > 0) { s_deferred.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) CreateAndEnable(c);
    }

    /// <summary>Components registered while this is open get their creation and enable hooks when it closes,
    /// all together, in execution order.</summary>
    internal static IDisposable DeferHooks()
    {
        s_deferDepth++;
        return new DeferScope();
    }

    private sealed class DeferScope : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--s_deferDepth > 0) return;
            var batch = s_deferred.ToList();
            s_deferred.Clear();
            batch.Sort(CompareOrder);
            foreach (var c in batch)
                if (!c._destroyed && c.SceneObject.ActiveInHierarchy) CreateAndEnable(c);
        }
    }

    internal static void RegisterClone(List<Component> components)
    {
        using (DeferHooks())
        {
            foreach (var c in components)
            {
                RegisterComponent(c);
                s_deferred.Add(c);
            }
        }
    }

    private static void CreateAndEnable(Component c)
    {
        if (!c._created)
        {
            c._created = true;
            try { c.OnCreate(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (!c._destroyed && c._enabled && !c._enabledCalled && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    private static void Enable(Component c)
    {
        c._enabledCalled = true;
        try { c.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex); }
        if (!c._started && !c._startQueued && !c._destroyed)
        {
            c._startQueued = true;
            s_startQueue.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex); }
        try { c.ReleaseEnabledSubscriptions(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        if (!c._created || !c.SceneObject.ActiveInHierarchy) return;
        if (c._enabled) { if (!c._enabledCalled) Enable(c); }
        else Disable(c);
    }

    internal static void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        if (!active) TellWentInactive(root, true);
        Visit(root, true);

        // Every object of the change hears of it before the first disable hook runs, as a read of its
        // ActiveInHierarchy would: a hook may already count on the object being inactive.
        static void TellWentInactive(SceneObject so, bool isRoot)
        {
            if (so._destroyed || (!isRoot && !so._activeSelf)) return;
            so._timesWentInactive++;
            foreach (var c in so._components) c._pass?.SetActive(c, false);
            so._wentInactive?.Invoke(so);
            var children = so.Transform._children;
            for (int i = 0; i < children.Count; i++) TellWentInactive(children[i].SceneObject, false);
        }

        void Visit(SceneObject so, bool isRoot)
        {
            if (so._destroyed || (!isRoot && !so._activeSelf)) return;
            if (active)
            {
                // as things stand now: a hook of an object visited before may have switched this one off again
                bool now = so.ActiveInHierarchy;
                foreach (var c in so._components) c._pass?.SetActive(c, now);
            }
            // the hooks may add or remove components and children: each walk goes over a copy (reused arrays)
            using (var components = s_visitComponents.Take(so._components))
            foreach (var c in components.Items)
            {
                if (c._destroyed) continue;
                if (active)
                {
                    if (!so.ActiveInHierarchy) break;
                    if (!c._created && s_deferDepth > 0) { if (!s_deferred.Contains(c)) s_deferred.Add(c); continue; }
                    CreateAndEnable(c);
                }
                else
                {
                    Disable(c);
                }
            }
            if (!active) Routines.StopAllOn(so);
            using var children = s_visitChildren.Take(so.Transform._children);
            foreach (var child in children.Items) Visit(child.SceneObject, false);
        }
    }

    private static readonly Snapshots<Component> s_visitComponents = new();
    private static readonly Snapshots<Transform> s_visitChildren = new();

    internal static void SetSceneRecursive(SceneObject so, Scene? scene)
    {
        so._scene = scene;
        ShownChanged();
        foreach (var child in so.Transform._children) SetSceneRecursive(child.SceneObject, scene);
    }

    // ---- destroy ----

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0)
        {
            s_delayedDestroys.Add((obj, Time.ScaledTimeDouble + delay));
            return;
        }
        if (obj._destroyPending) return;
        obj._destroyPending = true;
        ShownChanged();
        s_destroyQueue.Add(obj);
    }

    private static void RunDelayedDestroys()
    {
        if (s_delayedDestroys.Count == 0) return;
        var now = Time.ScaledTimeDouble;
        for (var i = 0; i < s_delayedDestroys.Count; i++)
        {
            var (obj, at) = s_delayedDestroys[i];
            if (at > now) continue;
            s_delayedDestroys.RemoveAt(i--);
            Destroy(obj, 0);
        }
    }

    /// <summary>Carries out the destroys requested so far.</summary>
    public static void FlushDestroys()
    {
        var guard = 0;
        while (s_destroyQueue.Count > 0 && guard++ < 32)
        {
            var batch = s_destroyQueue.ToList();
            s_destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        switch (obj)
        {
            case SceneObject so: DestroySceneObject(so); break;
            case Transform t:
                Log.Error($"Can't destroy the Transform of {t.SceneObject.Name}: destroy its scene object instead");
                obj._destroyPending = false;
                ShownChanged();
                break;
            case Component c: DestroyComponent(c); break;
            default: obj._destroyed = true; ShownChanged(); break;
        }
    }

    private static void DestroySceneObject(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        if (!root._isTemplate)
        {
            foreach (var so in all)
                if (so.ActiveInHierarchy)
                    foreach (var c in so._components.ToArray()) Disable(c);
            foreach (var so in all)
                foreach (var c in so._components.ToArray())
                {
                    if (!c._created || c._destroyed) continue;
                    try { c.OnDestroy(); }
                    catch (Exception ex) { Log.Exception(ex); }
                    Release(c);
                }
        }
        root.Transform.DetachForDestroy();
        foreach (var so in all)
        {
            Routines.StopAllOn(so);
            foreach (var c in so._components)
            {
                c._destroyed = true;
                c._pass?.Refresh(c);
            }
            so._destroyed = true;
            SceneObject.HierarchyChanged();
            s_destroyedSinceCompact = true;
        }
        // a destroyed parent counts as none: world values read from here on start over from the local ones
        root.Transform.ForgetWorldValues();

        static void Collect(SceneObject so, List<SceneObject> into)
        {
            if (so._destroyed) return;
            into.Add(so);
            foreach (var child in so.Transform._children.ToArray()) Collect(child.SceneObject, into);
        }
    }

    // An undo step that throws is logged like a throwing hook; the destroy goes on.
    private static void Release(Component c)
    {
        try { c.ReleaseSubscriptions(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private static void DestroyComponent(Component c)
    {
        var so = c.SceneObject;
        if (!so._isTemplate)
        {
            if (so.ActiveInHierarchy) Disable(c);
            if (c._created)
            {
                try { c.OnDestroy(); }
                catch (Exception ex) { Log.Exception(ex); }
                Release(c);
            }
            Routines.StopAllHostedBy(c);
        }
        c._destroyed = true;
        c._pass?.Refresh(c);
        ShownChanged();
        s_destroyedSinceCompact = true;
        so._components.Remove(c);
    }

    // ---- finding ----

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    internal static void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        if (typeof(Renderer).IsAssignableFrom(typeof(T))) Find(s_renderers, into, includeInactive);
        else Find(s_all, into, includeInactive);
    }

    private static void Find<TFrom, T>(List<TFrom> from, List<T> into, bool includeInactive) where TFrom : Component where T : class
    {
        foreach (var c in from)
        {
            if (!IsFindable(c)) continue;
            if (c is not T t) continue;
            if (!includeInactive && !c.SceneObject.ActiveInHierarchy) continue;
            into.Add(t);
        }
    }

    /// <summary>Whether a search for components finds this one (active or not): not destroyed nor about to be, in a loaded scene.</summary>
    internal static bool IsFindable(Component c) => !c._destroyed && !c._destroyPending && c.SceneObject._scene is { IsLoaded: true };

    /// <summary>Every renderer in creation order, findable or not (see <see cref="IsFindable"/>), for the drawing to
    /// go through in place of a copy each frame. Read only; it grows when a renderer is made.</summary>
    internal static List<Renderer> AllRenderers => s_renderers;

    internal static SceneObject? FindSceneObject(Func<SceneObject, bool> match)
    {
        foreach (var scene in SceneManager.AllScenes())
            foreach (var root in scene._roots)
            {
                var found = Walk(root, match);
                if (found != null) return found;
            }
        return null;
    }

    internal static SceneObject[] FindSceneObjects(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var scene in SceneManager.AllScenes())
            foreach (var root in scene._roots) WalkAll(root, match, list);
        return list.ToArray();
    }

    private static SceneObject? Walk(SceneObject so, Func<SceneObject, bool> match)
    {
        if (so._destroyed || !so._activeSelf) return null;
        if (match(so)) return so;
        foreach (var c in so.Transform._children)
        {
            var f = Walk(c.SceneObject, match);
            if (f != null) return f;
        }
        return null;
    }

    private static void WalkAll(SceneObject so, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (so._destroyed || !so._activeSelf) return;
        if (match(so)) into.Add(so);
        foreach (var c in so.Transform._children) WalkAll(c.SceneObject, match, into);
    }

    // ---- quitting and application notifications ----

    internal static void BroadcastQuit()
    {
        foreach (var c in s_all.ToArray())
        {
            if (c._destroyed || !c._created) continue;
            try { c.OnApplicationQuit(); } catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal static void DestroyAllForQuit()
    {
        foreach (var scene in SceneManager.AllScenes().Where(s => !s.IsSurvivors).ToList())
            foreach (var root in scene._roots.ToList()) DestroyNow(root);
        foreach (var root in SceneManager.Survivors._roots.ToList()) DestroyNow(root);
    }

    internal static void BroadcastFocus(bool focus)
    {
        foreach (var c in s_all.ToArray())
            if (!c._destroyed && c._created && c.IsActiveAndEnabled)
                try { c.OnApplicationFocus(focus); } catch (Exception ex) { Log.Exception(ex); }
    }

    internal static void BroadcastPause(bool paused)
    {
        foreach (var c in s_all.ToArray())
            if (!c._destroyed && c._created && c.IsActiveAndEnabled)
                try { c.OnApplicationPause(paused); } catch (Exception ex) { Log.Exception(ex); }
    }
}
