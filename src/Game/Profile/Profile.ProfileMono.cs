using Engine;
using Kivo.Services;

namespace Kivo.Profiles;

public static partial class Profile
{
    /// <summary>Loads the profile when created and counts the launch; saves it at the end of a frame that changed it, on pause and on quit.</summary>
    public sealed class ProfileMono : Behaviour
    {
        [Resolved] GameServices _services = null!;

        protected override void Awake()
        {
            LoadLocal();
            data.sessions++;
            Changed();
        }

        // One write per frame however many changes the frame made (a win grants keys, skins and a level at once).
        protected override void OnEndOfFrame()
        {
            var player = _services.Player;
            if (player.ProfileUnsaved) SaveLocal();
            ProgressNotice.ShowPending(player);
            SaveDamageNotice.ShowPending(player);
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) SaveLocal();
        }

        protected override void OnApplicationQuit() => SaveLocal();
    }
}
