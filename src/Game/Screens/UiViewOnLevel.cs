using Engine;
using Kivo.Profiles;

namespace Kivo.Screens;

/// <summary>Hides its object on the first level, where the player has not met what it shows yet.</summary>
public class UiViewOnLevel : Behaviour
{
    protected override void Awake()
    {
        if (Profile.Level <= 1) SceneObject.SetActive(false);
    }
}
