using System.Numerics;

namespace Velvora.Engine.Platform;

/// <summary>
/// One frame's input, filled by an <see cref="IInputSource"/> at the start of the frame and read by the engine.
/// Reused every frame (no allocation): typed characters live in a fixed buffer.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Most characters kept per frame; further typing in the same frame is dropped.</summary>
    public const int MaxTypedChars = 64;

    private readonly char[] _typed = new char[MaxTypedChars];

    /// <summary>Pointer position in canvas coordinates (1920×1080 space), already mapped through the letterbox.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>False while the pointer is outside the canvas or no pointer exists.</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>True while the primary button (or a touch) is held.</summary>
    public bool PrimaryDown { get; set; }

    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>Keys that went down this frame (or repeated).</summary>
    public Key KeysPressed { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedChars => _typed.AsSpan(0, TypedCount);

    public int TypedCount { get; private set; }

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(Key key) => (KeysPressed & key) != 0;

    /// <summary>Appends one typed character; control characters are ignored (keys carry those).</summary>
    public void AddTyped(char c)
    {
        if (char.IsControl(c) || TypedCount >= MaxTypedChars) return;
        _typed[TypedCount++] = c;
    }

    /// <summary>Clears the per-frame parts (keys, wheel, typed text); pointer position and button persist.</summary>
    public void BeginFrame()
    {
        KeysPressed = Key.None;
        Wheel = 0;
        TypedCount = 0;
    }
}
