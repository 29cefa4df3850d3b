namespace Kavrel;

public static class ListExtensions
{
    /// <summary>Fisher–Yates shuffle in place, from the end, with the game's shared random source.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int k = list.Count; k > 1; k--)
        {
            int j = GameRandom.Range(0, k);
            (list[j], list[k - 1]) = (list[k - 1], list[j]);
        }
    }
}

public static class ScreenExtension
{
    /// <summary>True when the screen is narrower than 16:10.</summary>
    public static bool IsNarrowScreen() => (float)Screen.Width / Screen.Height < 1.6f;
}
