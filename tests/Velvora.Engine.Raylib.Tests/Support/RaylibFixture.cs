using System.Collections.Concurrent;

namespace Velvora.Engine.Raylib.Tests.Support;

/// <summary>
/// One Raylib window for the whole test run, driven from one dedicated thread: the GL context belongs to the
/// thread that opened it, and xunit may run tests on any pool thread.
/// </summary>
public sealed class RaylibFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibBackend? _backend;
    private string? _failure;
    private bool _opened;

    public RaylibFixture()
    {
        _thread = new Thread(() => { foreach (var a in _work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "raylib" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="f"/> on the Raylib thread with the backend (opened on first use).</summary>
    public T Run<T>(Func<RaylibBackend, T> f)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                if (!_opened)
                {
                    _opened = true;
                    try
                    {
                        _backend = RaylibBackend.Open(new RaylibOptions { Title = "Velvora tests", WindowSizeFile = null, Audio = false, TargetFps = 0 });
                    }
                    catch (InvalidOperationException e) { _failure = e.Message; }
                }
                if (_backend == null) throw new InvalidOperationException("the Raylib window did not open: " + _failure);
                done.SetResult(f(_backend));
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _work.Add(() => _backend?.Dispose());
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name)]
public sealed class RaylibCollection : ICollectionFixture<RaylibFixture>
{
    public const string Name = "raylib window";
}
