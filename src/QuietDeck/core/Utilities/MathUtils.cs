namespace QuietDeck.Core;

public static class MathUtils
{
    /// <summary>Indices of the set bits of a 32-bit map, increasing, 0..31.</summary>
    public static List<int> DecomposeIntoBitIndices(int idBitmap)
    {
        var indices = new List<int>(System.Numerics.BitOperations.PopCount((uint)idBitmap));
        for (int bit = 0; bit < 32; bit++)
            if ((idBitmap & (1 << bit)) != 0) indices.Add(bit);
        return indices;
    }
}
