using System.Numerics;

namespace Kavrel;

public static class Vector3Extensions
{
    /// <summary>Each component rounded to the nearest integer, halves to the even one (2.5 → 2, 3.5 → 4, −2.5 → −2).</summary>
    public static Vector3Int RoundToInt(this Vector3 vector) => Vector3Int.RoundToInt(vector);
}
