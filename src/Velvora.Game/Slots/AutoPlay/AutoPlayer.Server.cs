using Velvora.Game.Core;
using Velvora.Game.Net;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    /// <summary>Wall-clock seconds the game may wait for the server before the session counts it as stuck.</summary>
    public const float AnswerPatience = 45f;

    private double _awaitingSince = double.NaN;
    private bool _awaitCounted;

    /// <summary>
    /// True while a request of the game is out (sent, or waiting for its retry). The player waits for it like the
    /// game does, and the quiet time after which the player takes a feature's part does not run meanwhile: the
    /// window or animation that sent the request finishes the feature once the answer is in. The wait is measured
    /// on the request layer's wall clock, since the server answers in wall time whatever pace the game runs at.
    /// </summary>
    private bool AwaitingServer()
    {
        if (Networking.LiveCount == 0)
        {
            _awaitingSince = double.NaN;
            _awaitCounted = false;
            return false;
        }
        double now = Networking.Clock.Now;
        if (double.IsNaN(_awaitingSince)) _awaitingSince = now;
        else if (!_awaitCounted && now - _awaitingSince > AnswerPatience)
        {
            _awaitCounted = true;
            stuck++;
            Fail("no answer from the game server for " + AnswerPatience + " s");
        }
        return true;
    }
}
