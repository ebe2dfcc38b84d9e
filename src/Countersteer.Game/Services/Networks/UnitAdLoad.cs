namespace Countersteer.Game.Services.Networks;

/// <summary>
/// Where one of the first network's ads stands, and its load: a countdown to the network's answer, then loaded, or
/// idle again with the failure raised through the main-thread queue (unless the ad has been destroyed meanwhile).
/// </summary>
internal sealed class UnitAdLoad
{
    private readonly UnitAdClient _client;
    private readonly Action<AdFailedEventArgs> _failed;
    private float _remaining;

    public UnitAdLoad(UnitAdClient client, Action<AdFailedEventArgs> failed)
    {
        _client = client;
        _failed = failed;
    }

    public AdLoad State;
    public string UnitId { get; private set; } = "";

    /// <summary>Starts a load unless one is under way, or the ad is loaded, on screen or spent.</summary>
    public void Start(string unitId)
    {
        if (State != AdLoad.Idle) return;
        UnitId = unitId;
        State = AdLoad.Loading;
        _remaining = _client.LoadTime(unitId);
    }

    public void Tick(float dt)
    {
        if (State != AdLoad.Loading) return;
        _remaining -= dt;
        if (_remaining > AdNetworks.Slack) return;
        if (_client.LoadProblem(UnitId) is { } problem)
        {
            Fail(problem);
            return;
        }
        State = AdLoad.Loaded;
    }

    // Apart from the tick: the closure's captures would otherwise be allocated on every tick, failing or not.
    private void Fail(string problem)
    {
        State = AdLoad.Idle;
        var args = new AdFailedEventArgs(problem);
        _client.Networks.Post(() =>
        {
            if (State != AdLoad.Destroyed) _failed(args);
        });
    }
}
