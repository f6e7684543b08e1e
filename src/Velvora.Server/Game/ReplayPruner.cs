using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Velvora.Server.Game;

/// <summary>
/// Drops kept answers past their age for players who stopped playing (an active player's are pruned by its own
/// requests). Walks the answers in arrival order from where it stopped, a slice per round; once it meets answers
/// inside the window it starts over from the oldest at the next round.
/// </summary>
public sealed class ReplayPruner(GameService service, ServerOptions options, ILogger<ReplayPruner> log) : BackgroundService
{
    private const int Slice = 2000;
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);
    private long _next;

    /// <summary>One round; returns the players whose answers were pruned.</summary>
    public async Task<int> RunOnceAsync(CancellationToken ct = default)
    {
        var cutoff = service.Now - options.ReplayMaxAgeSeconds;
        var from = _next;
        var (players, next) = await service.Store.ReadAsync(r => r.ScanOldReplies(from, cutoff, Slice), ct).ConfigureAwait(false);
        _next = next;
        var pruned = 0;
        foreach (var id in players)
            if (await service.PruneRepliesAsync(id, ct).ConfigureAwait(false)) pruned++;
        return pruned;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Interval, stoppingToken).ConfigureAwait(false);
                await RunOnceAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is Storage.StorageException or Microsoft.Data.Sqlite.SqliteException)
            {
                log.LogWarning(e, "pruning old answers failed; trying again next round");
            }
        }
    }
}
