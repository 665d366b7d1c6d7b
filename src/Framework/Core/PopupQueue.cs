using Engine;

namespace Vardek;

/// <summary>
/// Deferred actions that run one at a time, one per frame at most, while no popup is open. A command that opens
/// a popup holds back the rest until every popup is closed again.
/// </summary>
public static class PopupQueue
{
    /// <summary>A queued action and the seconds to wait (with no popup open) before it runs.</summary>
    public sealed class Command
    {
        public float delay;
        public Action action = delegate { };
    }

    /// <summary>Runs the queue on the manager's object.</summary>
    public sealed class MonoPopupQueue : Behaviour
    {
        public float delayCounter;

        protected override void Update()
        {
            var list = RuntimeCommands.Value;
            if (list.Count == 0) return;
            var manager = GameManager.Existing;
            if (manager != null && manager.CurrentPopup != null) return;

            var first = list[0];
            if (first.delay > Base.ImmediateDelay)
            {
                delayCounter += Time.DeltaTime;
                if (delayCounter < first.delay) return;
                delayCounter = 0f;
            }
            list.RemoveAt(0);
            first.action();
        }
    }

    static readonly RuntimeLocal<List<Command>> RuntimeCommands = new(Create);

    /// <summary>The waiting commands, first to run at index 0.</summary>
    public static List<Command> Commands => RuntimeCommands.Value;

    /// <summary>Queues <paramref name="action"/> to run when no popup is open, after <paramref name="delay"/> s.</summary>
    public static void Add(Action action, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(action);
        RuntimeCommands.Value.Add(new Command { delay = delay, action = action });
        EnsureRunner();
    }

    static List<Command> Create()
    {
        var list = new List<Command>(20);
        EnsureRunner();
        return list;
    }

    // Also checked on every Add: a manager that appeared after the first use still gets its runner.
    static void EnsureRunner()
    {
        var manager = GameManager.Existing;
        if (manager != null && manager.GetComponent<MonoPopupQueue>() == null)
            manager.SceneObject.AddComponent<MonoPopupQueue>();
    }
}
