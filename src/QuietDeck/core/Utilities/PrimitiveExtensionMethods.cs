namespace QuietDeck.Core;

public static class PrimitiveExtensionMethods
{
    /// <summary><paramref name="i"/> with bit (bitIndex mod 32) cleared.</summary>
    public static int SetBitOff(this int i, int bitIndex) => i & ~(1 << (bitIndex & 31));

    /// <summary><paramref name="i"/> with bit (bitIndex mod 32) set.</summary>
    public static int SetBitOn(this int i, int bitIndex) => i | (1 << (bitIndex & 31));

    public static bool IsBitSet(this int i, int bitIndex) => (i & (1 << (bitIndex & 31))) != 0;
}
