/*
 * Checks what a starting level puts into the world: which collectibles appear, which agents spawn
 * and how they are linked, and how many lasers the pool holds. The tests run a LevelGame, write
 * saved bit masks through PlayerPrefsManager before a start or restart, and pump frames until an
 * event count is reached. Two of them restart the level to compare what was active before and
 * after.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Level;

/// <summary>A collectible stand-in that records how the population showed it.</summary>
public sealed class FakeCollectible : InteractableActor, ICollectedLook
{
    /// <summary>
    /// Init and SetCollected set the two flags to opposite values, so the later call decides the
    /// look; both stay false on a collectible that neither has reached.
    /// </summary>
    public bool Collected, Uncollected;
    public override void Init(InteractableData data) { base.Init(data); Uncollected = true; Collected = false; }
    public void SetCollected() { Collected = true; Uncollected = false; }
    public override void Use(IInstigator? instigator) { }
    public override void Unuse(IInstigator? instigator) { }
    public override void InteractImpl(IInstigator? instigator) { }

    public static FakeCollectible Place(int id)
    {
        var c = new SceneObject("Collectible_" + id).AddComponent<FakeCollectible>();
        c.m_ID = id;
        return c;
    }
}

[Collection(GameCollection.Name)]
public sealed class PopulationTests
{
    static LaserDeviceData Laser(LaserDeviceOrientation o, float x) =>
        new(new Vector3(x, 20f, 0f), new Vector3(0f, 2f, 0f), o, 1f, 1f, Vector3.Zero, Vector3.Zero);

    /// <summary>A level of our own, played as a special target level so the shipped data stays as it is.</summary>
    static LevelInfo TestLevel()
    {
        // The crew kind is read from the loaded level cache, so a game has to exist before this
        // method is called.
        var red = LevelInfo.cache.CrewKinds["target_red"];
        return new LevelInfo
        {
            m_ID = 900,
            m_StartPoint = new Vector3(-9f, -1.5f, 0f),
            m_MeteoriteIDs = [3, 7],
            m_Agents =
            [
                new AgentData(1, -1, red, new Vector3(6.5f, -1.5f, 0f), [], AgentState.IDLE, new Vector3(-1f, 0f, 0f), -1),
                new AgentData(2, 0, red, new Vector3(5.5f, -1.5f, 0f), [], AgentState.FOLLOW, new Vector3(-1f, 0f, 0f), -1),
            ],
            m_LaserDevices =
            [
                .. Enumerable.Range(0, 7).Select(i => Laser(LaserDeviceOrientation.HORIZONTAL, i * 2f)),
                .. Enumerable.Range(0, 8).Select(i => Laser(LaserDeviceOrientation.VERTICAL, i * 2f)),
            ],
        };
    }

    [Fact]
    public void A_level_shows_its_remaining_collectibles_links_its_followers_and_grows_the_laser_pool_by_one()
    {
        using var g = new LevelGame();
        // The fakes are placed before the level starts, so that the population finds them. Number
        // 0 is absent from the level's m_MeteoriteIDs and covers the unlisted case.
        var meteorites = new[] { 0, 3, 7 }.ToDictionary(n => n, n => FakeCollectible.Place(SpawnManager.MeteoriteIDStart + n));
        var disk = FakeCollectible.Place(SpawnManager.CollectibleDiskIDStart + 1);
        // Bit n stands for collectible n, and a set bit means it is still there: 1 << 7 is 128,
        // which leaves 7 to be found and counts 3 as taken.
        PlayerPrefsManager.SetMeteoriteLocationIDs(0, 1 << 7);
        PlayerPrefsManager.SetDiskLocationIDs(0, 0);
        var spawned = new List<TargetNPC>();
        EventManager.AddListener<TargetNPC>(MissionEvents.ON_ENEMY_SPAWNED, spawned.Add);

        g.Scenes.m_SpecialTargetLevelInfos.Add(TestLevel());
        int index = g.Scenes.m_SpecialTargetLevelInfos.Count - 1;
        g.Mission.StartRoutine(g.Mission.StartSpecialTargetLevel(index));
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 1, "the level never started");

        // listed and collected: shown empty; listed and still there: shown full; not listed: hidden
        Assert.True(meteorites[3].SceneObject.ActiveSelf && meteorites[3].Collected);
        Assert.True(meteorites[7].SceneObject.ActiveSelf && meteorites[7].Uncollected);
        Assert.False(meteorites[0].SceneObject.ActiveSelf);
        Assert.False(disk.SceneObject.ActiveSelf);

        Assert.Equal(2, spawned.Count);
        var first = g.Spawner.SpawnedAgents[0]!;
        // The second agent's data has 0 where the first has -1, and it must follow the agent in
        // slot 0, whose own ID is 1.
        Assert.Same(first, g.Spawner.SpawnedAgents[1]!.FollowedAgent);
        Assert.Equal(2, g.Mode.EnemyCount);

        var objects = Managers.ObjectManager!;
        Assert.Equal(7, objects.LaserDevices(LaserDeviceOrientation.HORIZONTAL).Count);
        Assert.Equal(8, objects.LaserDevices(LaserDeviceOrientation.VERTICAL).Count);
        Assert.All(objects.LaserDevices(LaserDeviceOrientation.VERTICAL), l => Assert.True(l.SceneObject.ActiveSelf));

        // a restart puts everything back and takes it out again: the extra laser stays pooled
        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        g.Mission.RestartLevel();
        // The count is a running total that includes earlier loads, so the wait is for the third
        // finish.
        g.RunUntil(() => g.Count(LoadingEvents.ON_LOADING_FINISHED) == 3, "the restart never finished");
        Assert.Equal(8, objects.LaserDevices(LaserDeviceOrientation.VERTICAL).Count);
        // The listener stays attached, so the list runs on: 2 spawns from the first start and 2
        // from the restart. Only 2 agents are active, so the first pair did not stay in play
        // beside the second.
        Assert.Equal(4, spawned.Count);
        Assert.Equal(2, objects.Agents.Count(a => a.SceneObject.ActiveSelf));
        Assert.Equal(2, g.Mode.RemainingEnemyCount());
    }

    [Fact]
    public void Pink_agents_already_killed_are_not_spawned_again()
    {
        using var g = new LevelGame(_ => QuietDeck.Engine.Storage.KeyValueStore.Current.SetInt(PlayerPrefsManager.PROGRESS_KEY, 28));
        int levelIndex = 28 - 20; // its pink list is {2}
        // If no pink agent were left at the start, clearing the mask below would change nothing
        // and the comparison would prove nothing.
        Assert.NotEqual(0, PlayerPrefsManager.GetPinkIDs(levelIndex));
        g.Play(28);
        int withPink = Managers.ObjectManager!.Agents.Count(a => a.SceneObject.ActiveSelf);

        // An empty mask counts the level's pink agents as killed; its list holds one, so the
        // restart must show exactly one agent fewer.
        PlayerPrefsManager.SetPinkIDs(levelIndex, 0);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        g.Mission.RestartLevel();
        g.RunUntil(() => g.Count(LoadingEvents.ON_LOADING_FINISHED) == 3, "the restart never finished");
        Assert.Equal(withPink - 1, Managers.ObjectManager.Agents.Count(a => a.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_free_replay_shows_the_collectibles_of_the_level_replayed()
    {
        using var g = new LevelGame(_ =>
        {
            // The progress is stored in the callback handed to LevelGame, before any mission
            // starts. Wave 22 maps to index 22 - 20 = 2, which is why the mask for the current
            // level is written under 2.
            var store = QuietDeck.Engine.Storage.KeyValueStore.Current;
            store.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, 22);
            store.SetInt(PlayerPrefsManager.PROGRESS_KEY, 22);
        });
        // the levels a free replay can pick (indices 0 and 1) keep disk 5; the current level keeps disk 9
        PlayerPrefsManager.SetDiskLocationIDs(0, 1 << 5);
        PlayerPrefsManager.SetDiskLocationIDs(1, 1 << 5);
        PlayerPrefsManager.SetDiskLocationIDs(2, 1 << 9);

        g.Mission.StartRoutine(g.Mission.StartFreeLevel());
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) == 1, "the replay never started");
        Assert.True(g.Mission.IsFreeLevel);
        Assert.InRange(g.Scenes.CurrentSceneData.startWave, 20, 21);

        var disks = new List<InteractableActor>();
        // A hidden disk is inactive, so inactive objects must be included for the lookup to find
        // it. Single also throws if an ID is missing or placed twice.
        World.FindAll(disks, includeInactive: true);
        bool Shown(int n) => disks.Single(d => d.ID == SpawnManager.CollectibleDiskIDStart + n).SceneObject.ActiveSelf;
        Assert.True(Shown(5));
        Assert.False(Shown(9));
    }
}
