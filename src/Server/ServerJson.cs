using System.Text.Json.Serialization;

namespace Server;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(StoredAnswer))]
[JsonSerializable(typeof(List<Dashboard.AccountRow>))]
[JsonSerializable(typeof(List<Dashboard.SessionRow>))]
internal sealed partial class ServerJson : JsonSerializerContext;
