using System.Text.Json.Serialization;

namespace Server;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(StoredAnswer))]
internal sealed partial class ServerJson : JsonSerializerContext;
