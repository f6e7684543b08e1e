namespace Velvora.Play;

/// <summary>
/// Chooses each headless frame's step of the virtual clock. Unpaced the session runs as fast as the machine goes;
/// but while the game waits for a server (a request in flight or waiting for its retry) the virtual clock follows
/// the wall clock, in steps no longer than the ordinary one. The server answers in wall time, so otherwise a slow
/// answer or a busy machine would let minutes of game time pass in the wait, and what a round does would depend on
/// how fast the machine is. The waiting frames sleep instead of spinning (see <see cref="Doze"/>). Main thread, once
/// per frame.
/// </summary>
internal sealed class HeadlessPacer(Func<bool> waiting, Func<double> wallSeconds, Action pause)
{
    private double _last = double.NaN;

    /// <summary>The step for the next frame, given the step it would take unpaced.</summary>
    public double Next(double step)
    {
        double now = wallSeconds();
        double elapsed = double.IsNaN(_last) ? 0 : Math.Max(0, now - _last);
        _last = now;
        if (!waiting()) return step;
        pause();
        return Math.Min(step, elapsed);
    }

    /// <summary>
    /// Sleeps until <paramref name="woken"/> (work for the main thread, such as an answer) or until
    /// <paramref name="seconds"/> of wall time have passed: a waiting session frames at most as often as a window
    /// would, yet sees an answer within about a millisecond.
    /// </summary>
    public static void Doze(Func<bool> woken, Func<double> wallSeconds, double seconds)
    {
        double until = wallSeconds() + seconds;
        while (!woken() && wallSeconds() < until) Thread.Sleep(1);
    }
}
