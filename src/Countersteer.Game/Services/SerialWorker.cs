namespace Countersteer.Game.Services;

/// <summary>
/// Runs work off the main thread, one piece at a time in the order given, and hands each result back through the
/// main-thread queue. A piece that throws is reported and its callback gets the fallback value.
/// </summary>
public sealed class SerialWorker
{
    private readonly object _gate = new();
    private readonly MainThreadQueue _queue;
    private readonly Action<string> _report;
    private Task _tail = Task.CompletedTask;

    public SerialWorker(MainThreadQueue queue, Action<string> report)
    {
        _queue = queue;
        _report = report;
    }

    public void Run<T>(Func<T> work, T fallback, Action<T> done)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ =>
            {
                T result;
                try
                {
                    result = work();
                }
                catch (Exception e)
                {
                    _report($"leaderboard work failed ({e.Message})");
                    result = fallback;
                }
                _queue.Post(() => done(result));
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits for everything handed over so far (tests and shutdown).</summary>
    public void Drain()
    {
        Task tail;
        lock (_gate) tail = _tail;
        tail.Wait();
    }
}
