namespace Engine;

/// <summary>
/// Lets a stored type prepare before it is written and repair or derive state after it is read
/// (sorting keys, rebuilding lookups). Called by the serializer for data files, configuration assets and templates.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
