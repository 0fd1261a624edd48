using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.Level;

/// <summary>
/// What the ship scene derives from the ship data before any object is made (the navigation world,
/// the wall geometry, the floor textures), worked out on a worker while the menu shows, so the first
/// level start does not stop the window for it. Used once (a level changes its navigation world);
/// <see cref="Again"/> prepares the next build when the level scene is let go.
/// </summary>
internal static class ShipPreparation
{
    internal sealed record Prepared(ShipMap Ship, NavWorld NavWorld, WallGeometry Walls);

    static Task<Prepared>? s_Pending;
    static readonly object s_Lock = new();

    static ShipPreparation() => World.OnReset(static () => { lock (s_Lock) s_Pending = null; });

    /// <summary>Prepares the next build of <paramref name="ship"/>, unless a preparation is waiting already.</summary>
    public static void Again(ShipMap ship)
    {
        lock (s_Lock) if (s_Pending != null) return;
        Start(() => ship);
    }

    /// <summary>Starts the work for the ship <paramref name="source"/> gives (it may wait for the level data).</summary>
    public static void Start(Func<ShipMap> source)
    {
        lock (s_Lock)
            s_Pending = Task.Run(() =>
            {
                var ship = source();
                foreach (var section in ship.Sections) DeckTextures.Floor(DeckPalette.ForSection(section));
                return new Prepared(ship, ShipSceneBuilder.BuildNavWorld(ship), WallGeometry.Build(ship));
            });
    }

    /// <summary>The prepared data of this ship (waiting for it if need be), else made now.</summary>
    public static Prepared Take(ShipMap ship)
    {
        Task<Prepared>? pending;
        lock (s_Lock) { pending = s_Pending; s_Pending = null; }
        if (pending != null)
        {
            // A failure there shows again here, where the data is made on the spot.
            try { pending.Wait(); }
            catch (AggregateException) { }
            if (pending.IsCompletedSuccessfully && ReferenceEquals(pending.Result.Ship, ship)) return pending.Result;
        }
        return new Prepared(ship, ShipSceneBuilder.BuildNavWorld(ship), WallGeometry.Build(ship));
    }
}
