/*
 * Turns a level's data into a list of short phrases, such as "2 patrols" or "locked door 3".
 * Agents are tallied by trait and starting state, then interactables are looked up by ID within
 * fixed ranges, and the remaining device and item lists are counted. Both local helpers append to
 * the one shared list, so the order of calls is the order of the phrases. An agent can count under
 * several headings, for example as a watcher and a patrol.
 */
using QuietDeck.Level;

namespace QuietDeck.Play.Solutions;

/// <summary>The mechanics a level puts in the player's way, read from its data (and the vents its solution went through).</summary>
public static class LevelMechanics
{
    /// <summary>
    /// Inclusive bounds of interactable IDs; 11 and 12 fall in no range.
    /// </summary>
    const int FirstDoor = 1, LastDoor = 6, FirstExit = 7, LastExit = 10, FirstConsole = 13, LastConsole = 19, FirstVent = 20, LastVent = 29, Blockage = 30;

    public static IReadOnlyList<string> Of(LevelInfo level, IReadOnlyList<int> ventsUsed)
    {
        var list = new List<string>();
        var agents = level.Agents;
        void Count(string name, int n)
        {
            // Zero adds nothing, 1 gives "door-opening engineer", 3 gives "3 door-opening
            // engineers".
            if (n > 0) list.Add(n == 1 ? name : $"{n} {name}s");
        }
        Count("watcher", agents.Count(a => a.info.DoesDetect && !a.info.IsBlackAgent));
        Count("black agent", agents.Count(a => a.info.IsBlackAgent));
        Count("door-opening engineer", agents.Count(a => a.info.OpensDoors));
        Count("patrol", agents.Count(a => a.InitialState == AgentState.PATROL));
        Count("turn", agents.Count(a => a.InitialState == AgentState.ROTATE));
        Count("wander", agents.Count(a => a.InitialState == AgentState.WANDER));
        Count("follower", agents.Count(a => a.InitialState == AgentState.FOLLOW));

        var setUp = new Dictionary<int, InteractableData>();
        // With a repeated ID the last entry wins, where Add would throw.
        foreach (var i in level.Interactables) setUp[i.ID] = i;
        bool Is(int id, string name) => setUp.TryGetValue(id, out var d) && d.info.Name == name;
        IEnumerable<int> Range(int from, int to) => Enumerable.Range(from, to - from + 1);

        var consoles = Range(FirstConsole, LastConsole).Where(id => Is(id, "console")).ToHashSet();
        Count("lure", agents.Count(a => consoles.Contains(a.FixTargetID)));
        // Consoles are listed on their own only when no agent's FixTargetID points at one;
        // otherwise the lure count stands for them.
        if (consoles.Count > 0 && !agents.Any(a => consoles.Contains(a.FixTargetID))) Count("console", consoles.Count);
        Ids("locked door", Range(FirstDoor, LastDoor).Where(id => setUp.TryGetValue(id, out var d) && d.info.IsLocked));
        Ids("crew-only door", Range(FirstDoor, LastDoor).Where(id => Is(id, "crew_only")));
        Ids("shut exit", Range(FirstExit, LastExit).Where(id => setUp.TryGetValue(id, out var d) && d.isClosed));
        if (setUp.ContainsKey(Blockage)) list.Add("blockage");
        Count("laser", level.LaserDevices.Count);
        // Vents used keep the order passed in, so 21 then 24 gives "vents 21→24".
        if (ventsUsed.Count > 0) list.Add("vents " + string.Join("→", ventsUsed));
        else if (Range(FirstVent, LastVent).Any(id => setUp.TryGetValue(id, out var d) && !d.info.IsLocked)) list.Add("vents open, unused");
        Count("obstacle", level.Obstacles.Count);
        Count("pink", level.PinkIDs.Count);
        Count("disk", level.DiskIDs.Count);
        Count("meteorite", level.MeteoriteIDs.Count);
        return list;

        void Ids(string name, IEnumerable<int> ids)
        {
            var a = ids.ToList();
            if (a.Count > 0) list.Add((a.Count == 1 ? name : name + "s") + " " + string.Join(",", a));
        }
    }
}
