/*
 * Loads sound files into clips and plays them as voices, which callers address by the integer id
 * that playing returns. Opening the device comes first and marks audio as alive in a shared flag;
 * native voice calls at retirement depend on that flag. Started voices sit in an active list until
 * they are stopped, run out, or lose their clip, then move to a spare stack for reuse. The update
 * step must run regularly, since it refills music streams, restarts looping sounds and retires
 * finished voices.
 */
using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each voice is a sound alias (shares the clip's samples, has its own volume
/// and position), so one clip can play several times at once. Looping voices are restarted when they end.
/// Music (QOA files) streams instead: one voice per track, refilled every frame.
/// Use <see cref="TryOpen"/>: on a machine with no sound device the backend takes <see cref="NullAudioDevice"/> instead.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// One playing or paused instance. Either Clip or Music is set while it is active, and code
    /// that touches the native side tests Music first, so Alias counts only when Music is null.
    /// </summary>
    private sealed class Voice
    {
        public int Id;
        public RaylibSound? Clip;
        public RaylibMusic? Music;
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<SoundClip> _clips = new();
    private int _nextId;
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output; null (and one log line saying sound is off) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // Must precede opening the device, because libasound prints its errors during the open.
        AlsaQuiet.Apply();
        RaylibLog.WithoutWarnings(RL.InitAudioDevice);
        if (!RL.IsAudioDeviceReady())
        {
            Log.Info("audio", "no sound device found; sound is off");
            return null;
        }
        RaylibContext.AudioAlive = true;
        return new RaylibAudioDevice();
    }

    /// <summary>
    /// Paused voices count too, since they stay in the list.
    /// </summary>
    public int ActiveVoices => _voices.Count;

    public SoundClip? LoadClip(string path)
    {
        if (_disposed || !File.Exists(path)) return null;
        if (path.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase)) return LoadMusic(path);
        var s = RL.LoadSound(path);
        if (!RL.IsSoundValid(s))
        {
            Log.Warn("audio", $"sound '{path}' could not be read");
            return null;
        }
        // Frames divided by frames per second: 88200 frames at 44100 Hz give 2 seconds. A sample
        // rate of 0 gives length 0 instead of a division by zero.
        float length = s.Stream.SampleRate > 0 ? s.FrameCount / (float)s.Stream.SampleRate : 0;
        var clip = new RaylibSound(this, s, length, Path.GetFileNameWithoutExtension(path));
        _clips.Add(clip);
        return clip;
    }

    private SoundClip? LoadMusic(string path)
    {
        var m = RL.LoadMusicStream(path);
        if (!RL.IsMusicValid(m))
        {
            Log.Warn("audio", $"music '{path}' could not be read");
            return null;
        }
        var clip = new RaylibMusic(this, m, RL.GetMusicTimeLength(m), Path.GetFileNameWithoutExtension(path));
        _clips.Add(clip);
        return clip;
    }

    /// <summary>
    /// Returns 0 when nothing was started. Real ids are incremented before use, so they begin at 1
    /// and 0 can mean "no voice".
    /// </summary>
    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (_disposed || clip.IsDisposed) return 0;
        if (clip is RaylibMusic music) return PlayMusic(music, volume, loop);
        if (clip is not RaylibSound rs) return 0;
        // A spare voice comes back with Music already cleared by Retire; a leftover value would
        // send later calls to the stream instead of the alias.
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = ++_nextId;
        v.Clip = rs;
        v.Alias = RL.LoadSoundAlias(rs.Native);
        v.Loop = loop;
        v.Paused = false;
        RL.SetSoundVolume(v.Alias, Math.Clamp(volume, 0, 1));
        RL.PlaySound(v.Alias);
        _voices.Add(v);
        return v.Id;
    }

    private int PlayMusic(RaylibMusic music, float volume, bool loop)
    {
        // a stream has one play position: a new play of the track replaces its voice
        StopVoicesOf(music, forget: false);
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = ++_nextId;
        v.Music = music;
        v.Loop = loop;
        v.Paused = false;
        music.Native.Looping = loop;
        RL.SetMusicVolume(music.Native, Math.Clamp(volume, 0, 1));
        RL.PlayMusicStream(music.Native);
        _voices.Add(v);
        return v.Id;
    }

    public void Pause(int voice)
    {
        // An unknown id, a retired voice and one already paused all fail this pattern, so the call
        // does nothing.
        if (Find(voice) is not { Paused: false } v) return;
        v.Paused = true;
        if (v.Music is { } m) RL.PauseMusicStream(m.Native);
        else RL.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (Find(voice) is not { Paused: true } v) return;
        v.Paused = false;
        if (v.Music is { } m) RL.ResumeMusicStream(m.Native);
        else RL.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) { Retire(i); return; }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } v) return;
        if (v.Music is { } m) RL.SetMusicVolume(m.Native, Math.Clamp(volume, 0, 1));
        else RL.SetSoundVolume(v.Alias, Math.Clamp(volume, 0, 1));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is not { } v) return;
        v.Loop = loop;
        if (v.Music is { } m) m.Native.Looping = loop;
    }

    /// <summary>
    /// False for a paused voice, and also for a looping sound that has ended until the next Update
    /// restarts it.
    /// </summary>
    public bool IsPlaying(int voice) => Find(voice) is { Paused: false } v && Playing(v);

    private static bool Playing(Voice v) => v.Music is { } m ? RL.IsMusicStreamPlaying(m.Native) : RL.IsSoundPlaying(v.Alias);

    public void Update()
    {
        // Runs backwards because Retire removes at i, which shifts only the entries already
        // visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Music is { } m)
            {
                // A paused stream does not report as playing, so without this skip it would be
                // retired and could not be resumed.
                if (v.Paused) continue;
                RL.UpdateMusicStream(m.Native);
                if (!RL.IsMusicStreamPlaying(m.Native)) Retire(i);
                continue;
            }
            if (v.Paused || RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else Retire(i);
        }
    }

    /// <summary>
    /// With forget true the clip also leaves the list that Dispose walks; PlayMusic passes false
    /// because the track stays loaded.
    /// </summary>
    internal void StopVoicesOf(SoundClip clip, bool forget = true)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Clip, clip) || ReferenceEquals(_voices[i].Music, clip)) Retire(i);
        if (forget) _clips.Remove(clip);
    }

    private Voice? Find(int id)
    {
        foreach (var v in _voices)
            if (v.Id == id) return v;
        return null;
    }

    /// <summary>
    /// Frees the alias only while the device is alive, but recycles the voice either way. Its old
    /// id stops matching, as Find searches active voices only and reuse assigns a new id.
    /// </summary>
    private void Retire(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (RaylibContext.AudioAlive)
        {
            if (v.Music is { } m) RL.StopMusicStream(m.Native);
            else
            {
                RL.StopSound(v.Alias);
                RL.UnloadSoundAlias(v.Alias);
            }
        }
        v.Clip = null;
        v.Music = null;
        _spare.Push(v);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Voices go before clips because aliases share the clips' samples, and the device closes
        // last so that both can still be released through it.
        for (int i = _voices.Count - 1; i >= 0; i--) Retire(i);
        // Iterates over a copy, since StopVoicesOf can remove a clip from the list during the
        // loop.
        foreach (var c in _clips.ToArray()) c.Dispose();
        if (RaylibContext.AudioAlive) RL.CloseAudioDevice();
        RaylibContext.AudioAlive = false;
    }
}
