/*
 * Puts house ads on scene objects that survive scene loads. A full-screen ad is tracked in Current
 * until its closing callback clears it, while each banner maps to one strip that is hidden and
 * shown again, and destroyed here only once its banner is.
 */
using QuietDeck.Engine.Scenes;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>Draws the local network's house ads as game screens above everything else.</summary>
public sealed class HouseAdPresenter : IHouseAdPresenter
{
    readonly Dictionary<LocalBannerView, UIBannerHouseAd> m_Banners = new();

    /// <summary>The full-screen ad on screen, if any.</summary>
    public UIHouseAdScreen? Current { get; private set; }

    public void ShowFullScreen(LocalFullScreenAd ad)
    {
        var obj = new SceneObject("HouseAd");
        SceneObject.DontDestroyOnLoad(obj);
        var screen = obj.AddComponent<UIHouseAdScreen>();
        // Clears Current only if it is still this screen, so an older ad that closes late does not
        // drop a newer one.
        screen.Build(ad, () => { if (Current == screen) Current = null; });
        Current = screen;
    }

    public bool HandleBack()
    {
        // False, for no ad or a destroyed one, tells the caller that back was not used.
        if (Current is not { IsDestroyed: false } screen) return false;
        screen.Close();
        return true;
    }

    public void ShowBanner(LocalBannerView banner)
    {
        if (m_Banners.TryGetValue(banner, out var strip) && !strip.IsDestroyed)
        {
            strip.SceneObject.SetActive(true);
            return;
        }
        var obj = new SceneObject("HouseBanner");
        SceneObject.DontDestroyOnLoad(obj);
        strip = obj.AddComponent<UIBannerHouseAd>();
        strip.Build();
        // Also replaces the entry of a strip that was destroyed.
        m_Banners[banner] = strip;
    }

    public void HideBanner(LocalBannerView banner)
    {
        if (!m_Banners.TryGetValue(banner, out var strip)) return;
        if (banner.IsDestroyed)
        {
            m_Banners.Remove(banner);
            if (!strip.IsDestroyed) SceneObject.Destroy(strip.SceneObject);
        }
        else if (!strip.IsDestroyed) strip.SceneObject.SetActive(false);
    }

    /// <summary>The strip shown for a banner, for checks.</summary>
    public UIBannerHouseAd? BannerFor(LocalBannerView banner) =>
        m_Banners.TryGetValue(banner, out var s) && !s.IsDestroyed ? s : null;
}
