using System.Collections;

namespace Kavrel;

/// <summary>Timed sequences of actions, played as routines on a host (builder units, unit animation).</summary>
public static class AnimationSequence
{
    /// <summary>
    /// A routine that, in each pass, calls <paramref name="actions"/>[i] (when set) and then waits
    /// <paramref name="delays"/>[i] seconds of scaled game time, for every i in order, then waits to the end of
    /// the frame. It makes <paramref name="count"/> passes, or passes without end for -1; zero or fewer (but -1)
    /// ends at once. A delay missing from <paramref name="delays"/> counts as no wait.
    /// </summary>
    public static IEnumerator StartSequence(float[] delays, Action?[] actions, int count)
    {
        if (count == 0 || count < -1 || actions == null) yield break;
        int passes = 0;
        var waits = new WaitSeconds?[actions.Length];
        while (count == -1 || passes < count)
        {
            for (int i = 0; i < actions.Length; i++)
            {
                actions[i]?.Invoke();
                float delay = delays != null && i < delays.Length ? delays[i] : 0f;
                yield return WaitSeconds.Reuse(ref waits[i], delay);
            }
            passes++;
            yield return WaitEndOfFrame.Instance;
        }
    }
}
