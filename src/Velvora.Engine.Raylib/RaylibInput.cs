/*
 * Fills an InputFrame from raylib's current state on each Poll. Pointer positions go through the
 * letterbox of the last presented canvas, key presses are gathered through the Keys table, and
 * typed characters are drained from raylib's queue as UTF-16.
 */
using System.Numerics;
using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

/// <summary>Mouse (or the first touch) as the pointer, mapped into the canvas through the letterbox; the game's keys; typed text.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Several native keys may share one Key, as both Enter keys do. Repeats marks keys that also
    /// fire on auto-repeat while held; the rest fire once per press.
    /// </summary>
    private static readonly (KeyboardKey Native, Key Key, bool Repeats)[] Keys =
    [
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.F11, Key.F11, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Minus, Key.Minus, true),
        (KeyboardKey.KpSubtract, Key.Minus, true),
        (KeyboardKey.Equal, Key.Plus, true),
        (KeyboardKey.KpAdd, Key.Plus, true),
        (KeyboardKey.R, Key.R, false),
        (KeyboardKey.H, Key.H, false),
        (KeyboardKey.I, Key.I, false),
    ];

    private readonly RaylibGraphics _graphics;

    internal RaylibInput(RaylibGraphics graphics) => _graphics = graphics;

    public void Poll(InputFrame frame)
    {
        // A touch takes priority over the mouse and counts as the primary button being down.
        bool touch = RL.GetTouchPointCount() > 0;
        Vector2 window = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var canvas = _graphics.WindowToCanvas(window);
        frame.PointerPosition = canvas;
        frame.PrimaryDown = touch || RL.IsMouseButtonDown(MouseButton.Left);
        // A held button keeps the pointer present so a drag that leaves the canvas still ends with a release.
        frame.PointerPresent = frame.PrimaryDown || (RL.IsCursorOnScreen() && _graphics.CurrentLetterbox.OnCanvas(canvas));
        frame.Wheel = RL.GetMouseWheelMove();

        var keys = Key.None;
        foreach (var (native, key, repeats) in Keys)
            if (RL.IsKeyPressed(native) || (repeats && RL.IsKeyPressedRepeat(native))) keys |= key;
        // Added to the flags already in the frame, so presses from an earlier Poll survive until
        // the frame is reset.
        frame.KeysPressed |= keys;

        int cp;
        // GetCharPressed returns 0 once its queue is empty, so several characters typed in one
        // frame all arrive in order.
        while ((cp = RL.GetCharPressed()) != 0)
        {
            if (cp < 0x10000) frame.AddTyped((char)cp);
            else if (cp <= 0x10FFFF)
            {
                // Code points beyond 16 bits become a surrogate pair: 0x1F600 leaves 0xF600,
                // giving 0xD83D and then 0xDE00. Values above 0x10FFFF are dropped.
                cp -= 0x10000;
                frame.AddTyped((char)(0xD800 + (cp >> 10)));
                frame.AddTyped((char)(0xDC00 + (cp & 0x3FF)));
            }
        }
    }
}
