namespace QuietDeck.Play;

/// <summary>What the attempts so far did, for the report.</summary>
public sealed class Tally
{
    public int Attempts, Won, Lost, Stuck, Continued, Restarted, ToMenu, Plain, Rewarded, Next, EndOfGame, ClaimFailed;
    /// <summary>Where attempts got stuck: "wave N: what".</summary>
    public readonly List<string> StuckAt = new();

    public override string ToString() =>
        $"{Attempts} attempts: {Won} won, {Lost} lost, {Stuck} stuck; after a loss {Continued} continued, {Restarted} restarted, " +
        $"{ToMenu} to the menu; rewards {Plain} plain, {Rewarded} multiplied ({ClaimFailed} not paid); {Next} next level, {EndOfGame} end of game";
}

/// <summary>
/// One level attempt after another. A restart or a next level leaves the following attempt already running;
/// otherwise it starts from the menu. The probe's mix only moves progress forward; the soak's goes anywhere.
/// </summary>
public sealed class Attempts(PlaySession game, Random rnd, bool progressOnly)
{
    public readonly Tally Tally = new();
    bool m_InLevel;
    string m_How = "";
    bool m_LostLast;

    public void PlayOne()
    {
        Tally.Attempts++;
        // the soak's memory samples are taken at the menu, which may end a level the last attempt left running
        if (!m_InLevel || !game.Mission.InGame) Start();
        else m_How = "restarted/next";
        m_InLevel = false;

        var outcome = rnd.Next(100) < (progressOnly ? 85 : 55) ? WinIt() : LoseIt();
        m_LostLast = outcome != Outcome.Won;
        if (outcome == Outcome.Lost)
        {
            Tally.Lost++;
            AfterLoss();
        }
        else if (outcome == Outcome.Won)
        {
            Tally.Won++;
            AfterWin();
        }
        else
        {
            Stuck("playing");
            game.ToMenu();
        }
    }

    void Stuck(string what)
    {
        Tally.Stuck++;
        Tally.StuckAt.Add($"wave {game.Scenes.CurrentSceneData.startWave}: {what}, {m_How} ({game.Mode?.Enemies.Count} targets left{Detail()})");
    }

    string Detail()
    {
        var t = game.Mode?.Enemies.FirstOrDefault();
        var hands = game.Player?.GetComponentInChildren<QuietDeck.Characters.PlayerInteraction>();
        return t == null ? "" : $", target alive {t.IsAlive} active {t.SceneObject.ActiveInHierarchy}, player alive {game.Player?.IsAlive} killing {hands?.IsKilling} can move {hands?.CanMove}, paused {game.Mission.IsPaused} time {QuietDeck.Engine.Time.TimeScale}";
    }

    void Start()
    {
        if (progressOnly)
        {
            // the last level stays unplayed: its end-of-game restart would take the current wave back to the first
            // a level the probe keeps losing (a watcher beside the target) is left for a replay now and then
            bool replay = m_LostLast && game.Mission.MaxLevelSoFar > game.FirstWave && rnd.Next(2) == 0;
            if (game.Mission.CurrentWave >= game.LastWave || replay) { m_How = "free"; game.StartFree(); }
            else { m_How = "play"; game.StartWithPlay(); }
            return;
        }
        int r = rnd.Next(100);
        m_How = r < 60 ? "list" : r < 85 ? "play" : "free";
        if (Tally.Attempts <= game.LastWave - game.FirstWave + 1) game.StartFromList(game.FirstWave + Tally.Attempts - 1); // every level once first
        else if (r < 60) game.StartFromList(rnd.Next(game.FirstWave, game.LastWave + 1));
        else if (r < 85) game.StartWithPlay();
        else game.StartFree();
    }

    Outcome WinIt()
    {
        if (rnd.Next(2) == 0) game.PickUpDisks();
        if (game.LostWindowOpen) return Outcome.Lost;
        return game.Win();
    }

    Outcome LoseIt()
    {
        int how = rnd.Next(3);
        Outcome? o = how switch
        {
            0 => Kind("caught", game.LoseCaught()) ?? Kind("laser", game.LoseToLaser()),
            1 => Kind("laser", game.LoseToLaser()) ?? Kind("caught", game.LoseCaught()),
            _ => null,
        };
        return o ?? Kind("end condition", game.LoseByEndCondition())!.Value;
    }

    Outcome? Kind(string how, Outcome? o)
    {
        if (o != null) m_How += ", lost: " + how;
        return o;
    }

    void AfterLoss()
    {
        int r = rnd.Next(100);
        if (r < 35 && game.Continue())
        {
            Tally.Continued++;
            var o = game.Win();
            if (o == Outcome.Won) { Tally.Won++; AfterWin(); }
            else
            {
                if (o == Outcome.Stuck) Stuck("after a continue");
                else Tally.Lost++;
                game.ToMenu();
                Tally.ToMenu++;
            }
            return;
        }
        if (r < 70)
        {
            Tally.Restarted++;
            game.Restart();
            m_InLevel = true;
            return;
        }
        Tally.ToMenu++;
        game.ToMenu();
    }

    void AfterWin()
    {
        int r = rnd.Next(100);
        bool freeOrLast = game.Mission.IsFreeLevel || game.Mission.CurrentWave >= game.LastWave;
        if (r < 15 && !(progressOnly && freeOrLast))
        {
            Tally.Next++;
            game.NextLevel();
            if (game.EndOfGameShown)
            {
                Tally.EndOfGame++;
                game.RestartFromEndOfGame();
            }
            m_InLevel = true;
            return;
        }
        bool paid = r < 40 ? game.ClaimRewarded() : game.ClaimPlain();
        if (r < 40) Tally.Rewarded++; else Tally.Plain++;
        if (!paid) Tally.ClaimFailed++;
        if (game.EndOfGameShown)
        {
            // the last level's reward ends the game; the soak starts over from its window
            Tally.EndOfGame++;
            game.RestartFromEndOfGame();
            m_InLevel = true;
            return;
        }
        if (game.Mission.InGame) game.ToMenu();
    }
}
