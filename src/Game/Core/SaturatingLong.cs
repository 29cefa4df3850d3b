namespace Castellan.Game.Core;

/// <summary>Sums and differences of saved 64-bit amounts that stop at the limits instead of wrapping round: a
/// wrapped amount or counter would be corrupted data.</summary>
public static class SaturatingLong
{
    public static long Add(long a, long b)
    {
        var sum = unchecked(a + b);
        // overflow only when both have one sign and the sum the other
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    public static long Subtract(long a, long b)
    {
        var difference = unchecked(a - b);
        return ((a ^ b) & (a ^ difference)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : difference;
    }
}
