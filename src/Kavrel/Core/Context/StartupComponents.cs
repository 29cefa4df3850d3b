using Castellan.Engine;

namespace Kavrel;

/// <summary>Bootstrap: sets the frame settings and clones its service templates once per process.</summary>
public class Init : Component
{
    public SceneObject[] objectToInstantiate = Array.Empty<SceneObject>();

    public static bool isSpawned;

    static Init()
    {
        Runtime.OnReset(() => isSpawned = false);
    }

    protected override void OnCreate()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 120;
        if (isSpawned) return;
        foreach (var template in objectToInstantiate)
        {
            if (template is null) continue;
            Instantiate(template);
        }
        isSpawned = true;
    }
}

/// <summary>Keeps its scene object alive across scene loads.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void OnCreate()
    {
        EngineObject.DontDestroyOnLoad(SceneObject);
    }
}
