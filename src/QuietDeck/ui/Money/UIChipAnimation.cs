/*
 * Plays one flight at a time from a fixed pool of chips, and queues requests that arrive
 * meanwhile. A spawn event reaches IncreaseChips, which resets the shared counters and starts
 * Launch; that routine releases the chips one by one. Each UIAnimatedChip moves itself in Update
 * and reports its landing to ChipArrived, which credits the amount on the first chip and starts
 * Finish after the last. Finish runs the closing callback, then either begins the next queued
 * flight or goes idle.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// Flies a fixed set of chip pictures from where chips were won to the wallet and credits the
/// amount when the first one lands. A request that arrives during a flight waits for it to end,
/// so each flight credits its own amount exactly once and the counters follow in order.
/// </summary>
public sealed class UIChipAnimation : Component
{
    public const int DefaultChipCount = 10;
    public const int CanvasOrder = 900;
    public const float LaunchInterval = 0.1f;
    public const float FinishDelay = 0.5f;

    UIAnimatedChip[] m_Chips = [];
    UIImage? m_Blocker;
    /// <summary>
    /// State of the current flight only; IncreaseChips overwrites it, so two flights must not
    /// overlap.
    /// </summary>
    int m_ReceivedChips, m_TargetAmount, m_IncreaseAmount;
    readonly WaitForSecondsRealtime m_Waiter = new(LaunchInterval);
    readonly WaitForSecondsRealtime m_FinishWait = new(FinishDelay);
    Action? m_ActionFinishCallback;

    Canvas? m_Canvas;
    readonly Queue<ChipAnimationInfo> m_Pending = new(4);
    bool m_Busy;
    readonly Action<UIAnimatedChip> m_OnChipArrived;

    public UIChipAnimation()
    {
        m_OnChipArrived = ChipArrived;
    }

    public static UIChipAnimation? Instance { get; private set; }

    public bool IsFlying => m_Busy;
    public int PendingFlights => m_Pending.Count;
    public bool BlockerEnabled => m_Blocker is { Enabled: true };
    public IReadOnlyList<UIAnimatedChip> Chips => m_Chips;
    public Canvas? Canvas => m_Canvas;

    /// <summary>Builds the flight layer: its own canvas above every screen, a blocker and the chips.</summary>
    public static UIChipAnimation Create(Transform? parent = null, int chipCount = DefaultChipCount)
    {
        var obj = new SceneObject("ChipAnimation", parent);
        var canvas = UIFactory.Canvas(obj, CanvasOrder);
        var blocker = UIFactory.Image("Blocker", obj.Transform, new Color(0, 0, 0, 0));
        blocker.LayoutRect().Stretch();
        blocker.Enabled = false;
        // At least one chip is made even for a count of zero or less, because only a landing chip
        // credits the amount and ends the flight.
        var chips = new UIAnimatedChip[Math.Max(1, chipCount)];
        for (int i = 0; i < chips.Length; i++)
        {
            var rect = UIFactory.Element("Chip" + i, obj.Transform);
            rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(88, 88), new Vector2(0.5f, 0.5f));
            rect.AddComponent<UIChipGraphic>();
            chips[i] = rect.AddComponent<UIAnimatedChip>();
            rect.SceneObject.SetActive(false);
        }
        var anim = obj.AddComponent<UIChipAnimation>();
        anim.m_Canvas = canvas;
        anim.m_Blocker = blocker;
        anim.m_Chips = chips;
        return anim;
    }

    protected override void Awake()
    {
        // The first live instance keeps the slot; a later one takes it only if the holder has been
        // destroyed.
        if (Instance == null || Instance.IsDestroyed) Instance = this;
    }

    protected override void Start() => this.Listen<ChipAnimationInfo>(UIEvents.UI_SPAWN_CHIP_ANIMATION, OnSpawnRequested);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void OnSpawnRequested(ChipAnimationInfo info)
    {
        if (m_Busy)
        {
            m_Pending.Enqueue(info);
            return;
        }
        IncreaseChips(info);
    }

    /// <summary>
    /// Starts at once without looking at m_Busy, so the caller must know that no flight is running.
    /// OnSpawnRequested checks this, and Finish calls it only after all chips have landed.
    /// </summary>
    public void IncreaseChips(ChipAnimationInfo info)
    {
        m_Busy = true;
        m_ReceivedChips = 0;
        m_IncreaseAmount = info.chipsToAdd;
        m_TargetAmount = m_Chips.Length;
        if (m_Blocker != null) m_Blocker.Enabled = true;
        m_ActionFinishCallback = info.allActionFinish;
        StartRoutine(Launch(info));
    }

    IEnumerator Launch(ChipAnimationInfo info)
    {
        var start = ToFlightSpace(info.startTransform, DefaultStart());
        // The target is the requested element, else the wallet, else a fixed point near a corner
        // of the canvas.
        var end = ToFlightSpace(info.endTransform ?? Managers.UIManager?.WalletTransform, DefaultEnd());
        for (int i = 0; i < m_TargetAmount; i++)
        {
            // Waiting comes before each launch, so the first chip appears after 0.1 seconds and
            // ten chips take about one second. Early chips may land while later ones are still
            // waiting here.
            yield return m_Waiter;
            var chip = m_Chips[i];
            // Init must precede activation, so the chip shows up at the new start and not where
            // its last flight ended.
            chip.Init(start, end, i == 0, m_OnChipArrived);
            chip.SceneObject.SetActive(true);
        }
        // Runs once the last chip is launched, not when it lands.
        info.callback?.Invoke();
    }

    void ChipArrived(UIAnimatedChip chip)
    {
        chip.SceneObject.SetActive(false);
        // The first chip carries the whole amount; the others are only pictures, so the pool size
        // does not affect the credit.
        if (chip.IsFirst) Managers.EconomyManager?.AddAmount(m_IncreaseAmount);
        m_ReceivedChips++;
        if (m_ReceivedChips == m_TargetAmount) StartRoutine(Finish());
    }

    IEnumerator Finish()
    {
        yield return m_FinishWait;
        var finished = m_ActionFinishCallback;
        // Cleared before the call, while m_Busy is still true: a request raised from the callback
        // is therefore queued, and the check below picks it up.
        m_ActionFinishCallback = null;
        finished?.Invoke();
        if (m_Pending.Count > 0)
        {
            // m_Busy and the blocker stay on between queued flights, so input is not let through
            // in the gap.
            IncreaseChips(m_Pending.Dequeue());
            yield break;
        }
        m_Busy = false;
        if (m_Blocker != null) m_Blocker.Enabled = false;
    }

    /// <summary>
    /// On a canvas of 1080 by 1920 the fallbacks are (540, 960) for the start and about (918, 1805)
    /// for the end.
    /// </summary>
    Vector2 DefaultStart() => (m_Canvas?.Size ?? new Vector2(1080, 1920)) * 0.5f;
    Vector2 DefaultEnd() => (m_Canvas?.Size ?? new Vector2(1080, 1920)) * new Vector2(0.85f, 0.94f);

    /// <summary>An element's centre on any canvas, in this layer's units (canvases may scale differently).</summary>
    Vector2 ToFlightSpace(UIRect? rect, Vector2 fallback)
    {
        int w = Input.ScreenWidth, h = Input.ScreenHeight;
        if (w <= 0 || h <= 0) { w = 1080; h = 1920; }
        m_Canvas?.Layout(w, h);
        if (rect == null || rect.IsDestroyed || m_Canvas == null) return fallback;
        var owner = rect.SceneObject.GetComponentInParent<Canvas>();
        if (owner == null) return fallback;
        // lay out again: the element may sit on a hidden canvas or have moved since the last frame
        owner.Layout(w, h);
        // Screen pixels are the common ground: the point goes from its own canvas to the screen,
        // then into this canvas.
        return m_Canvas.ScreenToCanvas(owner.CanvasToScreen(rect.PivotPosition));
    }

    /// <summary>
    /// Drops the static reference on a world reset, so a new world does not see the old layer.
    /// </summary>
    static UIChipAnimation() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}

/// <summary>One flying chip: an exponential approach to the wallet on real time, so a pause does not stop it.</summary>
public sealed class UIAnimatedChip : Component
{
    public const float Speed = 10f;
    public const float ArrivalDistance = 5f;

    bool m_IsFirst;
    Vector3 m_StartPosition, m_EndPosition;
    Action<UIAnimatedChip>? m_Callback;
    UIRect? m_Rect;

    public bool IsFirst => m_IsFirst;
    public Vector2 Position => m_Rect?.AnchoredPosition ?? Vector2.Zero;
    public Vector2 EndPosition => new(m_EndPosition.X, m_EndPosition.Y);

    public void Init(Vector2 start, Vector2 end, bool first, Action<UIAnimatedChip> callback)
    {
        m_Rect ??= GetComponent<UIRect>();
        m_StartPosition = new Vector3(start, 0f);
        m_EndPosition = new Vector3(end, 0f);
        m_IsFirst = first;
        m_Callback = callback;
        if (m_Rect != null) m_Rect.AnchoredPosition = start;
    }

    protected override void Update()
    {
        // No callback means no flight in progress: either Init has not run or the chip has already
        // landed.
        if (m_Rect == null || m_Callback == null) return;
        var end = EndPosition;
        // Covers a share of the remaining distance per frame. At 60 frames a second that is one
        // sixth, so 600 units become 500, then about 417. The clamp makes a frame of 0.1 seconds
        // or longer land exactly on the end instead of passing it.
        var p = Vector2.Lerp(m_Rect.AnchoredPosition, end, Math.Clamp(Time.UnscaledDeltaTime * Speed, 0f, 1f));
        m_Rect.AnchoredPosition = p;
        // The approach only creeps closer to the end, so being within 5 units counts as landed.
        if (Vector2.Distance(p, end) >= ArrivalDistance) return;
        var callback = m_Callback;
        // Cleared before the call so that each Init yields one landing; a second report would
        // upset the count in ChipArrived.
        m_Callback = null;
        Managers.AudioManager?.Play2D(AudioClips.COIN);
        callback(this);
    }
}
