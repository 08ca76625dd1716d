namespace Ragblade.Game;

/// <summary>Counter arithmetic that stops at the ends of the int range instead of wrapping around.</summary>
public static class Saturating
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
