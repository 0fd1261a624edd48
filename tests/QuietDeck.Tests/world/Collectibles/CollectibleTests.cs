/*
 * Covers picking up meteorites and the life of a sparkle, without booting the game. A small level
 * source replaces the real one, so PlayerPrefsManager builds its masks of remaining places from
 * known ids. The meteorite test shows a level, picks one item, clears its bit and shows the level
 * again with the same objects. The sparkle test measures size and lifetime frame by frame.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.WorldObjects;
using Setup = QuietDeck.WorldObjects.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class CollectibleTests
{
    const int Level = 3;

    /// <summary>Five levels; level 3 has meteorite places 3 and 7 and disks 1 and 2.</summary>
    sealed class Levels : ILevelCollectibleSource
    {
        public int NormalLevelCount => 5;
        public IReadOnlyList<int> GetMeteoriteIDs(int levelIndex) => levelIndex == Level ? [3, 7] : [];
        public IReadOnlyList<int> GetDiskIDs(int levelIndex) => levelIndex == Level ? [1, 2] : [];
        public IReadOnlyList<int> GetPinkIDs(int levelIndex) => [];
    }

    /// <summary>
    /// The source must be swapped in before LoadAll, which fills the location masks from it: places
    /// 3 and 7 give 8 + 128 = 136.
    /// </summary>
    static GameHarness Game()
    {
        var game = new GameHarness(boot: false);
        PlayerPrefsManager.LevelCollectibleSource = new Levels();
        PlayerPrefsManager.LoadAll();
        return game;
    }

    /// <summary>
    /// The object id is the place number plus the meteorite base, so place 3 is announced as 1003.
    /// Spacing by 3 units keeps the objects apart.
    /// </summary>
    static Meteorite PlaceMeteorite(SceneObject root, int n)
    {
        var record = WorldKit.Record(CollectibleInteractableActor.MeteoriteIDStart + n, ShipObjectKind.Meteorite, new Vector2(n * 3f, 0f));
        var obj = WorldKit.Place(root, ShipPieceKind.Meteorite, record);
        Setup.DecorateMeteorite(obj, record);
        return obj.GetComponent<Meteorite>()!;
    }

    [Fact]
    public void A_picked_meteorite_is_announced_once_and_shows_empty_on_the_next_visit_once_its_bit_is_cleared()
    {
        using var game = Game();
        var root = WorldKit.Root();
        var three = PlaceMeteorite(root, 3);
        var seven = PlaceMeteorite(root, 7);
        // Place 9 is not among the level's ids, so showing the level must hide this object.
        var other = PlaceMeteorite(root, 9);
        Assert.Equal((1 << 3) | (1 << 7), PlayerPrefsManager.GetMeteoriteLocationIDs(Level));
        var picks = new List<(CollectibleType, int)>();
        EventManager.AddListener<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, (t, id) => picks.Add((t, id)));
        game.Frames(2);

        // Works on the same three objects each time, so the second call must also reset what the
        // first visit and the pick left behind.
        void Visit()
        {
            CollectiblePlacement.ShowForLevel(Level, [3, 7], [three, seven, other], WorldKit.Data());
        }

        Visit();
        Assert.False(three.ShowsCollected);
        Assert.False(other.SceneObject.ActiveSelf);

        var player = new TestInstigator(1);
        three.OnInteract(player);
        game.Frames(30);
        Assert.False(three.CanInteract(1));
        Assert.Equal([(CollectibleType.METEORITE, 1003)], picks);
        Assert.True(three.ShowsCollected);
        Assert.False(three.m_Handle!.Enabled);
        // the achievement manager keeps the record in the game; its own tests cover that
        Assert.Equal((1 << 3) | (1 << 7), PlayerPrefsManager.GetMeteoriteLocationIDs(Level));
        // A set bit means the meteorite is still there to find. Dropping 8 from 136 leaves 128, so
        // only place 7 stays available on the next visit.
        PlayerPrefsManager.SetMeteoriteLocationIDs(Level, 1 << 7);

        Visit();
        Assert.True(three.SceneObject.ActiveSelf);
        Assert.True(three.ShowsCollected);
        Assert.False(three.m_Handle.Enabled);
        Assert.False(seven.ShowsCollected);
        Assert.True(seven.m_Handle!.Enabled);
    }

    [Fact]
    public void A_sparkle_grows_to_full_size_in_its_duration_and_is_gone_a_tenth_after_shrinking()
    {
        using var game = new GameHarness(boot: false);
        var obj = Sparkle.Create(null);
        var sparkle = obj.GetComponent<Sparkle>()!;
        // The object is switched on only after its duration is set, so the sparkle starts with 1 s
        // and not its default.
        sparkle.m_ActiveDuration = 1f;
        obj.SetActive(true);
        float start = Time.UnscaledElapsed;
        float peak = 0f;
        // The 3 s limit keeps a sparkle that never ends from hanging the test; the range check
        // then fails instead.
        while (obj.ActiveSelf && Time.UnscaledElapsed - start < 3f)
        {
            game.Frames(1);
            peak = MathF.Max(peak, obj.Transform.LocalScale.X);
        }
        Assert.Equal(1.5f, peak, 2);
        // One second growing, one shrinking and a tenth of a second more make 2.1 s, with some
        // room for whole frames.
        Assert.InRange(Time.UnscaledElapsed - start, 2.05f, 2.2f);
    }
}
