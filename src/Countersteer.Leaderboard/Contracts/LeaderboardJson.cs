using System.Text.Json;
using System.Text.Json.Serialization;

namespace Countersteer.Leaderboard;

/// <summary>The service's JSON, generated at build time; a field the service does not know, or a number in quotes, is refused.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(SignInResponse))]
[JsonSerializable(typeof(PlayerResponse))]
[JsonSerializable(typeof(ScoreReport))]
[JsonSerializable(typeof(ReportResponse))]
[JsonSerializable(typeof(BoardResponse))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
