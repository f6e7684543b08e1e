using System.Globalization;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Scenes;
using Velvora.Game.Slots;

namespace Velvora.Play;

/// <summary>
/// Watches a play session from an object kept across scene loads: once the slot scene is up it puts the
/// auto-player on it when rounds are asked for, keeps <see cref="PlayContext.RoundsPlayed"/> current, and
/// tells the play loop when the session is over. Main thread, every frame.
/// </summary>
public sealed class SessionProbe : Component
{
    private PlayContext _context = null!;
    private AutoPlayer? _player;

    /// <summary>The start-up reached the slot scene.</summary>
    public bool InSlotScene { get; private set; }

    /// <summary>Nothing more will happen in this session: the asked rounds are played, or no life could be had.</summary>
    public bool Finished { get; private set; }

    public AutoPlayer? Player => _player;

    /// <summary>Nothing on screen moves until the lives clock gives a life (the play loop may take longer steps).</summary>
    public bool Idle => _player is { WaitingForLives: true };

    public static SessionProbe Attach(GameEngine engine, PlayContext context)
    {
        var probe = engine.Scenes.Persistent.CreateObject("SessionProbe").AddComponent<SessionProbe>();
        probe._context = context;
        return probe;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        InSlotScene = gm is not null && Engine?.Scenes.Active?.Name == Loading.SlotsSceneName;
        if (_context.RoundsWanted is { } wanted)
        {
            if (_player is null && InSlotScene && gm is not null) _player = AutoPlayer.Attach(gm, wanted);
            else if (_player is { IsDestroyed: true } gone && InSlotScene && gm is not null)
            {
                // The game signed in again and built a new slot scene: play on there.
                _player = AutoPlayer.Attach(gm, wanted);
                _player.TakeOver(gone);
            }
            if (_player is not null)
            {
                _context.RoundsPlayed = _player.rounds;
                Finished = _player.Finished;
            }
        }
        else if (_context.Headless && InSlotScene)
        {
            // A plain headless run ends once the start-up has handed over to the slot machine.
            Finished = true;
        }
        if (_context.Headless) CheckSignIn();
    }

    /// <summary>Virtual seconds a headless session waits for its first sign-in before it ends.</summary>
    public const double SignInDeadline = 60;

    private bool _signedIn;

    /// <summary>True once the headless session gave up for want of a sign-in.</summary>
    public bool SignInFailed { get; private set; }

    // A server that is not there or refuses this game's key must end the session with the reason, not leave it
    // running to the frame cap.
    private void CheckSignIn()
    {
        if (_signedIn || SignInFailed) return;
        if (LocalPlayer.LoginBean is not null)
        {
            _signedIn = true;
            return;
        }
        if (Time.RealTime < SignInDeadline) return;
        SignInFailed = true;
        Finished = true;
        var url = GameDeploymentSettings.Current.BaseUrl;
        int code = ApiManager.LoginRefusal;
        string why = code switch
        {
            0 => "no answer",
            ApiManager.BadSignatureCode => "the server refused the signing key (code " + code + ")",
            _ => "the server refused the sign-in (code " + code + ")",
        };
        SessionErrors.Record("could not sign in to the game server at " + url + " within " + SignInDeadline + " s: " + why);
    }

    /// <summary>The game's figures for the session summary, in the order they are written.</summary>
    public List<KeyValuePair<string, object>> SummaryFields()
    {
        var fields = new List<KeyValuePair<string, object>>();
        void Field(string name, object value) => fields.Add(new(name, value));
        var outcome = GameStartup.Outcome;
        Field("user_id", outcome.UserId);
        Field("logged_in", outcome.LoggedIn);
        Field("config_loaded", outcome.ConfigLoaded);
        Field("scene", outcome.Scene);
        int errors = outcome.Errors;
        if (_player is { } p)
        {
            foreach (var (name, value) in p.Summary())
            {
                if (name is "rounds") continue; // the loop writes its own
                if (name is "errors") errors = Math.Max(errors, Convert.ToInt32(value, CultureInfo.InvariantCulture));
                else Field(name, value);
            }
        }
        else
        {
            Field("placeholder_windows", Velvora.Game.UI.PendingWindow.Opened);
            // Without a player (no slot scene) the recorded causes are the errors, a failed sign-in among them.
            errors = Math.Max(errors, Velvora.Game.Core.SessionErrors.Count);
        }
        foreach (var (name, value) in Velvora.Game.UI.HudSummary.Fields()) Field(name, value);
        foreach (var (name, value) in Velvora.Game.Sdk.DesktopSummary.Fields()) Field(name, value);
        Field("errors", errors);
        Field("error_causes", ErrorCauses());
        return fields;
    }

    /// <summary>The first causes of the session's errors: those recorded with a cause, then the error lines of the log.</summary>
    public static string[] ErrorCauses()
    {
        var causes = new List<string>(Velvora.Game.Core.SessionErrors.Causes);
        foreach (var e in Velvora.Game.Core.PLog.FirstErrors())
        {
            if (causes.Count >= Velvora.Game.Core.SessionErrors.KeptCauses) break;
            causes.Add(e.Length > 200 ? e[..200] + "…" : e);
        }
        return causes.ToArray();
    }
}
