using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads and writes fields that hold engine objects (scene objects, components, assets). Only templates
/// and configuration assets supply one; plain data files skip such fields.
/// </summary>
internal interface IJsonReferenceHandler
{
    /// <summary>The object the stored reference names; throws <see cref="JsonDataException"/> when it can't be used.</summary>
    object? ReadReference(JsonElement element, Type fieldType);

    void WriteReference(Utf8JsonWriter writer, object? value, Type fieldType);
}
