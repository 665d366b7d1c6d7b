using Engine;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// Holds a stack of obstacles together until one of them gets a body: a plain group then lets all of them go and
/// disappears, a persistent group lets only the touched one go.
/// </summary>
public class ObstacleGroup : Behaviour, IMessages
{
    public bool persistent;

    public void OnMessage(Messages.Param message)
    {
        if (!message.Is(GameMessage.OnRigided)) return;
        if (!persistent)
        {
            DettachAllChilderen();
            Destroy(SceneObject);
        }
        else if (message.value is Obstacle obstacle)
        {
            obstacle.Transform.SetParent(Transform.Parent, true);
        }
    }

    /// <summary>Moves every child to the group's parent, keeping world poses.</summary>
    public void DettachAllChilderen()
    {
        var parent = Transform.Parent;
        while (Transform.ChildCount > 0) Transform.GetChild(0).SetParent(parent, true);
    }
}
