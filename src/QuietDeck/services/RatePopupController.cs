using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;
using QuietDeck.Engine.UI;
using QuietDeck.Level;

namespace QuietDeck.Services;

/// <summary>One star of the rating prompt.</summary>
public sealed class RateStarButtonController : Component
{
    public UIButton? button;
    public UIImage? buttonImage;
    public Color m_SlotColor = new(1f, 1f, 1f, 0.35f);
    public Color m_SelectedColor = Color.White;

    /// <summary>Raised with the star whose button was pressed.</summary>
    public static event Action<RateStarButtonController>? ButtonTapped;

    public bool IsSelected { get; private set; }

    protected override void Awake()
    {
        button ??= GetComponent<UIButton>();
        buttonImage ??= GetComponent<UIImage>();
        if (button != null) button.Clicked += OnPressed;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.Clicked -= OnPressed;
    }

    /// <summary>The star's button press.</summary>
    public void OnPressed()
    {
        Managers.AudioManager?.Play2D(AudioClips.CLICK);
        ButtonTapped?.Invoke(this);
    }

    public void Paint(bool selected)
    {
        IsSelected = selected;
        if (buttonImage != null) buttonImage.Color = selected ? m_SelectedColor : m_SlotColor;
    }

    static RateStarButtonController() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics() => ButtonTapped = null;
}

/// <summary>
/// Asks for a star rating after chosen level wins and from the end-of-game window. Four or five stars
/// open the game's store page and end the prompting; fewer only close the prompt. The window calls
/// <see cref="Show"/>, <see cref="OnStarSelected"/>, <see cref="OnSubmitButtonTapped"/> and
/// <see cref="OnCancelButtonTapped"/>.
/// </summary>
public sealed class RatePopupController : Component
{
    public const int MAX_NUMBER_OF_DISPLAY_COUNT = 3;
    public const int MIN_NUMBER_OF_STARS_REQUIRED_TO_REDIRECT_TO_STORE = 4;
    /// <summary>Stars offered when the window has not supplied its own.</summary>
    public const int DefaultStarCount = 5;

    /// <summary>The game's store page, from the game's settings.</summary>
    public static string APP_URL => ServiceSettings.Current.AppUrl;

    public UIButton? submitButton { get; private set; }
    public UIButton? cancelButton { get; private set; }
    public Canvas? m_Canvas { get; private set; }
    public Canvas? canvas;
    public readonly List<RateStarButtonController> rateStarButtonControllers = new();
    public int starCount;

    public static RatePopupController? Instance { get; private set; }

    /// <summary>The wave being played: the mission manager's, or the saved one where there is none (the prompt alone).</summary>
    static int CurrentWave => Managers.MissionManager?.CurrentWave ?? PlayerPrefsManager.GetLoadedWave();

    /// <summary>The last level's wave: the scene controller's, or the level data's where there is none.</summary>
    static int MaxLevelID => Managers.SceneController?.MaxLevelID ?? LevelInfo.StartWaveIndex + LevelInfo.WaveToLevelIDMapper.Count - 1;

    static void PlaySound(AudioClips clip) => Managers.AudioManager?.Play2D(clip);

    bool m_Visible;
    bool m_SubmitInteractable;
    bool[] m_Stars = new bool[DefaultStarCount];

    public bool IsVisible => m_Canvas != null ? m_Canvas.Enabled : m_Visible;
    public bool IsSubmitInteractable => m_SubmitInteractable;
    public int StarsOffered => m_Stars.Length;
    public bool IsStarSelected(int index) => index >= 0 && index < m_Stars.Length && m_Stars[index];

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        rateStarButtonControllers.Clear();
        SceneObject.GetComponentsInChildren(rateStarButtonControllers, includeInactive: true);
        if (rateStarButtonControllers.Count > 0) m_Stars = new bool[rateStarButtonControllers.Count];
        RateStarButtonController.ButtonTapped += OnStarButtonTapped;
        SetVisible(false);
        SetSubmitInteractable(false);
    }

    /// <summary>The window hands over its controls once it has built them (stars are found among the children).</summary>
    public void Bind(UIButton? submit, UIButton? cancel, Canvas? promptCanvas)
    {
        if (submitButton != null) submitButton.Clicked -= OnSubmitButtonTapped;
        if (cancelButton != null) cancelButton.Clicked -= OnCancelButtonTapped;
        submitButton = submit;
        cancelButton = cancel;
        m_Canvas = promptCanvas;
        if (submitButton != null) submitButton.Clicked += OnSubmitButtonTapped;
        if (cancelButton != null) cancelButton.Clicked += OnCancelButtonTapped;
        rateStarButtonControllers.Clear();
        SceneObject.GetComponentsInChildren(rateStarButtonControllers, includeInactive: true);
        m_Stars = new bool[rateStarButtonControllers.Count > 0 ? rateStarButtonControllers.Count : DefaultStarCount];
        SetVisible(m_Visible);
        SetSubmitInteractable(m_SubmitInteractable);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        if (submitButton != null) submitButton.Clicked -= OnSubmitButtonTapped;
        if (cancelButton != null) cancelButton.Clicked -= OnCancelButtonTapped;
        RateStarButtonController.ButtonTapped -= OnStarButtonTapped;
        Instance = null;
    }

    /// <summary>Whether a showing is due now.</summary>
    public bool ShouldShow => ShouldShowAt(CurrentWave, MaxLevelID, PlayerPrefsManager.RateUsShownCount, PlayerPrefsManager.HasRated);

    /// <summary>The rule: away from the last level, not after a rating nor after more than three showings;
    /// then the level number must have reached the threshold of the next showing (none after the third).</summary>
    public static bool ShouldShowAt(int wave, int maxLevelId, int shownCount, bool hasRated)
    {
        if (wave != maxLevelId && (hasRated || shownCount > MAX_NUMBER_OF_DISPLAY_COUNT)) return false;
        int required = shownCount switch
        {
            0 => FirebaseRemoteConfigController.RequiredLevelFinishCountToRateScreenForFirstTime,
            1 => FirebaseRemoteConfigController.RequiredLevelFinishCountToRateScreenForSecondTime,
            2 => FirebaseRemoteConfigController.RequiredLevelFinishCountToRateScreenForThirdTime,
            _ => 0,
        };
        return wave - LevelInfo.ReservedLevelOffsett >= required;
    }

    public void Show()
    {
        if (!ShouldShow) return;
        SetSubmitInteractable(false);
        PaintStars(-1);
        PlayerPrefsManager.IncreaseNumberOfTimesRateUsShown();
        starCount = 0;
        SetVisible(true);
    }

    public void Hide()
    {
        SetVisible(false);
        SetSubmitInteractable(false);
    }

    /// <summary>A star was chosen: <paramref name="starIndex"/> is its place from the left, 0-based.</summary>
    public void OnStarSelected(int starIndex)
    {
        if (starIndex < 0 || starIndex >= m_Stars.Length) return;
        starCount = starIndex + 1;
        SetSubmitInteractable(true);
        PaintStars(starIndex);
    }

    void OnStarButtonTapped(RateStarButtonController star)
    {
        int index = SiblingIndex(star);
        if (index >= 0) OnStarSelected(index);
    }

    public void OnSubmitButtonTapped()
    {
        // the button cannot be pressed before a star is chosen
        if (!m_SubmitInteractable) return;
        PlaySound(AudioClips.CLICK);
        Hide();
        if (starCount < MIN_NUMBER_OF_STARS_REQUIRED_TO_REDIRECT_TO_STORE) return;
        PlayerPrefsManager.SetIsRated();
        string url = APP_URL;
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("No store page is configured (APP_URL)");
            return;
        }
        PlatformServices.UrlOpener.Open(url);
    }

    public void OnCancelButtonTapped()
    {
        PlaySound(AudioClips.CLICK);
        Hide();
    }

    public void OnDisablerTapped()
    {
        PlaySound(AudioClips.CLICK);
        Hide();
    }

    public void OnBackButtonSignalReceived()
    {
        PlaySound(AudioClips.CLICK);
        Hide();
    }

    void PaintStars(int lastSelected)
    {
        for (int i = 0; i < m_Stars.Length; i++)
        {
            m_Stars[i] = i <= lastSelected;
            if (i < rateStarButtonControllers.Count) rateStarButtonControllers[i].Paint(m_Stars[i]);
        }
    }

    int SiblingIndex(RateStarButtonController star)
    {
        var parent = star.Transform.Parent;
        if (parent == null) return rateStarButtonControllers.IndexOf(star);
        var siblings = parent.Children;
        for (int i = 0; i < siblings.Count; i++)
            if (siblings[i] == star.Transform) return i;
        return -1;
    }

    void SetVisible(bool visible)
    {
        m_Visible = visible;
        if (m_Canvas != null) m_Canvas.Enabled = visible;
    }

    void SetSubmitInteractable(bool interactable)
    {
        m_SubmitInteractable = interactable;
        if (submitButton != null) submitButton.Interactable = interactable;
    }

    static RatePopupController() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics() => Instance = null;
}
