/*
 * Ties a raylib sound to the device that plays it, so the release hook can reach both voices and
 * native data.
 */
using Raylib_cs;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib;

/// <summary>A decoded sound we own; disposing it stops its voices first.</summary>
public sealed class RaylibSound : SoundClip
{
    private readonly RaylibAudioDevice _device;

    internal RaylibSound(RaylibAudioDevice device, Sound native, float length, string? name) : base(length, name)
    {
        _device = device;
        Native = native;
    }

    internal Sound Native { get; }

    protected override void ReleaseNative()
    {
        _device.StopVoicesOf(this);
        // Comes after the voices stop, since unloading frees the samples they read; skipped when
        // AudioAlive is false.
        if (RaylibContext.AudioAlive) Raylib_cs.Raylib.UnloadSound(Native);
    }
}
