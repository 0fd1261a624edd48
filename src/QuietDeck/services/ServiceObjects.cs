using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;

namespace QuietDeck.Services;

/// <summary>Builds the service objects of the main scene.</summary>
public static class ServiceObjects
{
    /// <summary>
    /// Under <paramref name="parent"/>: "FirebaseManager", "FacebookManager", "RemoteConfig", "Notifications"
    /// and "Analytics" with its three controllers (built before the manager, which collects them when created).
    /// </summary>
    public static SceneObject Build(Transform? parent = null)
    {
        // Brought up now so that the first level report does not find it still starting.
        _ = PlatformServices.LevelAnalytics;

        var root = new SceneObject("Services", parent);
        new SceneObject("FirebaseManager", root.Transform).AddComponent<FirebaseManager>();
        new SceneObject("FacebookManager", root.Transform).AddComponent<FacebookManager>();
        new SceneObject("RemoteConfig", root.Transform).AddComponent<FirebaseRemoteConfigController>();
        new SceneObject("Notifications", root.Transform).AddComponent<LocalNotificationManager>();
        BuildAnalytics(root.Transform, AnalyticsEvents.Default, ServiceSettings.Current);
        return root;
    }

    public static AnalyticsManager BuildAnalytics(Transform? parent, AnalyticsEvents events, ServiceSettings settings)
    {
        var obj = new SceneObject("Analytics", parent);
        new SceneObject("Firebase", obj.Transform).AddComponent<FirebaseAnalyticsController>().analyticsEvents = events;
        new SceneObject("Facebook", obj.Transform).AddComponent<FacebookAnalyticsController>().analyticsEvents = events;
        var adjust = new SceneObject("Adjust", obj.Transform).AddComponent<AdjustController>();
        adjust.Configure(settings.Adjust);
        adjust.analyticsEvents = events;
        return obj.AddComponent<AnalyticsManager>();
    }
}

/// <summary>
/// The services' class-wide state registers its reset here: with it goes the reset of the
/// platform services the services fill, which every one of them may have set.
/// </summary>
static class ServiceResets
{
    internal static void Register(Action reset)
    {
        World.OnReset(PlatformServices.Reset);
        World.OnReset(reset);
    }
}
