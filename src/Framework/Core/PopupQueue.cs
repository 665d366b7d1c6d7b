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
        List<Command> _commands = null!;
        // the runner sits on the manager's object, so the manager is at hand without a look-up each frame
        GameManager? _manager;

        protected override void Awake()
        {
            _commands = Commands;
            _manager = GetComponent<GameManager>();
        }

        protected override void Update()
        {
            var list = _commands;
            if (list.Count == 0) return;
            var manager = IsNullOrDead(_manager) ? GameManager.Existing : _manager;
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

    // The one queue of a game, kept in its runtime's services.
    sealed class Queue
    {
        public readonly List<Command> commands = new(20);
    }

    /// <summary>The waiting commands of this game, first to run at index 0.</summary>
    public static List<Command> Commands
    {
        get
        {
            var services = EngineRuntime.Current.Services;
            var queue = services.Find<Queue>();
            if (queue != null) return queue.commands;
            // registered before the runner is added: its Awake reads this list
            queue = services.Add(new Queue());
            EnsureRunner();
            return queue.commands;
        }
    }

    /// <summary>Queues <paramref name="action"/> to run when no popup is open, after <paramref name="delay"/> s.</summary>
    public static void Add(Action action, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(action);
        Commands.Add(new Command { delay = delay, action = action });
        EnsureRunner();
    }

    // Also checked on every Add: a manager that appeared after the first use still gets its runner.
    static void EnsureRunner()
    {
        var manager = GameManager.Existing;
        if (manager != null && manager.GetComponent<MonoPopupQueue>() == null)
            manager.SceneObject.AddComponent<MonoPopupQueue>();
    }
}
