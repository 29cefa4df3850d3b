using System.Collections;
using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// Drives a context's lifecycle managers from the engine's hooks.
/// Order for one context: start hook (before the first frame); updates, fixed steps and late updates of
/// frame 1 and the updates of frame 2 reach the managers; then, in frame 2 after its updates and before its
/// late updates, the awake pass and the start pass run once; every frame after ticks as usual; when the
/// kernel is destroyed the destroy and late destroy passes run once.
/// </summary>
public class MonoKernel : Component
{
    private TickableManager? _tickableManager;
    private InitializableManager? _initializableManager;
    private DisposableManager? _disposablesManager;
    private bool _hasAwaked;
    private bool _hasInitialized;
    private bool _isDestroyed;

    [InjectLocal]
    public void Constructor(TickableManager tickableManager, InitializableManager initializableManager, DisposableManager disposableManager)
    {
        _tickableManager = tickableManager;
        _initializableManager = initializableManager;
        _disposablesManager = disposableManager;
    }

    public virtual void AwakeInitialize()
    {
        if (_initializableManager == null || _hasAwaked) return;
        _hasAwaked = true;
        _initializableManager.AwakeInitialize();
    }

    protected override void Start()
    {
        StartRoutine(InitializeNextFrame());
    }

    private IEnumerator InitializeNextFrame()
    {
        yield return null;
        AwakeInitialize();
        if (_initializableManager != null && !_hasInitialized)
        {
            _hasInitialized = true;
            _initializableManager.StartInitialize();
        }
    }

    protected override void Update() => _tickableManager?.Update();

    protected override void FixedUpdate() => _tickableManager?.FixedUpdate();

    protected override void LateUpdate() => _tickableManager?.LateUpdate();

    protected override void OnDestroy()
    {
        if (_disposablesManager == null || _isDestroyed) return;
        _isDestroyed = true;
        _disposablesManager.Dispose();
        _disposablesManager.LateDispose();
    }
}

/// <summary>The kernel of the project context.</summary>
public class ProjectKernel : MonoKernel
{
}

/// <summary>The kernel of a scene context.</summary>
public class SceneKernel : MonoKernel
{
}
