using Link;
using Tov.Messenge;
using Velvora.Engine.Components;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// Plays the slot scene by itself: presses the spin button whenever the machine is ready, takes the player's part in
/// the features (plays the free-spin windows, watches for extra link re-spins or claims the round in turn, picks
/// the bonus board), claims lives through the lives window when they run out, takes the lucky boxes and the full
/// piggy bank offered, and checks after every spin that the grid on screen is the server's grid. Counts rounds,
/// features entered and errors for the session summary. Put it on the slot scene (main thread; real time).
/// </summary>
public sealed partial class AutoPlayer : Component
{
    /// <summary>Pause after the machine settles before the next press, seconds.</summary>
    public const float PressPause = 0.25f;

    /// <summary>A window left open this long is closed (Escape) so the session goes on.</summary>
    public const float WindowPatience = 3f;

    /// <summary>Nothing moving for this long while the button is held counts as stuck.</summary>
    public const float StuckAfter = 45f;

    /// <summary>Refused lives claims in a row before the session ends for want of lives.</summary>
    public const int MaxLifeFailures = 3;

    /// <summary>Seconds to wait past the moment the lives clock shows a life again.</summary>
    public const float LifeClockMargin = 2f;

    /// <summary>Seconds the lives window waits for a loaded video before the session ends for want of lives.</summary>
    public const float VideoWait = 15f;

    /// <summary>Spins to play; once reached no new spin is started.</summary>
    public int targetRounds = 10;

    /// <summary>Claim lives through the lives window when they run out (else the session ends there).</summary>
    public bool claimLives = true;

    public int rounds, errors, gridMismatches, freeSpinRounds, linkRounds, bonusGames, refusals, presses, stuck;

    /// <summary>The session is over: the rounds are played (or no life could be had).</summary>
    public bool Finished { get; private set; }

    /// <summary>The session ended early because no life could be claimed.</summary>
    public bool OutOfLives { get; private set; }

    /// <summary>When the day's life claims are used up, wait for the lives clock as a player would (else the session ends).</summary>
    public bool waitForLives = true;

    /// <summary>No life and no claim left: the session is waiting for the lives clock (nothing moves meanwhile).</summary>
    public bool WaitingForLives { get; private set; }

    /// <summary>Seconds of session time spent waiting for the lives clock.</summary>
    public double lifeWaitSeconds;

    private GameManager? _gm;
    private LinkSlots? _model;
    private SlotsBean? _expected;
    private bool _answered;
    private LocalStatus? _previous;
    private float _quiet;
    private float _windowTime;
    private int _lifeFailures;
    private float _lifeMargin;
    private int _errorBase;
    private bool _hooked;

    /// <summary>Adds an auto-player to the scene root's object.</summary>
    public static AutoPlayer Attach(GameManager root, int rounds, bool claimLives = true)
    {
        var p = root.Object.AddComponent<AutoPlayer>();
        p.targetRounds = rounds;
        p.claimLives = claimLives;
        p._errorBase = PLog.ErrorCount;
        p.SeenRewardAnswers();
        return p;
    }

    /// <summary>
    /// Goes on with the session of <paramref name="previous"/>, whose scene is gone (the game signed in again):
    /// its counts carry over, so the summary covers the whole session.
    /// </summary>
    public void TakeOver(AutoPlayer previous)
    {
        rounds = previous.rounds;
        errors = previous.errors;
        gridMismatches = previous.gridMismatches;
        freeSpinRounds = previous.freeSpinRounds;
        linkRounds = previous.linkRounds;
        bonusGames = previous.bonusGames;
        refusals = previous.refusals;
        presses = previous.presses;
        stuck = previous.stuck;
        lifeWaitSeconds = previous.lifeWaitSeconds;
        _errorBase = previous._errorBase;
        signIns = previous.signIns + 1;
    }

    /// <summary>Times the session signed in again and went on in a new slot scene.</summary>
    public int signIns;

    protected override void Start() => Hook();

    protected override void OnDestroy()
    {
        if (!_hooked || _model is null || _gm is null) return;
        _model.ServerGridApplied -= OnGrid;
        _model.PlayRefused -= OnRefused;
        _model.StatusComputed -= OnStatus;
        if (_gm.slotsController is { } reels) reels.AllStopped -= OnReelsStopped;
        if (_gm.spinController is { } spin) spin.SpinStarted -= OnSpinStarted;
        _hooked = false;
    }

    private void Hook()
    {
        if (_hooked) return;
        _gm = GameManager.Instance;
        var reels = _gm?.slotsController;
        if (_gm is null || reels is null || reels.Model is null || _gm.spinController is null) return;
        _model = reels.Model;
        _model.ServerGridApplied += OnGrid;
        _model.PlayRefused += OnRefused;
        _model.StatusComputed += OnStatus;
        reels.AllStopped += OnReelsStopped;
        _gm.spinController.SpinStarted += OnSpinStarted;
        _previous = _model.last;
        _hooked = true;
    }

    /// <summary>Errors of the session: refusals, failed feature calls, stuck rounds and every error logged meanwhile.</summary>
    public int Errors => errors + Math.Max(0, PLog.ErrorCount - _errorBase);

    private void OnSpinStarted() => _quiet = 0;

    private void OnGrid(SlotsBean bean)
    {
        _refusedInRow = 0;
        _expected = bean;
        _answered = true;
        // What the lock overlays held when the answer came, so a mismatch can say whether a lock went away mid-spin.
        var link = _gm?.linkController;
        _lockedAtAnswer = 0;
        _statusAtAnswer = LocalPlayer.GetLocalStatus()?.status ?? 0;
        if (link is not null)
            for (int r = 0; r < LinkSlots.Rows; r++)
                for (int c = 0; c < LinkSlots.Cols; c++)
                    if (link.IsLinked(r, c)) _lockedAtAnswer |= 1 << (r * LinkSlots.Cols + c);
    }

    private int _lockedAtAnswer, _statusAtAnswer;

    /// <summary>Pause before pressing again after a refused spin, per refusal in a row, seconds (at most <see cref="MaxRefusalPause"/>).</summary>
    public const float RefusalPause = 2f;
    public const float MaxRefusalPause = 30f;

    private int _refusedInRow;

    private void OnRefused()
    {
        refusals++;
        _refusedInRow++;
        var known = LocalPlayer.GetLocalStatus();
        Fail("round " + (rounds + 1) + ": the server refused a spin (code " + Velvora.Game.Net.ApiManager.LastCode + "; the game's status "
            + (known?.status ?? 0) + ", free spins " + (known?.free_spin_info?.progress ?? -1) + ", link re-spins " + (known?.link_info?.progress ?? -1) + ")");
        _expected = null;
    }

    private void OnReelsStopped()
    {
        _quiet = 0;
        if (_expected is { } bean && !GridMatches(bean))
        {
            gridMismatches++;
            SessionErrors.Record("auto-player: round " + (rounds + 1) + ": the grid on screen differs from the answer: " + LastMismatch);
        }
        _expected = null;
    }

    private void OnStatus(LocalStatus status)
    {
        _quiet = 0;
        if (_answered)
        {
            _answered = false;
            rounds++;
            var prev = _previous;
            switch (status.status)
            {
                case 2 when status.free_spin_info is { } fs && fs.progress == fs.max && prev?.status != 2:
                    freeSpinRounds++;
                    break;
                case 3 when prev?.status != 3:
                    linkRounds++;
                    break;
                case 4 when prev?.status != 4:
                    bonusGames++;
                    break;
            }
        }
        _previous = status;
    }

    protected override void Update()
    {
        if (!_hooked)
        {
            Hook();
            if (!_hooked) return;
        }
        bool awaiting = AwaitingServer();
        if (Finished) return;
        var gm = _gm!;
        var reels = gm.slotsController!;
        var spin = gm.spinController!;
        if (reels.IsAnyRunning)
        {
            _quiet = 0;
            return;
        }
        if (awaiting) return;
        float dt = Time.RealDeltaTime;
        _quiet += dt;
        if (UIBase.GetWindowCount() > 0)
        {
            _quiet = 0;
            DriveWindow(dt);
            return;
        }
        _windowTime = 0;
        _window = null;
        var status = LocalPlayer.GetLocalStatus();
        if (!spin.running) Ready(spin, status);
        else if (_quiet > StuckAfter) Unstick(spin); // the button is held: a feature window should have taken over
    }

    /// <summary>The button is free: finish a feature the windows would finish, or spin.</summary>
    private void Ready(SpinController spin, LocalStatus? status)
    {
        switch (status)
        {
            case { status: 2, free_spin_info.progress: 0 }:
                // The celebration opens the result window; a round that never gets one is a dead end.
                if (_quiet > StuckAfter) Unstick(spin);
                return;
            case { status: 4 }:
                // The board opens by itself; a bonus round with no board is a dead end.
                if (_quiet > StuckAfter) Unstick(spin);
                return;
            case { status: 3, link_info.progress: 0 }:
                // The collect is under way.
                if (_quiet > StuckAfter) Unstick(spin);
                return;
        }
        if (rounds >= targetRounds)
        {
            Finished = true;
            return;
        }
        if (_quiet < PressPause) return;
        // A refused spin is not pressed again at once: the pause grows with each refusal in a row, as a player would
        // wait rather than hammer a server that says no.
        if (_refusedInRow > 0 && _quiet < Math.Min(MaxRefusalPause, RefusalPause * _refusedInRow)) return;
        if (status is { status: 1 } && LocalPlayer.GetLife() < 1)
        {
            if (claimLives) DriveLives();
            else EndOutOfLives();
            return;
        }
        if (WaitingForLives)
        {
            // The client's server clock is known to the second only: give the server's lives clock a moment to agree.
            _lifeMargin += Time.RealDeltaTime;
            lifeWaitSeconds += Time.RealDeltaTime;
            if (_lifeMargin < LifeClockMargin) return;
            WaitingForLives = false;
        }
        _lifeMargin = 0;
        presses++;
        _quiet = 0;
        if (OpenOffers()) return;
        // A full bonus panel is played before the next spin, from the panel, as a player would.
        if (status is { status: 1, bonus_rate: >= 10000 } && Tap(_gm?.uIController?.bonus?.Find("Panel"))) return;
        if (status is { status: 1 } && OpenRewardEntry()) return;
        if (status is { status: 1 } && OpenServiceWindows()) return;
        if (status is { status: 1 } && OpenCash()) return;
        if (status is { status: 1 } && OpenHistoryOnce()) return;
        spin.Tap();
    }

    private void Unstick(SpinController spin)
    {
        stuck++;
        _quiet = 0;
        Fail("stuck: nothing moved for " + StuckAfter + " s in status " + (LocalPlayer.GetLocalStatus()?.status ?? 0) + "; releasing the button");
        spin.OnSlotsStopped(false);
    }

    private void EndOutOfLives()
    {
        OutOfLives = true;
        Finished = true;
    }
}
