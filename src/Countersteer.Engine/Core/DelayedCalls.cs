namespace Countersteer.Engine;

/// <summary>Operations of components called after a delay in scaled game time.</summary>
internal sealed class DelayedCalls
{
    private readonly GameTime _time;
    // Room made with the engine: the first calls fall due a second into a race.
    private readonly List<Entry> _entries = new(32);
    private readonly List<Entry> _due = new(32);

    public DelayedCalls(GameTime time) => _time = time;

    public int Count => _entries.Count;

    public void Schedule(Component owner, Action action, float seconds) =>
        _entries.Add(new Entry(owner, action, _time.Time + seconds, _sequence++));

    public void Cancel(Component owner)
    {
        // A loop, not RemoveAll with a lambda: every destroyed component comes here, and a capture allocates.
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Owner == owner) _entries.RemoveAt(i);
    }

    /// <summary>Runs every call whose time has come, earliest first; calls scheduled now wait for the next pass.</summary>
    public void RunDue()
    {
        var now = _time.Time;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Due > now) continue;
            _due.Add(_entries[i]);
            _entries.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        // Sorted by hand: a list's sort with a comparison allocates, and only a few calls fall due together.
        for (var i = 1; i < _due.Count; i++)
        {
            var entry = _due[i];
            var j = i - 1;
            for (; j >= 0 && Later(_due[j], entry); j--) _due[j + 1] = _due[j];
            _due[j + 1] = entry;
        }
        for (var i = 0; i < _due.Count; i++)
            if (!_due[i].Owner.Destroyed) _due[i].Action();
        _due.Clear();
    }

    private long _sequence;

    private static bool Later(in Entry a, in Entry b) => a.Due != b.Due ? a.Due > b.Due : a.Sequence > b.Sequence;

    private readonly record struct Entry(Component Owner, Action Action, float Due, long Sequence);
}
