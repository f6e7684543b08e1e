
using Velvora.Server.Protocol;
using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>What a state-changing endpoint's action sees: the player's state inside the request's transaction.</summary>
public sealed class GameCall
{
    private List<Action<long>>? _afterApplied;
    private readonly IStoreWriter? _store;

    /// <param name="store">None while a rule is worked out ahead of the writer: such a call must not touch the store.</param>
    internal GameCall(IStoreWriter? store, PlayerRow player, PlayerState state, RuleContext context, RequestParams parameters, long now)
    {
        _store = store;
        Player = player;
        State = state;
        Context = context;
        Params = parameters;
        Now = now;
    }

    public IStoreWriter Store => _store ?? throw new InvalidOperationException("this call was prepared outside the store's transaction");
    public PlayerRow Player { get; }
    public PlayerState State { get; }
    public RuleContext Context { get; }
    public RequestParams Params { get; }
    public long Now { get; }

    /// <summary>Extra rows to write once the request is known to succeed; given the request's id.</summary>
    public void AfterApplied(Action<long> write) => (_afterApplied ??= []).Add(write);

    internal bool HasAfterApplied => _afterApplied is not null;

    internal void RunAfterApplied(long requestId)
    {
        if (_afterApplied is null) return;
        foreach (var a in _afterApplied) a(requestId);
    }
}

/// <summary>An endpoint's result: a rule's result, or a refusal decided by the server.</summary>
public readonly record struct GameOutcome(int Code, string? Message, object? Data, IReadOnlyList<LedgerEntry> Ledger, bool IsSpin = false, bool IsPayout = false)
{
    public static GameOutcome From(RuleResult r, bool isSpin = false) => new(r.Code, r.Message, r.Data, r.Ledger, isSpin);
    public static GameOutcome Refuse(int code, string? message = null) => new(code, message ?? ErrorCodes.Describe(code), null, []);
    public static GameOutcome Done(object? data = null) => new(ErrorCodes.Ok, null, data, []);
}
