namespace Countersteer.Game.Services;

/// <summary>What the client is asked to obtain at sign-in. The game itself never reads what comes back.</summary>
public sealed record GameServicesConfiguration(bool RequestEmail, bool RequestServerAuthCode, bool ForceRefreshServerAuthCode, bool RequestIdToken);
