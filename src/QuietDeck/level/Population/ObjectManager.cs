using System.Collections;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Level;

/// <summary>
/// The pools a level is populated from: targets, obstacles, laser barriers and sparkles, so a
/// level change reuses the same scene objects. Pools live for the whole run and only grow.
/// </summary>
public sealed class ObjectManager : ManagerBase<ObjectManager>, IGameManager
{
    public const int AgentPoolSize = 5;
    public const int ObstaclePoolSize = 2;
    public const int SparklePoolSize = 3;
    public const int UISparklePoolSize = 2;
    public const int LaserPoolSize = 7;

    public const string SideLaserDeviceTemplate = "SideLaserDevice";
    public const string FrontLaserDeviceTemplate = "FrontLaserDevice";
    public const string SparkleTemplate = "Sparkle";
    public const string UISparkleTemplate = "UISparkle";

    public string m_AgentTemplate = CrewTemplate.TemplateName;
    public string? m_ObstacleTemplate = ObstacleBlock.TemplateName;
    public string? m_SparkleTemplate = SparkleTemplate;
    public string? m_UISparkleTemplate = UISparkleTemplate;
    public string? m_SideLaserDeviceTemplate = SideLaserDeviceTemplate;
    public string? m_FrontLaserDeviceTemplate = FrontLaserDeviceTemplate;
    public SceneObject? m_AgentContainer, m_ObstacleContainer, m_SparkleContainer, m_UISparkleContainer, m_LaserDeviceContainer;
    /// <summary>Authored but unused: the pool sizes are fixed.</summary>
    public int m_AgentPoolSize, m_ObstaclePoolSize;

    // Icons the UI reads.
    public string TickSprite = "tick", CoinSprite = "coin", LockSprite = "lock", NoneSprite = "none";

    SceneObjectPool<TargetNPC>? m_AgentPool;
    SceneObjectPool<NavMeshObstacle>? m_ObstaclePool;
    SceneObjectPool<Sparkle>? m_SparklePool;
    SceneObjectPool<Sparkle>? m_UISparklePool;
    readonly SceneObjectPool<LaserDevice>?[] m_LaserDevicePools = new SceneObjectPool<LaserDevice>?[2];

    public IReadOnlyList<TargetNPC> Agents => m_AgentPool?.Items ?? (IReadOnlyList<TargetNPC>)Array.Empty<TargetNPC>();
    public IReadOnlyList<NavMeshObstacle> Obstacles => m_ObstaclePool?.Items ?? (IReadOnlyList<NavMeshObstacle>)Array.Empty<NavMeshObstacle>();

    public IReadOnlyList<LaserDevice> LaserDevices(LaserDeviceOrientation orientation) =>
        m_LaserDevicePools[PoolIndex(orientation)]?.Items ?? (IReadOnlyList<LaserDevice>)Array.Empty<LaserDevice>();

    public IEnumerator Init()
    {
        m_Status = ManagerStatus.LOADING;
        Log.Info("Object Manager Started");
        // A pool a frame: made in one go they held the menu's first frames for tens of milliseconds.
        m_AgentPool = new SceneObjectPool<TargetNPC>(AgentPoolSize, Container(ref m_AgentContainer, "Agents"), m_AgentTemplate);
        yield return null;
        m_ObstaclePool = new SceneObjectPool<NavMeshObstacle>(ObstaclePoolSize, Container(ref m_ObstacleContainer, "Obstacles"), Registered(m_ObstacleTemplate));
        m_SparklePool = new SceneObjectPool<Sparkle>(SparklePoolSize, Container(ref m_SparkleContainer, "Sparkles"), Registered(m_SparkleTemplate));
        yield return null;
        m_UISparklePool = new SceneObjectPool<Sparkle>(UISparklePoolSize, Container(ref m_UISparkleContainer, "UISparkles"), Registered(m_UISparkleTemplate));
        var lasers = Container(ref m_LaserDeviceContainer, "LaserDevices");
        m_LaserDevicePools[0] = new SceneObjectPool<LaserDevice>(LaserPoolSize, lasers, Registered(m_SideLaserDeviceTemplate));
        m_LaserDevicePools[1] = new SceneObjectPool<LaserDevice>(LaserPoolSize, lasers, Registered(m_FrontLaserDeviceTemplate));
        yield return null;
        m_Status = ManagerStatus.STARTED;
    }

    SceneObject Container(ref SceneObject? container, string name) =>
        container ??= new SceneObject(name, SceneObject.Transform);

    // Until the world objects register their templates, the pools hold bare objects.
    static string? Registered(string? template) => template != null && Templates.Has(template) ? template : null;

    static int PoolIndex(LaserDeviceOrientation orientation) => orientation == LaserDeviceOrientation.VERTICAL ? 1 : 0;

    public TargetNPC AvaliableTargetNPC => (m_AgentPool ?? throw NotStarted()).GetItem();
    public NavMeshObstacle AvailableObstacle => (m_ObstaclePool ?? throw NotStarted()).GetItem();
    public Sparkle AvailableSparkle => (m_SparklePool ?? throw NotStarted()).GetItem();
    public Sparkle AvailableUISparkle => (m_UISparklePool ?? throw NotStarted()).GetItem();
    public LaserDevice GetAvailableLaser(LaserDeviceOrientation orientation) =>
        (m_LaserDevicePools[PoolIndex(orientation)] ?? throw NotStarted()).GetItem();

    static InvalidOperationException NotStarted() => new("the object manager has not started");

    /// <summary>Puts every target, obstacle and laser back (sparkles are left alone).</summary>
    public void DeactivateLevelSpecificObjects()
    {
        m_AgentPool?.DeactivateAll();
        m_ObstaclePool?.DeactivateAll();
        m_LaserDevicePools[0]?.DeactivateAll();
        m_LaserDevicePools[1]?.DeactivateAll();
    }

    /// <summary>No snapshot: the progress lives in the store.</summary>
    public object? GetData() => null;

    public IEnumerator UpdateData(object? data) { yield break; }
}

/// <summary>A collectible that can show itself as already collected; meteorites do.</summary>
public interface ICollectedLook
{
    void SetCollected();
}
