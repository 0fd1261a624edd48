using QuietDeck.Core;
using QuietDeck.Engine;

namespace QuietDeck.Characters;

/// <summary>A player ability with a stock and a cool-down. No kind exists yet; the base is ready for one.</summary>
public interface PowerUp
{
    int RemainingAmount { get; }
    /// <summary>Remaining cool-down as a fraction of the full one, for a progress display.</summary>
    float RemainingCooldown { get; }
    void Execute();
    bool CanUse();
}

public abstract class PlayerPowerUp : PowerUp, IDisposable
{
    public float m_Cooldown;
    public float m_RemainingCooldown;
    public int m_RemainingAmount;
    public string m_IncreaseEventName;
    public Player? player;

    readonly Action<int> m_IncreaseAmount;
    readonly Action m_ResetCooldown;

    protected PlayerPowerUp(string increaseEventName, float cooldown)
    {
        m_RemainingAmount = 0;
        m_IncreaseEventName = increaseEventName;
        m_Cooldown = cooldown;
        m_IncreaseAmount = IncreaseAmount;
        m_ResetCooldown = () => m_RemainingCooldown = 0f;
        EventManager.AddListener(m_IncreaseEventName, m_IncreaseAmount);
        EventManager.AddListener(LoadingEvents.ON_SCENE_LOADING_FINISHED, m_ResetCooldown);
    }

    public void Init(Player player) => this.player = player;

    public void IncreaseAmount(int amount) => m_RemainingAmount += amount;

    public void Tick()
    {
        float dt = Time.DeltaTime;
        m_RemainingCooldown = m_RemainingCooldown > dt ? m_RemainingCooldown - dt : 0f;
    }

    public bool CanUse() => m_RemainingCooldown <= 0f && m_RemainingAmount > 0;

    public int RemainingAmount => m_RemainingAmount;

    // A power-up without a cool-down is never cooling down.
    public float RemainingCooldown => m_Cooldown > 0f ? m_RemainingCooldown / m_Cooldown : 0f;

    public abstract void Execute();

    /// <summary>When the power-up goes away its stock stops growing.</summary>
    public virtual void Dispose()
    {
        EventManager.RemoveListener(m_IncreaseEventName, m_IncreaseAmount);
        EventManager.RemoveListener(LoadingEvents.ON_SCENE_LOADING_FINISHED, m_ResetCooldown);
    }
}
