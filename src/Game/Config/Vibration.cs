namespace Kivo.Config;

/// <summary>Placeholder section of the static data; nothing is tuned here yet.</summary>
[Serializable]
public sealed class Vibration
{
}
