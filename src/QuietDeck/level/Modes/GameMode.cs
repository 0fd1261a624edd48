using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.UI;

namespace QuietDeck.Level;

/// <summary>
/// The rules of one level: which targets must die, and when the level is won or lost. One
/// instance per level start; the population creates it and calls <see cref="InitScene"/> once
/// everything is placed.
/// </summary>
public abstract class GameMode : Component
{
    /// <summary>Targets registered in this level; never decreases.</summary>
    public int EnemyCount;
    public bool IsInit;
    public bool IsStarted;
    protected List<TargetNPC>? m_Enemies;

    /// <summary>Targets still to kill.</summary>
    public IReadOnlyList<TargetNPC> Enemies => m_Enemies ?? (IReadOnlyList<TargetNPC>)Array.Empty<TargetNPC>();

    protected override void Start()
    {
        this.Listen(MissionEvents.ON_GAME_RESTART, ClearTemporaryObjects);
        IsStarted = true;
    }

    /// <summary>Registers a target that must die to pass the level, once.</summary>
    public virtual void OnEnemySpawn(TargetNPC spawned)
    {
        if (spawned == null || m_Enemies == null) return;
        if (m_Enemies.Contains(spawned) || !spawned.IsTarget || !spawned.ShouldBeKilledToPassLevel) return;
        EnemyCount++;
        m_Enemies.Add(spawned);
    }

    public virtual void OnEnemyDied(TargetNPC died) => m_Enemies?.Remove(died);

    /// <summary>Removes what the mode placed for this attempt only (tutorial helpers).</summary>
    public virtual void ClearTemporaryObjects() { }

    public virtual void InitScene()
    {
        UIManager.ShouldRevealTargetArrows = true;
        Init();
    }

    public abstract bool HasGameFinished();
    public abstract void OnGameLost();
    public abstract void OnGameWon();
    public abstract void OnContinue();
    public abstract void OnDefeat();

    public void Init()
    {
        if (m_Enemies != null) return;
        m_Enemies = new List<TargetNPC>();
        EnemyCount = 0;
    }

    public int RemainingEnemyCount() => m_Enemies?.Count ?? 0;
}
