namespace Shoal;

/// <summary>
/// Sums for the record's counters: past the ends of an int they stay at the end instead of wrapping round, so
/// that a rich player never finds their gold negative (and a negative sum is never saved as a fortune).
/// </summary>
public static class Counter
{
    public static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);
}
