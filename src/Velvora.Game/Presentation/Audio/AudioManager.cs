using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.Presentation;

/// <summary>
/// Music and sound effects. The first manager created is <see cref="Instance"/> and lives for the process. Each
/// clip gets its own source on first play, so clips sound together but a clip never overlaps itself. The music
/// switch of the local settings mutes everything. Main thread only.
/// </summary>
public partial class AudioManager
{
    /// <summary>The link collect's bolt sounds shipped with the game ("lightning_0" …).</summary>
    public const int LightningClipCount = 3;

    public static AudioManager? Instance;

    private readonly IAudioDevice _device;
    private readonly Dictionary<SoundClip, SoundSource> sounds = new();

    /// <summary>The player's volume with music on (1 at full volume), 0 when muted; multiplies every volume.</summary>
    public float Volume { get; private set; } = 1f;

    public SoundClip? BGM;
    public readonly SoundClip?[] BGM_rolling = new SoundClip?[2];
    public SoundClip? BGM_freespin, BGM_link;
    public SoundClip? rolling, spinstop, linkstop, symbol, freespinstart, freespinwin, linkstar, bigwin, cash, token, wild;
    public SoundClip?[] lightning = Array.Empty<SoundClip?>();
    public SoundClip? superwin, megawin;

    public AudioManager(IAudioDevice device) => _device = device;

    /// <summary>Makes the manager on the running engine's audio device with the generated clips.</summary>
    public static AudioManager Create()
    {
        var engine = RunningEngine.Current;
        if (engine is null) return Create(new NullAudioDevice(), static _ => null);
        LookKeys.Attach(engine);
        return Create(engine.Backend.Audio, engine.Resources.Clip);
    }

    /// <summary>Makes a manager on <paramref name="device"/>; clips come from <paramref name="load"/> by asset path.</summary>
    public static AudioManager Create(IAudioDevice device, Func<string, SoundClip?> load)
    {
        var a = new AudioManager(device);
        a.LoadClips(load);
        if (Instance is null)
        {
            Instance = a;
            a.UpdateMuteState();
        }
        return a;
    }

    private void LoadClips(Func<string, SoundClip?> load)
    {
        BGM = load("audio/music/BGM");
        BGM_rolling[0] = load("audio/music/BGM_rolling_0");
        BGM_rolling[1] = load("audio/music/BGM_rolling_1");
        BGM_freespin = load("audio/music/BGM_freespin");
        BGM_link = load("audio/music/BGM_link");
        rolling = load("audio/sfx/rolling");
        spinstop = load("audio/sfx/spinstop");
        linkstop = load("audio/sfx/linkstop");
        symbol = load("audio/sfx/symbol");
        freespinstart = load("audio/sfx/freespinstart");
        freespinwin = load("audio/sfx/freespinwin");
        linkstar = load("audio/sfx/linkstar");
        bigwin = load("audio/sfx/bigwin");
        superwin = load("audio/sfx/superwin");
        megawin = load("audio/sfx/megawin");
        cash = load("audio/sfx/cash");
        token = load("audio/sfx/token");
        wild = load("audio/sfx/wild");
        var bolts = new List<SoundClip?>();
        for (int i = 0; i < LightningClipCount; i++)
            if (load("audio/sfx/lightning_" + i) is { } c) bolts.Add(c);
        lightning = bolts.ToArray();
    }

    /// <summary>Follows the music switch and the volume (at creation and whenever the player changes either).</summary>
    public void UpdateMuteState()
    {
        float old = Volume;
        Volume = LocalSettings.Instance.music ? LookPreferences.Volume : 0f;
        DoMute(old, Volume);
    }

    /// <summary>Sources playing now take the new volume at once; the others take it at their next play.</summary>
    public void DoMute(float old, float current)
    {
        if (old == current) return;
        foreach (var s in sounds.Values)
            if (s.IsPlaying) s.SetVolume(current);
    }

    /// <summary>Plays <paramref name="clip"/> on its own source; a clip that is playing is not restarted.</summary>
    public void PlayEffectSound(SoundClip? clip, bool loop = false, float volume = 1)
    {
        if (clip is null) return;
        if (!sounds.TryGetValue(clip, out var source))
        {
            source = new SoundSource(_device, clip);
            sounds[clip] = source;
        }
        source.Play(loop, Volume * volume);
    }

    public void PauseEffectSound(SoundClip? clip)
    {
        if (clip is not null && sounds.TryGetValue(clip, out var source)) source.Pause();
    }

    /// <summary>Whether <paramref name="clip"/>'s source is playing now.</summary>
    public bool IsPlaying(SoundClip? clip) => clip is not null && sounds.TryGetValue(clip, out var s) && s.IsPlaying;

    /// <summary>The volume <paramref name="clip"/>'s source plays at, or none when it never played.</summary>
    public float? SourceVolume(SoundClip? clip) => clip is not null && sounds.TryGetValue(clip, out var s) ? s.Volume : null;

    /// <summary>Switches the music: 0 idle, 1 reels (two layers), 2 free spins, 3 link round, anything else silence.</summary>
    public static void PlayBgm(int status)
    {
        var a = Instance;
        if (a is null) return;
        a.PauseEffectSound(a.BGM_rolling[0]);
        a.PauseEffectSound(a.BGM_rolling[1]);
        a.PauseEffectSound(a.BGM_freespin);
        a.PauseEffectSound(a.BGM_link);
        a.PauseEffectSound(a.BGM);
        switch (status)
        {
            case 0: a.PlayEffectSound(a.BGM, true); break;
            case 1:
                a.PlayEffectSound(a.BGM_rolling[0], true);
                a.PlayEffectSound(a.BGM_rolling[1], true);
                break;
            case 2: a.PlayEffectSound(a.BGM_freespin, true); break;
            case 3: a.PlayEffectSound(a.BGM_link, true); break;
        }
    }

    public static void PlaySpinRunning() => Instance?.PlayEffectSound(Instance.rolling, true);
    public static void PauseSpinRunning() => Instance?.PauseEffectSound(Instance.rolling);
    public static void PlaySpinStop() => Instance?.PlayEffectSound(Instance.spinstop);
    public static void PlayLinkStop() => Instance?.PlayEffectSound(Instance.linkstop);
    public static void PlayLine() => Instance?.PlayEffectSound(Instance.symbol);
    public static void PlayFreeSpinStart() => Instance?.PlayEffectSound(Instance.freespinstart, true);
    public static void PauseFreeSpinStart() => Instance?.PauseEffectSound(Instance.freespinstart);
    public static void PlayFreeSpinWin() => Instance?.PlayEffectSound(Instance.freespinwin);
    public static void PauseFreeSpinWin() => Instance?.PauseEffectSound(Instance.freespinwin);
    public static void PlayLinkStart() => Instance?.PlayEffectSound(Instance.linkstar);
    public static void PlayBigWin() => Instance?.PlayEffectSound(Instance.bigwin);
    public static void PlaySuperWin() => Instance?.PlayEffectSound(Instance.superwin);
    public static void PlayMegaWin() => Instance?.PlayEffectSound(Instance.megawin);
    public static void PlayCash() => Instance?.PlayEffectSound(Instance.cash);
    public static void PlayChips() => Instance?.PlayEffectSound(Instance.token);
    public static void PlayWild() => Instance?.PlayEffectSound(Instance.wild);

    public static void PlayLighting()
    {
        var a = Instance;
        if (a is null || a.lightning.Length == 0) return;
        a.PlayEffectSound(a.lightning[RandomTool.Get(0, a.lightning.Length)]);
    }
}
