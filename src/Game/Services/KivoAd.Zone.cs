using Kivo.Screens;

namespace Kivo.Services;

public static partial class KivoAd
{
    /// <summary>The ad network's zone of one ad kind, with its load state.</summary>
    [Serializable]
    public sealed class Zone
    {
        public enum State { Idle = 0, Loading = 1, Ready = 2 }

        public string zoneIran = string.Empty;
        public string zoneGoogle = string.Empty;
        public string zoneAdMob = string.Empty;

        /// <summary>Load state; run-time only.</summary>
        public State CurrentState { get; set; } = State.Idle;

        /// <summary>The zone id this build uses.</summary>
        public string ZoneId => zoneGoogle;
    }
}
