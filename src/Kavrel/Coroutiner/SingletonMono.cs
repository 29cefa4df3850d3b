using Castellan.Engine;

namespace Kavrel;

/// <summary>
/// A process-wide component reached through <see cref="Instance"/>: the first one found in the loaded
/// scenes, or a new one on its own surviving object. After the application started quitting no new
/// instance is made.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    private static T? _instance;
    private static bool _instanceInitilized;
    private static readonly object _lock = new();
    public static bool applicationIsQuitting;

    static SingletonMono()
    {
        Runtime.OnReset(() =>
        {
            _instance = null;
            _instanceInitilized = false;
            applicationIsQuitting = false;
        });
    }

    public static bool IsInstanced => _instance != null;

    /// <summary>The instance while there is one and the application is not quitting, else null: for letting go of
    /// what was registered with it, which must neither make an instance nor warn during a quit.</summary>
    public static T? Live => IsInstanced && !applicationIsQuitting ? _instance : null;

    public static T Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("Singleton Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again.");
                return _instance!;
            }

            lock (_lock)
            {
                // A stored instance that died (with its scene, say) counts as absent.
                if (_instanceInitilized && _instance == null) _instanceInitilized = false;
                if (!_instanceInitilized)
                {
                    try
                    {
                        var found = FindObjectsOfType<T>();
                        _instance = found.Length > 0 ? found[0] : null;
                        _instanceInitilized = _instance != null;
                        if (found.Length > 1)
                        {
                            Log.Warning("Singleton Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        }
                        else if (_instance == null)
                        {
                            var holder = new SceneObject("(singleton) " + typeof(T).FullName);
                            DontDestroyOnLoad(holder);
                            _instance = (T)holder.AddComponent(typeof(T));
                            _instanceInitilized = true;
                        }
                        else
                        {
                            Log.Info("SingletonMono  Using instance already created: " + _instance.SceneObject.Name);
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Error("SingletonMono singleton init failed: " + e.Message);
                    }
                }
                return _instance!;
            }
        }
    }

    /// <summary>The component <typeparamref name="TC"/> on the singleton's own object, added when missing.</summary>
    public static TC GetSingleComponent<TC>() where TC : Component
    {
        var instance = Instance;
        return instance.GetComponent<TC>() ?? (TC)instance.SceneObject.AddComponent(typeof(TC));
    }

    protected override void OnCreate() => SingletonMonoInit();

    protected virtual void SingletonMonoInit()
    {
    }

    protected override void OnApplicationQuit()
    {
        applicationIsQuitting = true;
    }

    protected override void OnDestroy()
    {
        if (Application.IsQuitting) applicationIsQuitting = true;
    }
}

/// <summary>Finds an instance already placed in a scene; never creates one.</summary>
public abstract class ToSingleton<T> : Component where T : ToSingleton<T>
{
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    private static T? m_Instance;

    static ToSingleton()
    {
        Runtime.OnReset(() =>
        {
            m_ShuttingDown = false;
            m_Instance = null;
        });
    }

    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (m_Instance == null) m_Instance = FindObjectOfType<T>();
                return m_Instance != null ? m_Instance : null;
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        m_ShuttingDown = true;
    }
}
