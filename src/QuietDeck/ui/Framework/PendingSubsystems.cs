namespace QuietDeck.UI;

/// <summary>What the menu's achievement button shows: the achievements ready to claim.</summary>
public interface IAchievementProgress
{
    int ReadyToRedeemCount { get; }

    /// <summary>Achievements are not built yet: nothing is ready to claim, so the badge stays hidden.</summary>
    static readonly IAchievementProgress None = new NoAchievements();

    sealed class NoAchievements : IAchievementProgress
    {
        public int ReadyToRedeemCount => 0;
    }
}

/// <summary>The store side of the ads-removal offer.</summary>
public interface IAdsRemovalStore
{
    /// <summary>Ads have been removed for good; the menu hides the offer then.</summary>
    bool AdsRemoved { get; }
    bool CanPurchase { get; }
    void Purchase();

    /// <summary>No store service exists yet: ads are not removed and the offer says it is not available.</summary>
    static readonly IAdsRemovalStore None = new NoStore();

    sealed class NoStore : IAdsRemovalStore
    {
        public bool AdsRemoved => false;
        public bool CanPurchase => false;
        public void Purchase() { }
    }
}

/// <summary>What a lost attempt would take with it if the player quits: a pink target killed or a disk collected.</summary>
public interface IAttemptGains
{
    bool HasTemporaryGains { get; }

    /// <summary>No quest manager: nothing gained in an attempt can be lost, so the notice stays empty.</summary>
    static readonly IAttemptGains None = new NoGains();

    sealed class NoGains : IAttemptGains
    {
        public bool HasTemporaryGains => false;
    }
}
