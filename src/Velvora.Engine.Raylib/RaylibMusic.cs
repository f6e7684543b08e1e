using Raylib_cs;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib;

/// <summary>
/// A long clip (the music loops) decoded as it plays instead of all at once: a minute of stereo would otherwise
/// take some 20 MB of memory per track. One stream plays one voice at a time; disposing it stops that voice first.
/// </summary>
public sealed class RaylibMusic : SoundClip
{
    private readonly RaylibAudioDevice _device;
    internal Music Native;

    internal RaylibMusic(RaylibAudioDevice device, Music native, float length, string? name) : base(length, name)
    {
        _device = device;
        Native = native;
    }

    protected override void ReleaseNative()
    {
        _device.StopVoicesOf(this);
        if (RaylibContext.AudioAlive) Raylib_cs.Raylib.UnloadMusicStream(Native);
    }
}
