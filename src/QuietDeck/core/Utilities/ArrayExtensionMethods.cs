using System.Runtime.CompilerServices;

namespace QuietDeck.Core;

public static class ArrayExtensionMethods
{
    /// <summary>Bit (v mod 32) set for every value v; 0 for an empty list.</summary>
    public static int GetCombinedBitValue(this IReadOnlyList<int> array)
    {
        int bits = 0;
        for (int i = 0; i < array.Count; i++) bits |= 1 << (array[i] & 31);
        return bits;
    }

    /// <summary>As <see cref="GetCombinedBitValue(IReadOnlyList{int})"/>, on the enum values' numbers.</summary>
    public static int GetCombinedBitValue<TEnum>(this IReadOnlyList<TEnum> array) where TEnum : struct, Enum
    {
        int bits = 0;
        for (int i = 0; i < array.Count; i++) bits |= 1 << (LowBits(array[i]) & 31);
        return bits;
    }

    /// <summary>
    /// <paramref name="count"/> distinct entries chosen uniformly at random, each with its index,
    /// or null when the list has fewer entries than asked for (or the count is negative).
    /// </summary>
    public static List<(int Index, T Element)>? GetDistinctElementsFromArray<T>(this IReadOnlyList<T> array, int count)
    {
        int length = array.Count;
        if (count < 0 || count > length) return null;

        // Partial Fisher–Yates over the indices: each pick leaves the remaining range.
        var indices = new int[length];
        for (int i = 0; i < length; i++) indices[i] = i;
        var random = GameRandom.Shared;
        var picked = new List<(int, T)>(count);
        for (int i = 0; i < count; i++)
        {
            int last = length - i - 1;
            int r = random.Next(last + 1);
            int index = indices[r];
            indices[r] = indices[last];
            indices[last] = index;
            picked.Add((index, array[index]));
        }
        return picked;
    }

    /// <summary>In place: for n from the length down to 2, swap entry n − 1 with a uniform pick of 0..n − 1.</summary>
    public static void Shuffle<T>(this IList<T> array)
    {
        var random = GameRandom.Shared;
        for (int n = array.Count; n > 1; n--)
        {
            int k = random.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }

    /// <summary>A uniformly chosen entry; default for an empty list.</summary>
    public static T? RandomElementFromArray<T>(this IReadOnlyList<T> source) =>
        source.Count == 0 ? default : source[GameRandom.Shared.Next(source.Count)];

    /// <summary>The first entry; default for an empty list.</summary>
    public static T? GetFirstElement<T>(this IReadOnlyList<T> array) => array.Count == 0 ? default : array[0];

    /// <summary>The last entry; default for an empty list.</summary>
    public static T? GetLastElement<T>(this IReadOnlyList<T> array) => array.Count == 0 ? default : array[array.Count - 1];

    public static void SwapIndices<T>(this IList<T> array, int firstIndex, int secondIndex) =>
        (array[firstIndex], array[secondIndex]) = (array[secondIndex], array[firstIndex]);

    // Only the low five bits matter for a bit index, so any underlying size reads the same.
    static int LowBits<TEnum>(TEnum value) where TEnum : struct, Enum => Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, ushort>(ref value),
        4 => Unsafe.As<TEnum, int>(ref value),
        _ => (int)Unsafe.As<TEnum, long>(ref value),
    };
}
