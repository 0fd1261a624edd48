using QuietDeck.Engine;
using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

/// <summary>What a sound is for; each kind has its own loudness and its own bus in the mix.</summary>
public enum SoundCategory { UI, Gameplay, Voice, Alarm, Ambience, Music }

/// <summary>
/// The mix, written down as loudness: every clip is levelled to its category's integrated loudness (LUFS,
/// measured as one mono channel) plus a small trim, with true peaks under <see cref="PeakCeiling"/>. The
/// buses then play them at unity, so these figures are what is heard relative to each other.
/// </summary>
public static class SoundLevels
{
    public const double UI = -20;
    public const double Gameplay = -18;
    public const double Voice = -20;
    /// <summary>5 LU under the gameplay effects.</summary>
    public const double Music = Gameplay - 5;
    /// <summary>The alarm has to be heard, but no louder than the loudest effect.</summary>
    public const double Alarm = Gameplay + 1;
    /// <summary>At full distance volume; well under the effects so they come through.</summary>
    public const double Ambience = -29;

    /// <summary>How far a clip of a category may sit from its category level.</summary>
    public const double UITolerance = 2, GameplayTolerance = 3, VoiceTolerance = 2, MusicTolerance = 1, AmbienceTolerance = 3;

    /// <summary>No clip's true peak may pass this (dBTP).</summary>
    public const double PeakLimit = -1;

    /// <summary>What clips are levelled to, a little under the limit.</summary>
    public const double PeakCeiling = -1.5;

    public static double Of(SoundCategory category) => category switch
    {
        SoundCategory.UI => UI,
        SoundCategory.Gameplay => Gameplay,
        SoundCategory.Voice => Voice,
        SoundCategory.Alarm => Alarm,
        SoundCategory.Ambience => Ambience,
        _ => Music,
    };

    public static double ToleranceOf(SoundCategory category) => category switch
    {
        SoundCategory.UI => UITolerance,
        SoundCategory.Gameplay => GameplayTolerance,
        SoundCategory.Voice => VoiceTolerance,
        SoundCategory.Ambience => AmbienceTolerance,
        SoundCategory.Alarm => 0,
        _ => MusicTolerance,
    };
}

/// <summary>
/// Every sound of the game, synthesized. <see cref="Create"/> builds a fresh clip; <see cref="Get"/> and the
/// named properties hand out one cached instance each. <see cref="WarmUp"/> builds the effects and loops at
/// start-up and starts the menu theme in the background; the other music is built when first asked for.
/// </summary>
public static partial class SoundDesign
{
    const int Rate = AudioClip.SampleRate;

    /// <summary>Name of the sabotage alarm, the one clip outside the table.</summary>
    public const string SabotageAlarmName = "SabotageAlarm";

    // A process-wide cache of immutable clips, not game state: a reset of the game keeps it.
    static readonly Lazy<AudioClip>[] s_Table =
        Enumerable.Range(0, (int)AudioClips.COUNT).Select(i => new Lazy<AudioClip>(() => CreateCached(((AudioClips)i).ToString(), () => Create((AudioClips)i)))).ToArray();
    static readonly int[] s_Preparing = new int[(int)AudioClips.COUNT];

    static readonly Lazy<AudioClip> s_SabotageAlarm = new(() => CreateCached(SabotageAlarmName, CreateSabotageAlarm));

    /// <summary>The category and the trim (LU from the category level) of every table entry.</summary>
    static readonly (SoundCategory Category, double Trim)[] s_Sheet = BuildSheet();

    static (SoundCategory, double)[] BuildSheet()
    {
        var sheet = new (SoundCategory, double)[(int)AudioClips.COUNT];
        void Set(AudioClips clip, SoundCategory category, double trim = 0) => sheet[(int)clip] = (category, trim);
        Set(AudioClips.BUTTON1, SoundCategory.UI);
        Set(AudioClips.CLICK, SoundCategory.UI, -1);
        Set(AudioClips.PAUSE, SoundCategory.UI);
        Set(AudioClips.LEVEL_START, SoundCategory.UI, 1);
        Set(AudioClips.COIN, SoundCategory.UI);
        Set(AudioClips.DOOR_CLOSE, SoundCategory.Gameplay);
        Set(AudioClips.DOOR_OPEN, SoundCategory.Gameplay);
        Set(AudioClips.ELECTRICITY, SoundCategory.Gameplay, -1);
        Set(AudioClips.COMPUTER_LOOP, SoundCategory.Gameplay, -2);
        Set(AudioClips.SABOTAGE, SoundCategory.Gameplay, 1);
        // Steps come all the time and should stay under everything else; a kill is the moment of the level.
        Set(AudioClips.FOOTSTEP, SoundCategory.Gameplay, -2);
        Set(AudioClips.KILL, SoundCategory.Gameplay, 2);
        Set(AudioClips.VENT_OPEN, SoundCategory.Gameplay);
        Set(AudioClips.VENT_CLOSE, SoundCategory.Gameplay);
        Set(AudioClips.ALIEN_SPEAK, SoundCategory.Voice);
        Set(AudioClips.MUMBLE_1, SoundCategory.Voice);
        Set(AudioClips.MUMBLE_2, SoundCategory.Voice);
        Set(AudioClips.MUMBLE_3, SoundCategory.Voice);
        Set(AudioClips.ENGINE_HUM, SoundCategory.Ambience);
        Set(AudioClips.REACTOR_HUM, SoundCategory.Ambience, 1);
        Set(AudioClips.COMPUTER_ROOM, SoundCategory.Ambience, -1);
        Set(AudioClips.ELECTRIC_HUM, SoundCategory.Ambience);
        Set(AudioClips.MENU_THEME, SoundCategory.Music);
        Set(AudioClips.STORY_THEME, SoundCategory.Music);
        Set(AudioClips.LEVEL_WON, SoundCategory.Music);
        Set(AudioClips.LEVEL_LOST, SoundCategory.Music);
        return sheet;
    }

    public static SoundCategory CategoryOf(AudioClips clip) =>
        (uint)clip < (uint)s_Sheet.Length ? s_Sheet[(int)clip].Category : SoundCategory.Gameplay;

    /// <summary>The integrated loudness a table clip is levelled to (LUFS).</summary>
    public static double TargetOf(AudioClips clip) =>
        (uint)clip < (uint)s_Sheet.Length ? SoundLevels.Of(s_Sheet[(int)clip].Category) + s_Sheet[(int)clip].Trim : SoundLevels.Gameplay;

    /// <summary>Whether a table clip loops (known without building it).</summary>
    public static bool IsLoop(AudioClips clip) => clip is AudioClips.COMPUTER_LOOP or AudioClips.ENGINE_HUM or AudioClips.REACTOR_HUM
        or AudioClips.COMPUTER_ROOM or AudioClips.ELECTRIC_HUM or AudioClips.MENU_THEME or AudioClips.STORY_THEME;

    /// <summary>The cached clip for a table entry, built now if need be; <see cref="AudioClips.COUNT"/> is no clip and gives an empty one.</summary>
    public static AudioClip Get(AudioClips clip)
    {
        int i = (int)clip;
        if (i < 0 || i >= s_Table.Length)
        {
            Log.Error($"No sound for {clip}");
            return new AudioClip(clip.ToString(), []);
        }
        return s_Table[i].Value;
    }

    /// <summary>The clip when it is built; otherwise starts building it on a worker and returns null (never waits).</summary>
    public static AudioClip? GetIfReady(AudioClips clip)
    {
        int i = (int)clip;
        if ((uint)i >= (uint)s_Table.Length) return null;
        if (s_Table[i].IsValueCreated) return s_Table[i].Value;
        Prepare(clip);
        return null;
    }

    /// <summary>Starts building a clip on a worker (once); for music that is wanted soon.</summary>
    public static void Prepare(AudioClips clip)
    {
        int i = (int)clip;
        if ((uint)i >= (uint)s_Table.Length || s_Table[i].IsValueCreated) return;
        if (Interlocked.Exchange(ref s_Preparing[i], 1) == 0) _ = Task.Run(() => s_Table[i].Value);
    }

    /// <summary>The menu theme (over a minute, in sections; its end runs straight into its start).</summary>
    public static AudioClip MenuMusic => Get(AudioClips.MENU_THEME);

    /// <summary>The alarm that sounds while a console is sabotaged; its sound outlasts the time it is allowed to play plus its fade.</summary>
    public static AudioClip SabotageAlarm => s_SabotageAlarm.Value;

    /// <summary>Ambience loops for the level scene.</summary>
    public static AudioClip EngineHum => Get(AudioClips.ENGINE_HUM);
    public static AudioClip Reactor => Get(AudioClips.REACTOR_HUM);
    public static AudioClip Computers => Get(AudioClips.COMPUTER_ROOM);

    /// <summary>Builds a new clip for a table entry (not cached).</summary>
    public static AudioClip Create(AudioClips clip) => clip switch
    {
        AudioClips.BUTTON1 => Button(),
        AudioClips.CLICK => Click(),
        AudioClips.PAUSE => Pause(),
        AudioClips.LEVEL_START => LevelStart(),
        AudioClips.DOOR_CLOSE => Door(opening: false),
        AudioClips.DOOR_OPEN => Door(opening: true),
        AudioClips.ELECTRICITY => Electricity(),
        AudioClips.COMPUTER_LOOP => ComputerLoop(),
        AudioClips.SABOTAGE => Sabotage(),
        AudioClips.FOOTSTEP => Footstep(),
        AudioClips.KILL => Kill(),
        AudioClips.COIN => Coin(),
        AudioClips.VENT_OPEN => Vent(opening: true),
        AudioClips.VENT_CLOSE => Vent(opening: false),
        AudioClips.ALIEN_SPEAK => AlienSpeak(),
        AudioClips.MUMBLE_1 => Mumble(AudioClips.MUMBLE_1, seed: 101, syllables: 5, pitch: 150),
        AudioClips.MUMBLE_2 => Mumble(AudioClips.MUMBLE_2, seed: 202, syllables: 6, pitch: 175),
        AudioClips.MUMBLE_3 => Mumble(AudioClips.MUMBLE_3, seed: 303, syllables: 7, pitch: 135),
        AudioClips.ENGINE_HUM => CreateEngineHum(),
        AudioClips.REACTOR_HUM => CreateReactor(),
        AudioClips.COMPUTER_ROOM => CreateComputers(),
        AudioClips.ELECTRIC_HUM => CreateElectricHum(),
        AudioClips.MENU_THEME => CreateMenuTheme(),
        AudioClips.STORY_THEME => CreateStoryTheme(),
        AudioClips.LEVEL_WON => CreateLevelEnd(won: true),
        AudioClips.LEVEL_LOST => CreateLevelEnd(won: false),
        _ => Get(clip),
    };

    /// <summary>Every clip with its category and target: the table in order, then the alarm.</summary>
    public static IReadOnlyList<(AudioClip Clip, SoundCategory Category, double TargetLufs)> Sheet()
    {
        var list = new List<(AudioClip, SoundCategory, double)>();
        for (int i = 0; i < s_Table.Length; i++) list.Add((s_Table[i].Value, CategoryOf((AudioClips)i), TargetOf((AudioClips)i)));
        list.Add((SabotageAlarm, SoundCategory.Alarm, SoundLevels.Alarm));
        return list;
    }

    /// <summary>The table entries in order, then the alarm.</summary>
    public static IReadOnlyList<AudioClip> All() => Sheet().Select(s => s.Clip).ToList();

    /// <summary>
    /// Builds every effect, voice and loop, spread over the cores, and starts the menu theme in the background
    /// (the menu waits for nothing: its music starts when ready). Returns how long the effects took.
    /// </summary>
    public static TimeSpan WarmUp()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Prepare(AudioClips.MENU_THEME);
        // The loops and the alarm are the longest to build, so they go first and do not end up last on a core.
        var lazies = new List<Lazy<AudioClip>> { s_SabotageAlarm };
        for (int i = 0; i < s_Table.Length; i++)
            if (CategoryOf((AudioClips)i) == SoundCategory.Ambience) lazies.Add(s_Table[i]);
        for (int i = 0; i < s_Table.Length; i++)
            if (CategoryOf((AudioClips)i) is not (SoundCategory.Ambience or SoundCategory.Music)) lazies.Add(s_Table[i]);
        Parallel.ForEach(lazies, l => _ = l.Value);
        return watch.Elapsed;
    }

    /// <summary>Writes every clip as a WAV file into <paramref name="folder"/> (created when missing), for listening.</summary>
    public static void ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var clips = All();
        foreach (var clip in clips)
            WavFile.Write(clip, Path.Combine(folder, clip.Name + ".wav"));
        Log.Info($"Exported {clips.Count} sounds to {folder}");
    }

    // One-shot finish: short fades so nothing clicks at either end, then levelled to its loudness with
    // the peaks limited under the ceiling.
    static AudioClip OneShot(AudioClips id, float[] samples)
    {
        Dsp.RemoveDc(samples);
        Envelopes.Fade(samples, 0.0005f, 0.008f);
        Dsp.NormalizeLoudness(samples, TargetOf(id), SoundLevels.PeakCeiling);
        return new AudioClip(id.ToString(), samples);
    }

    // Loop finish: one gain for the whole loop, so the wrap stays seamless.
    static AudioClip LoopClip(AudioClips id, float[] samples)
    {
        Dsp.NormalizeLoudness(samples, TargetOf(id), SoundLevels.PeakCeiling, limit: false);
        return new AudioClip(id.ToString(), samples, loop: true);
    }

    static int N(double seconds) => Oscillators.SamplesFor(seconds);
}
