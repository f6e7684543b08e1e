using System.Globalization;
using System.Text;
using System.Text.Json;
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
            else if (_player is { IsDestroyed: true } gone && InSlotScene && gm is not null) _player = Reattach(gm, wanted, gone);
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

    /// <summary>A restart (code 1100) replaced the slot scene: a new player on the new scene goes on with the counts.</summary>
    private static AutoPlayer Reattach(GameManager gm, int wanted, AutoPlayer previous)
    {
        var player = AutoPlayer.Attach(gm, wanted);
        player.ContinueFrom(previous);
        return player;
    }

    /// <summary>Appends the game's figures to the session summary (JSON members, each led by a comma).</summary>
    public void AppendSummary(StringBuilder sb)
    {
        var outcome = GameStartup.Outcome;
        Field(sb, "user_id", outcome.UserId);
        Field(sb, "logged_in", outcome.LoggedIn);
        Field(sb, "config_loaded", outcome.ConfigLoaded);
        Field(sb, "scene", outcome.Scene);
        int errors = outcome.Errors;
        if (_player is { } p)
        {
            foreach (var (name, value) in p.Summary())
            {
                if (name is "rounds") continue; // the loop writes its own
                if (name is "errors") errors = Math.Max(errors, Convert.ToInt32(value, CultureInfo.InvariantCulture));
                else Field(sb, name, value);
            }
        }
        foreach (var (name, value) in Velvora.Game.UI.HudSummary.Fields()) Field(sb, name, value);
        Field(sb, "errors", errors);
    }

    private static void Field(StringBuilder sb, string name, object value) =>
        sb.Append(",\"").Append(name).Append("\":").Append(JsonSerializer.Serialize(value));
}
