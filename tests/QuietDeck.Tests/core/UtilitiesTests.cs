/*
 * Checks shared helpers: sets of bit indices packed into an int, random selection and shuffling of
 * lists, and the layer and tag constants. The bit map tests combine, decompose and clear bits
 * around the sign bit and the wrap at 32. SelectionTests draws from the static GameRandom under a
 * fixed seed and therefore joins GameCollection, which the other two classes do not need. The
 * constants are checked against each other and against the lookup and hash functions that must
 * agree with them.
 */
using QuietDeck.Core;

namespace QuietDeck.Tests.core;

public sealed class BitMapTests
{
    /// <summary>
    /// The values are bit indices, not masks: Fourth = 3 stands for 1 &lt;&lt; 3 = 8.
    /// </summary>
    enum Bit { First = 0, Fourth = 3, Last = 31 }

    [Fact]
    public void Bits_0_3_31_combine_into_a_negative_map_and_decompose_back()
    {
        // Bit 31 weighs -2147483648, so the sum is -2147483639. The cast needs unchecked because
        // 0x80000000 does not fit an int constant.
        int expected = unchecked(1 + 8 + (int)0x8000_0000u);

        Assert.Equal(expected, new[] { 0, 3, 31 }.GetCombinedBitValue());
        Assert.Equal(expected, new List<Bit> { Bit.First, Bit.Fourth, Bit.Last }.GetCombinedBitValue());
        Assert.True(expected < 0);
        Assert.Equal([0, 3, 31], MathUtils.DecomposeIntoBitIndices(expected));
    }

    /// <summary>
    /// An int shift in C# uses only the low five bits of its count, so 32, 35 and 63 act as 0, 3
    /// and 31. A repeated index sets the same bit again and is not added: 3 twice gives 8, not 16.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 32, 35, 63 }, unchecked(1 + 8 + (int)0x8000_0000u))] // values wrap mod 32
    [InlineData(new[] { -1 }, int.MinValue)]                                   // -1 mod 32 is 31
    [InlineData(new[] { 3, 3 }, 8)]
    public void Combined_bits_take_each_value_mod_32(int[] values, int expected) =>
        Assert.Equal(expected, values.GetCombinedBitValue());

    /// <summary>
    /// An attribute argument must be a constant, so null stands for the full list 0 to 31, which
    /// the test builds itself. -1 has all 32 bits set.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(-1, null)]
    public void Decompose_covers_the_empty_and_full_maps(int map, int[]? expected) =>
        Assert.Equal(expected ?? Enumerable.Range(0, 32).ToArray(), MathUtils.DecomposeIntoBitIndices(map));

    /// <summary>
    /// The map starts with bits 0, 3 and 31. Index 35 clears bit 3, and index 5 names a bit that is
    /// already clear, so the map comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1 << 3 | int.MinValue)]
    [InlineData(3, 1 | int.MinValue)]
    [InlineData(31, 1 | 1 << 3)]
    [InlineData(35, 1 | int.MinValue)] // bit index wraps mod 32
    [InlineData(5, 1 | 1 << 3 | int.MinValue)]
    public void SetBitOff_clears_only_its_bit(int bitIndex, int expected)
    {
        int map = 1 | 1 << 3 | int.MinValue;
        Assert.Equal(expected, map.SetBitOff(bitIndex));
    }
}

[Collection(GameCollection.Name)]
public sealed class SelectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from the same seed. Dispose
    /// must undo it, or later tests would keep drawing from the fixed sequence.
    /// </summary>
    public SelectionTests() => GameRandom.Seed(1234);
    public void Dispose() => GameRandom.Unseed();

    static readonly string[] s_Items = ["a", "b", "c", "d", "e"];

    [Fact]
    public void Distinct_selection_of_the_whole_list_returns_every_entry_once()
    {
        for (int run = 0; run < 50; run++)
        {
            var picked = s_Items.GetDistinctElementsFromArray(s_Items.Length)!;
            Assert.Equal(s_Items.Length, picked.Count);
            // Each result pairs an element with its index in the source, and the two must match.
            // The sorted comparison below then proves that nothing is missing or repeated.
            Assert.All(picked, p => Assert.Equal(s_Items[p.Index], p.Element));
            Assert.Equal(s_Items, picked.Select(p => p.Element).Order());
        }
    }

    [Fact]
    public void Distinct_selection_gives_distinct_entries_or_none()
    {
        for (int run = 0; run < 50; run++)
        {
            var picked = s_Items.GetDistinctElementsFromArray(3)!;
            Assert.Equal(3, picked.Select(p => p.Index).Distinct().Count());
        }
        // Asking for zero gives an empty list, but asking for more than there is gives null, so
        // callers have to handle both.
        Assert.Empty(s_Items.GetDistinctElementsFromArray(0)!);
        Assert.Null(s_Items.GetDistinctElementsFromArray(6));
        Assert.Null(Array.Empty<string>().GetDistinctElementsFromArray(1));
    }

    [Fact]
    public void Distinct_selection_and_shuffle_are_uniform()
    {
        // 6000 draws over 3 entries: a biased swap range (an off-by-one) skews these far beyond ±150.
        var firstPick = new int[3];
        var orders = new Dictionary<string, int>();
        for (int run = 0; run < 6000; run++)
        {
            // The elements equal their indices, so the picked element can serve directly as the
            // index of its counter.
            firstPick[new[] { 0, 1, 2 }.GetDistinctElementsFromArray(1)![0].Element]++;
            var list = new List<int> { 0, 1, 2 };
            list.Shuffle();
            var key = string.Concat(list);
            orders[key] = orders.GetValueOrDefault(key) + 1;
        }
        // Expected are 6000 / 3 = 2000 first picks per entry and 6000 / 3! = 1000 per order. The
        // standard deviations are about 37 and 29, so ±150 leaves more than four of them.
        Assert.All(firstPick, n => Assert.InRange(n, 2000 - 150, 2000 + 150));
        // An order that never came up would have no dictionary entry for the range check to fail
        // on, so the number of orders is checked separately.
        Assert.Equal(6, orders.Count);
        Assert.All(orders.Values, n => Assert.InRange(n, 1000 - 150, 1000 + 150));
    }

    [Fact]
    public void Shuffle_is_repeatable_under_a_seed_and_keeps_the_entries()
    {
        var first = Enumerable.Range(0, 20).ToArray();
        var second = Enumerable.Range(0, 20).ToArray();
        GameRandom.Seed(7);
        first.Shuffle();
        // Seeding again restarts the sequence. Without it the second shuffle would carry on where
        // the first one stopped and give another order.
        GameRandom.Seed(7);
        second.Shuffle();

        Assert.Equal(first, second);
        Assert.Equal(Enumerable.Range(0, 20), first.Order());

        // Lists of one and zero entries leave nothing to swap and must pass without an exception.
        var single = new[] { 1 };
        single.Shuffle();
        Array.Empty<int>().Shuffle();
        Assert.Equal([1], single);
    }

    [Fact]
    public void Element_helpers_handle_empty_lists()
    {
        // Empty lists give null for a reference type instead of throwing, so callers must check
        // the result.
        Assert.Null(Array.Empty<string>().RandomElementFromArray());
        Assert.Null(Array.Empty<string>().GetFirstElement());
        Assert.Null(Array.Empty<string>().GetLastElement());
        Assert.Equal("a", s_Items.GetFirstElement());
        Assert.Equal("e", s_Items.GetLastElement());
        Assert.Contains(s_Items.RandomElementFromArray(), s_Items);

        var swapped = new[] { 1, 2, 3 };
        swapped.SwapIndices(0, 2);
        Assert.Equal([3, 2, 1], swapped);
    }
}

public sealed class ConstantsTests
{
    [Fact]
    public void Layer_masks_are_single_bits_of_distinct_layer_ids()
    {
        // The masks below must be listed in the same order as these IDs, because the two arrays
        // are compared position by position.
        int[] ids = [LayerIDs.PLAYER_LAYER, LayerIDs.ENEMY_TARGET_LAYER, LayerIDs.NPC_LAYER, LayerIDs.COLLISION_LAYER,
                     LayerIDs.WORLD_OBJECT_LAYER, LayerIDs.INTERACTABLE_OBJECT_LAYER, LayerIDs.WALKABLE_LAYER, LayerIDs.LASER_LAYER];
        int[] masks = [Layers.PLAYER_LAYER, Layers.ENEMY_TARGET_LAYER, Layers.NPC_LAYER, Layers.COLLISION_LAYER,
                       Layers.WORLD_OBJECT_LAYER, Layers.INTERACTABLE_OBJECT_LAYER, Layers.WALKABLE_LAYER, Layers.LASER_LAYER];

        // A mask is an int, so an ID outside 0 to 31 would wrap in the shift and share a bit with
        // another layer.
        Assert.All(ids, id => Assert.InRange(id, 0, 31));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(ids.Select(id => 1 << id), masks);
        Assert.Equal("Laser", LayerTable.LayerToName(LayerIDs.LASER_LAYER));
        // A name that is not in the table gives -1, which is no valid layer.
        Assert.Equal(-1, LayerTable.NameToLayer("Vision"));
    }

    [Fact]
    public void Hashed_tags_match_the_hash_of_their_tag_and_differ_from_each_other()
    {
        // The constant is the hash of the text "Enemy", which its own name does not show.
        Assert.Equal(HashUtils.StringToHash("Enemy"), HashedCharacterTags.TARGET_NPC_TAG);
        Assert.Equal(HashUtils.StringToHash(ObjectTags.PICKUPABLE_OBJECT), HashedObjectTags.PICKUPABLE_OBJECT_TAG);
        // Hashes must differ within each group, or two tags would be taken for one. Object tags
        // and character tags are not compared with each other.
        int[] objectTags = [HashedObjectTags.SABOTAGABLE_OBJECT_TAG, HashedObjectTags.OBSTACLE_OBJECT_TAG, HashedObjectTags.INTERACTABLE_OBJECT_TAG,
                            HashedObjectTags.VENT_TAG, HashedObjectTags.GENERAL_USABLE_OBJECT_TAG, HashedObjectTags.LASER_DEVICE_TAG, HashedObjectTags.PICKUPABLE_OBJECT_TAG];
        int[] characterTags = [HashedCharacterTags.PLAYER_TAG, HashedCharacterTags.TARGET_NPC_TAG, HashedCharacterTags.NEUTRAL_NPC_TAG,
                               HashedCharacterTags.PET_NPC_TAG, HashedCharacterTags.ALLY_NPC_TAG];
        Assert.Equal(objectTags.Length, objectTags.Distinct().Count());
        Assert.Equal(characterTags.Length, characterTags.Distinct().Count());
    }

    [Fact]
    public void IsNull_is_true_only_for_missing_references()
    {
        Assert.True(((object?)null).IsNull());
        Assert.False(new object().IsNull());
    }
}
