using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Level;

/// <summary>
/// The backdrop behind the level-lost screen: three panels scrolling left in a loop, on real
/// time so they keep moving while the game is paused.
/// </summary>
public sealed class GameLostScreen : Component
{
    const float k_FrameAfterPause = 0.016f;

    /// <summary>Left, middle and right panels as set up; the scroll rotates their order.</summary>
    public Transform? m_LeftSprite, m_MiddleSprite, m_RightSprite;
    public Vector2 m_RightMostPosition;
    public Vector2 m_MidPos;
    public Vector2 m_LeftPos;
    public Vector2 m_RightBorderPosition;
    public float m_BackgroundSwipeSpeed = 2f;
    public bool m_Paused;

    Transform? m_Left, m_Middle, m_Right;
    Routine? m_ScrollRoutine;
    readonly Action m_Restart;
    readonly Action m_Stop;
    readonly Action<bool> m_OnApplicationPause;

    public GameLostScreen()
    {
        m_Restart = Restart;
        m_Stop = StopScroll;
        m_OnApplicationPause = OnApplicationPause;
    }

    public bool IsScrolling => m_ScrollRoutine is { IsDone: false };
    public Transform? RightMost => m_Right;

    protected override void Start()
    {
        this.Listen(MissionEvents.ON_GAME_LOST, m_Restart);
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, m_Stop);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, m_Stop);
        Application.PauseChanged += m_OnApplicationPause;
        if (m_LeftSprite == null || m_MiddleSprite == null || m_RightSprite == null) return;
        m_RightMostPosition = m_RightSprite.LocalPosition;
        m_MidPos = m_MiddleSprite.LocalPosition;
        m_LeftPos = m_LeftSprite.LocalPosition;
        ResetPositions();
        m_ScrollRoutine = StartRoutine(Scroll());
    }

    protected override void OnDestroy()
    {
        Application.PauseChanged -= m_OnApplicationPause;
    }

    public void Restart()
    {
        StopScroll();
        if (m_LeftSprite == null) return;
        ResetPositions();
        m_ScrollRoutine = StartRoutine(Scroll());
    }

    public void StopScroll()
    {
        StopRoutine(m_ScrollRoutine);
        m_ScrollRoutine = null;
    }

    void ResetPositions()
    {
        m_Left = m_LeftSprite;
        m_Middle = m_MiddleSprite;
        m_Right = m_RightSprite;
        m_Left!.LocalPosition = m_LeftPos;
        m_Middle!.LocalPosition = m_MidPos;
        m_Right!.LocalPosition = m_RightMostPosition;
    }

    IEnumerator Scroll()
    {
        while (true)
        {
            if (m_Right!.LocalPosition.X < m_RightBorderPosition.X)
            {
                var oldLeft = m_Left!;
                m_Left = m_Middle;
                m_Middle = m_Right;
                m_Right = oldLeft;
                m_Right.LocalPosition = m_RightMostPosition;
            }
            // The first frame after a pause would carry the whole pause; it counts as one frame.
            float dt = Time.UnscaledDeltaTime;
            if (m_Paused)
            {
                dt = k_FrameAfterPause;
                m_Paused = false;
            }
            var step = new Vector2(m_BackgroundSwipeSpeed * dt, 0f);
            m_Left!.LocalPosition -= step;
            m_Middle!.LocalPosition -= step;
            m_Right.LocalPosition -= step;
            yield return null;
        }
    }

    // The one platform notice stands for both pause and focus: losing it pauses, regaining it does both.
    void OnApplicationPause(bool paused)
    {
        m_Paused = true;
        if (!paused && m_LeftSprite != null && m_Left != null)
        {
            m_LeftSprite.LocalPosition = m_LeftPos;
            m_MiddleSprite!.LocalPosition = m_MidPos;
            m_RightSprite!.LocalPosition = m_RightMostPosition;
            m_Left = m_LeftSprite;
            m_Middle = m_MiddleSprite;
            m_Right = m_RightSprite;
        }
    }
}
