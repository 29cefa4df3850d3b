using System.Collections;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>Runs the city's resumable routines on the framework's routine manager (which outlives scene objects,
/// so timers keep running while the city is hidden during a battle).</summary>
internal static class CityRoutines
{
    public static Routine Run(IEnumerator routine) => CoroutineManager.Instance.RunCoroutine(routine);

    public static void Stop(Routine? routine)
    {
        if (routine == null || !routine.IsRunning) return;
        // While quitting the manager and its routines go away together; asking for it then only warns.
        if (CoroutineManager.applicationIsQuitting) return;
        CoroutineManager.Instance.KillCoroutine(routine);
        if (routine.IsRunning) CoroutineManager.Instance.StopRoutine(routine);
    }
}
