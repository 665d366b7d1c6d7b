using Engine;

namespace Kivo;

public static partial class Profile
{
    /// <summary>Loads the profile when created and counts the launch; saves it on pause and quit.</summary>
    public sealed class ProfileMono : Behaviour
    {
        protected override void Awake()
        {
            LoadLocal();
            data.sessions++;
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) SaveLocal();
        }

        protected override void OnApplicationQuit() => SaveLocal();
    }
}
