using QuietDeck.Engine;
using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

/// <summary>
/// Every sound of the game, synthesized. <see cref="Create"/> builds a fresh clip; <see cref="Get"/> and the
/// named properties hand out one cached instance each. <see cref="WarmUp"/> builds them all at start-up.
/// </summary>
public static partial class SoundDesign
{
    const int Rate = AudioClip.SampleRate;

    static readonly Lazy<AudioClip>[] s_Table =
        Enumerable.Range(0, (int)AudioClips.COUNT).Select(i => new Lazy<AudioClip>(() => Create((AudioClips)i))).ToArray();

    static readonly Lazy<AudioClip> s_MenuMusic = new(CreateMenuMusic);
    static readonly Lazy<AudioClip> s_SabotageAlarm = new(CreateSabotageAlarm);
    static readonly Lazy<AudioClip> s_EngineHum = new(CreateEngineHum);
    static readonly Lazy<AudioClip> s_Reactor = new(CreateReactor);
    static readonly Lazy<AudioClip> s_Computers = new(CreateComputers);

    /// <summary>The cached clip for a table entry; <see cref="AudioClips.COUNT"/> is no clip and gives an empty one.</summary>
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

    /// <summary>The menu loop (about half a minute; its end runs straight into its start).</summary>
    public static AudioClip MenuMusic => s_MenuMusic.Value;

    /// <summary>The alarm that sounds while a console is sabotaged; longer than the time it is allowed to play.</summary>
    public static AudioClip SabotageAlarm => s_SabotageAlarm.Value;

    /// <summary>Ambience loops for the level scene.</summary>
    public static AudioClip EngineHum => s_EngineHum.Value;
    public static AudioClip Reactor => s_Reactor.Value;
    public static AudioClip Computers => s_Computers.Value;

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
        _ => Get(clip),
    };

    /// <summary>The table entries in order, then the music, the alarm and the ambience loops.</summary>
    public static IReadOnlyList<AudioClip> All()
    {
        var list = new List<AudioClip>();
        for (int i = 0; i < s_Table.Length; i++) list.Add(s_Table[i].Value);
        list.Add(MenuMusic);
        list.Add(SabotageAlarm);
        list.Add(EngineHum);
        list.Add(Reactor);
        list.Add(Computers);
        return list;
    }

    /// <summary>Builds every cached clip, spread over the cores; returns how long it took.</summary>
    public static TimeSpan WarmUp()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var lazies = s_Table.Concat([s_MenuMusic, s_SabotageAlarm, s_EngineHum, s_Reactor, s_Computers])
            // The long ones first so they do not end up last on a core.
            .OrderByDescending(l => ReferenceEquals(l, s_MenuMusic) ? 2 : ReferenceEquals(l, s_SabotageAlarm) ? 1 : 0)
            .ToArray();
        Parallel.ForEach(lazies, l => _ = l.Value);
        return watch.Elapsed;
    }

    /// <summary>Writes every clip as a WAV file into <paramref name="folder"/> (created when missing), for listening.</summary>
    public static void ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var clip in All())
            WavFile.Write(clip, Path.Combine(folder, clip.Name + ".wav"));
        Log.Info($"Exported {All().Count} sounds to {folder}");
    }

    // One-shot finish: short fades so nothing clicks at either end, then level to the given peak.
    static AudioClip OneShot(AudioClips id, float[] samples, float peakDb = -3f)
    {
        Envelopes.Fade(samples, 0.0005f, 0.008f);
        Dsp.Normalize(samples, peakDb);
        Dsp.SoftClip(samples, 0.9f);
        return new AudioClip(id.ToString(), samples);
    }

    // Loop finish: pointwise only, so the wrap stays seamless.
    static AudioClip LoopClip(string name, float[] samples, float peakDb)
    {
        Dsp.Normalize(samples, peakDb);
        Dsp.SoftClip(samples, 0.9f);
        return new AudioClip(name, samples, loop: true);
    }

    static int N(double seconds) => Oscillators.SamplesFor(seconds);
}
