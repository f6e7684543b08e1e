using System.Globalization;
using Link;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Sdk;

namespace Velvora.Game.Slots;

public partial class GameManager
{
    /// <summary>At most one message-list request per this many seconds of server time.</summary>
    public const long MessageInterval = 10;

    /// <summary>When the message list was last asked for (server Unix seconds); 0 when the scene starts.</summary>
    public long lastObtainMsgTime;

    private Action<List<MessageBean>?>? _dealMessages;
    private Action<MessageMarkBean?>? _onMarkMessage;
    private Action<bool>? _onApplicationPause;
    private Velvora.Engine.GameEngine? _pauseSource;

    protected override void Start()
    {
        base.Start();
        SdkManager.TrackEvent("Game_enter");
        if (Engine is { } engine)
        {
            _onApplicationPause ??= OnApplicationPause;
            _pauseSource = engine;
            engine.ApplicationPause += _onApplicationPause;
        }
        // The scene's start counts as a return to the foreground.
        OnApplicationPause(false);
    }

    private void StopPauseNotices()
    {
        if (_pauseSource is { } engine && _onApplicationPause is not null) engine.ApplicationPause -= _onApplicationPause;
        _pauseSource = null;
    }

    /// <summary>The platform's background (true) and foreground (false) notice; coming back fetches the server's messages.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause) return;
        long now = LocalPlayer.GetTimestamp();
        if (now - lastObtainMsgTime < MessageInterval) return;
        lastObtainMsgTime = now;
        _dealMessages ??= DealMessages;
        ApiManager.MessageList(_dealMessages);
    }

    /// <summary>Acknowledges every pending message, one request each, without waiting for the answers.</summary>
    public void DealMessages(List<MessageBean>? msgs)
    {
        if (msgs is null || msgs.Count == 0) return;
        _onMarkMessage ??= OnMarkMessage;
        foreach (var m in msgs)
            if (m is not null) ApiManager.MessageMark(m.id.ToString(CultureInfo.InvariantCulture), _onMarkMessage);
    }

    public void OnMarkMessage(MessageMarkBean? bean)
    {
        if (bean is null) return;
        LocalPlayer.UpdateBalance(bean.balance);
        LocalPlayer.UpdateLifeBean(bean.life);
        LocalPlayer.UpdateCashInfo(bean.cash_info);
    }
}
