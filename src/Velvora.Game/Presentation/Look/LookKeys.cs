using Velvora.Engine;
using Velvora.Engine.Platform;

namespace Velvora.Game.Presentation;

/// <summary>
/// Desktop keys for the look choices, anywhere in the game: − and + step the volume, R switches reduced motion.
/// Ignored while a text field has the keyboard.
/// </summary>
public static class LookKeys
{
    private static GameEngine? s_engine;

    /// <summary>Listens on <paramref name="engine"/>'s key presses (once per engine).</summary>
    public static void Attach(GameEngine engine)
    {
        if (ReferenceEquals(s_engine, engine)) return;
        if (s_engine is not null) s_engine.KeysPressed -= OnKeys;
        s_engine = engine;
        engine.KeysPressed += OnKeys;
    }

    public static void OnKeys(InputFrame frame)
    {
        if (s_engine?.Pointer.Selected is not null) return;
        if (frame.WasPressed(Key.Minus)) LookPreferences.VolumeDown();
        if (frame.WasPressed(Key.Plus)) LookPreferences.VolumeUp();
        if (frame.WasPressed(Key.R)) LookPreferences.ToggleReducedMotion();
    }
}
