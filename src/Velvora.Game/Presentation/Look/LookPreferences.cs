using Velvora.Game.Core;

namespace Velvora.Game.Presentation;

/// <summary>
/// The player's volume and reduced-motion choices, kept under their own preference keys so they survive beside the
/// other switches. Volume is a whole percentage in steps of <see cref="VolumeStep"/>; reduced motion shortens the
/// celebrations and turns off screen shake and full-screen flashes. Main thread only.
/// </summary>
public static class LookPreferences
{
    public const string VolumeKey = "look_volume";
    public const string ReducedMotionKey = "look_reduced_motion";
    public const int DefaultVolume = 100;
    public const int VolumeStep = 10;

    private static int? s_volume;
    private static bool? s_reduced;

    /// <summary>Raised after either choice changed (the rows and the audio follow it).</summary>
    public static event Action? Changed;

    /// <summary>0–100.</summary>
    public static int VolumePercent
    {
        get => s_volume ??= Math.Clamp(Prefs.Store.GetInt(VolumeKey, DefaultVolume), 0, 100);
        set
        {
            int v = Math.Clamp(value, 0, 100);
            if (v == VolumePercent) return;
            s_volume = v;
            Prefs.Store.SetInt(VolumeKey, v);
            AudioManager.Instance?.UpdateMuteState();
            Changed?.Invoke();
        }
    }

    /// <summary>The volume as a factor of every sound, 0–1.</summary>
    public static float Volume => VolumePercent / 100f;

    public static bool ReducedMotion
    {
        get => s_reduced ??= Prefs.Store.GetInt(ReducedMotionKey, 0) != 0;
        set
        {
            if (value == ReducedMotion) return;
            s_reduced = value;
            Prefs.Store.SetInt(ReducedMotionKey, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    public static void VolumeUp() => VolumePercent = (VolumePercent / VolumeStep + 1) * VolumeStep;

    public static void VolumeDown() => VolumePercent = (VolumePercent + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;

    public static void ToggleReducedMotion() => ReducedMotion = !ReducedMotion;

    /// <summary>Forgets the cached values so the next read comes from the store (tests, profile reset).</summary>
    public static void Reload()
    {
        s_volume = null;
        s_reduced = null;
    }
}
