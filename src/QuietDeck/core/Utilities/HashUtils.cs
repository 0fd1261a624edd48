namespace QuietDeck.Core;

/// <summary>String hashes that stay the same across runs and machines (unlike string.GetHashCode).</summary>
public static class HashUtils
{
    /// <summary>32-bit FNV-1a over the UTF-16 code units. Equal strings give equal values.</summary>
    public static int StringToHash(string? value)
    {
        if (value is null) return 0;
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in value)
            {
                hash = (hash ^ (byte)c) * 16777619;
                hash = (hash ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)hash;
        }
    }
}
