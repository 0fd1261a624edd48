using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// A balance text that follows every change of the chips. Each kind animates one direction; a change
/// the other way is shown at once, so the text never shows a balance the player does not have.
/// </summary>
public abstract class UIMoneyCounter : Component
{
    protected UIText? m_Text;
    protected float m_RoutineCompleteTime = 1f;
    protected Routine? m_CoinIncreaseRoutine;
    protected bool m_Init;

    // digits of every balance shown so far; a balance repeats often, so the text is built once per value
    static readonly Dictionary<int, string> s_Texts = new();

    protected UIMoneyCounter()
    {
    }

    public UIText? Text
    {
        get => m_Text;
        set { m_Text = value; if (Managers.IsInit) ShowCurrentBalance(); }
    }
    public float RoutineCompleteTime { get => m_RoutineCompleteTime; set => m_RoutineCompleteTime = value; }
    public bool IsAnimating => m_CoinIncreaseRoutine is { IsDone: false };

    protected override void Awake()
    {
        this.Listen<int, int>(EconomyEvents.MONEY_CHANGED, OnMoneyChanged);
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, ShowCurrentBalance);
        // a counter made after the start-up still opens on the balance
        if (Managers.IsInit) ShowCurrentBalance();
    }

    public void ShowCurrentBalance()
    {
        if (Managers.EconomyManager is { } economy) SetValue(economy.CurrentMoney);
    }

    void OnMoneyChanged(int balance, int change)
    {
        StopRoutine(m_CoinIncreaseRoutine);
        m_CoinIncreaseRoutine = null;
        ResetAnimation();
        m_CoinIncreaseRoutine = StartRoutine(CoinIncreaseRoutine(balance - change, balance));
    }

    /// <summary>Puts any animated part back at rest when a change cuts a running animation short.</summary>
    protected virtual void ResetAnimation() { }

    /// <summary>Animates from the old balance to the new one.</summary>
    public abstract IEnumerator CoinIncreaseRoutine(int start, int end);

    protected void SetValue(int value)
    {
        if (m_Text == null) return;
        if (!s_Texts.TryGetValue(value, out var text))
        {
            if (s_Texts.Count > 4096) s_Texts.Clear();
            text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            s_Texts[value] = text;
        }
        m_Text.Text = text;
    }

    static UIMoneyCounter() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => s_Texts.Clear();
}

/// <summary>Counts up in a few even steps; a fall is shown at once.</summary>
public sealed class UIQuickChangeMoneyCounter : UIMoneyCounter
{
    int m_StepCount = 5;
    WaitForSecondsRealtime m_IntervalWait = new(0.2f);

    public int StepCount
    {
        get => m_StepCount;
        set { m_StepCount = Math.Max(1, value); UpdateWait(); }
    }

    protected override void Awake()
    {
        UpdateWait();
        base.Awake();
    }

    void UpdateWait() => m_IntervalWait.Seconds = m_RoutineCompleteTime / Math.Max(1, m_StepCount);

    public override IEnumerator CoinIncreaseRoutine(int start, int end)
    {
        if (end < start)
        {
            SetValue(end);
            yield break;
        }
        UpdateWait();
        float step = (end - start) / (float)m_StepCount;
        // counted in steps rather than summed time, so rounding never adds a step past the end
        for (int count = 1; count <= m_StepCount; count++)
        {
            SetValue(Math.Min(end, (int)(start + step * count)));
            yield return m_IntervalWait;
        }
        SetValue(end);
    }
}

/// <summary>
/// Lifts and swells the chip icon and drops it back when chips are spent, showing the new balance
/// as it lands; a rise is shown at once.
/// </summary>
public sealed class UIBouncingMoneyCounter : UIMoneyCounter
{
    public const float RiseHeight = 48.75f;

    UIRect? m_Chip;
    float m_ScaleOffset = 0.3f;
    float m_HeightOffset;
    float m_TargetY, m_BaseY;
    UIRect? m_CachedTransform;

    public UIRect? Chip
    {
        get => m_Chip;
        set { m_Chip = value; CacheChip(); }
    }

    public float ScaleOffset { get => m_ScaleOffset; set => m_ScaleOffset = value; }
    public float BaseY => m_BaseY;

    protected override void Awake()
    {
        CacheChip();
        base.Awake();
    }

    void CacheChip()
    {
        m_CachedTransform = m_Chip;
        if (m_CachedTransform == null) return;
        m_BaseY = m_CachedTransform.AnchoredPosition.Y;
        m_TargetY = m_BaseY + RiseHeight;
    }

    protected override void ResetAnimation() => Apply(0f);

    public override IEnumerator CoinIncreaseRoutine(int start, int end)
    {
        if (end > start)
        {
            SetValue(end);
            yield break;
        }
        float time = MathF.Max(m_RoutineCompleteTime, 1e-4f);
        float timer = 0f;
        while (timer < time)
        {
            timer += Time.UnscaledDeltaTime;
            Apply(timer / time);
            yield return null;
        }
        Managers.AudioManager?.Play2D(AudioClips.COIN);
        while (timer > 0f)
        {
            timer -= Time.UnscaledDeltaTime;
            Apply(MathF.Max(0f, timer) / time);
            yield return null;
        }
        SetValue(end);
    }

    void Apply(float t)
    {
        if (m_CachedTransform == null) return;
        t = Math.Clamp(t, 0f, 1f);
        var p = m_CachedTransform.AnchoredPosition;
        m_CachedTransform.AnchoredPosition = new Vector2(p.X, m_BaseY + (m_TargetY - m_BaseY) * t);
        float s = 1f + m_ScaleOffset * t;
        m_CachedTransform.Scale = new Vector2(s, s);
    }
}
