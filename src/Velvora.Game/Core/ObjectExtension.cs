/*
 * Passes optional callbacks through one shared test before calling them; what a callback throws
 * still reaches the caller.
 */
namespace Velvora.Game.Core;

/// <summary>The game's way of calling an optional callback: nothing happens when it is absent.</summary>
public static class ObjectExtension
{
    /// <summary>
    /// A static method may have no target, so it passes on IsStatic alone; an instance method bound
    /// to null is skipped.
    /// </summary>
    private static bool Callable(Delegate? d) => d is not null && (d.Method.IsStatic || d.Target is not null);

    public static void IInvoke(this Action? action)
    {
        if (Callable(action)) action!();
    }

    public static void IInvoke<T1>(this Action<T1>? action, T1 a1)
    {
        if (Callable(action)) action!(a1);
    }

    public static void IInvoke<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2)
    {
        if (Callable(action)) action!(a1, a2);
    }

    public static void IInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3)
    {
        if (Callable(action)) action!(a1, a2, a3);
    }
}
