using Engine;

namespace Vardek;

/// <summary>
/// Object messages: a type and a parameter delivered, synchronously and in scene order, to every <see cref="IMessages"/>
/// component of the chosen objects (own object, subtree or ancestor chain) that is active in the hierarchy.
/// Receivers are collected before the first one runs, so a receiver may re-parent or destroy objects safely.
/// </summary>
public static class Messages
{
    /// <summary>
    /// One message: its type (a <see cref="GameMessage"/> in the game) and parameter. A value, not an object: sending
    /// a message in a run allocates nothing.
    /// </summary>
    public struct Param
    {
        static readonly object Zero = 0;

        public object type;
        public object? value;

        public Param()
        {
            type = Zero;
            value = null;
        }

        public Param(object type, object? value)
        {
            this.type = type ?? Zero;
            this.value = value;
        }

        /// <summary>True when <see cref="type"/> equals <paramref name="expected"/> (enums and integers compare by value).</summary>
        public readonly bool Is(object expected)
        {
            if (Equals(type, expected)) return true;
            return IsIntegral(type) && IsIntegral(expected) && Convert.ToInt64(type, null) == Convert.ToInt64(expected, null);
        }

        /// <summary>Same as <see cref="Is(object)"/> for the game's own types, without boxing on the common path.</summary>
        public readonly bool Is(GameMessage expected) => type is GameMessage t ? t == expected : Is(Box(expected));

        /// <summary>True when the parameter is present and is a <typeparamref name="T"/>.</summary>
        public readonly bool Is<T>() => value is T;

        /// <summary>The parameter as <typeparamref name="T"/>; default when absent. Another type is a programming error (cast fails).</summary>
        public readonly T? As<T>() => value == null ? default : (T)value;

        static bool IsIntegral(object? o) => o is Enum or int or long or short or byte or sbyte or ushort or uint;

        public override readonly string ToString() => $"{type}({value})";
    }

    [ThreadStatic] static Stack<List<IMessages>>? _pool;

    // One box per game message type: sending one in a run allocates no box each time.
    static readonly object[] Boxes = Enum.GetValues<GameMessage>().Select(m => (object)m).ToArray();

    static object Box(GameMessage m)
    {
        foreach (var b in Boxes)
            if ((GameMessage)b == m) return b;
        return m;
    }

    /// <summary>Every component of the sender's object and all its descendants.</summary>
    public static void BroadcastMessage(this Component sender, GameMessage type, object? parameter = null) => BroadcastMessage(sender, Box(type), parameter);

    /// <summary>Every component of the sender's own object.</summary>
    public static void SendMessage(this Component sender, GameMessage type, object? parameter = null) => SendMessage(sender, Box(type), parameter);

    /// <summary>Every component of the object and of all its ancestors, up to the root.</summary>
    public static void SendMessageUpward(this SceneObject sender, GameMessage type, object? parameter = null) => SendMessageUpward(sender, Box(type), parameter);

    /// <summary>Every component of the sender's object and all its descendants.</summary>
    public static void BroadcastMessage(this Component sender, object type, object? parameter = null)
    {
        ArgumentNullException.ThrowIfNull(sender);
        Deliver(sender.SceneObject, Reach.Subtree, type, parameter);
    }

    /// <summary>Same as <see cref="BroadcastMessage"/>.</summary>
    public static void Broadcast(this Component sender, object type, object? parameter = null) => BroadcastMessage(sender, type, parameter);

    /// <summary>Every component of the sender's own object.</summary>
    public static void SendMessage(this Component sender, object type, object? parameter = null)
    {
        ArgumentNullException.ThrowIfNull(sender);
        Deliver(sender.SceneObject, Reach.Own, type, parameter);
    }

    /// <summary>Same as <see cref="SendMessage"/>.</summary>
    public static void Message(this Component sender, object type, object? parameter = null) => SendMessage(sender, type, parameter);

    /// <summary>Every component of the object and of all its ancestors, up to the root.</summary>
    public static void SendMessageUpward(this SceneObject sender, object type, object? parameter = null)
    {
        ArgumentNullException.ThrowIfNull(sender);
        Deliver(sender, Reach.Ancestors, type, parameter);
    }

    /// <summary>Same as the scene-object form, from a component's object.</summary>
    public static void SendMessageUpward(this Component sender, object type, object? parameter = null)
    {
        ArgumentNullException.ThrowIfNull(sender);
        Deliver(sender.SceneObject, Reach.Ancestors, type, parameter);
    }

    enum Reach { Own, Subtree, Ancestors }

    static void Deliver(SceneObject target, Reach reach, object type, object? parameter)
    {
        if (!target.IsAlive) return;
        var pool = _pool ??= new Stack<List<IMessages>>();
        var receivers = pool.Count > 0 ? pool.Pop() : new List<IMessages>();
        try
        {
            switch (reach)
            {
                case Reach.Own: Collect(target, receivers); break;
                case Reach.Subtree: CollectSubtree(target, receivers); break;
                default:
                    for (var t = target.Transform; t != null; t = t.Parent) Collect(t.SceneObject, receivers);
                    break;
            }
            if (receivers.Count == 0) return;
            var message = new Param(type, parameter);
            for (var i = 0; i < receivers.Count; i++)
            {
                var receiver = receivers[i];
                if (receiver is EngineObject eo && !eo.IsAlive) continue;
                receiver.OnMessage(message);
            }
        }
        finally
        {
            receivers.Clear();
            pool.Push(receivers);
        }
    }

    static void Collect(SceneObject so, List<IMessages> receivers)
    {
        if (!so.ActiveInHierarchy) return;
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IMessages m) receivers.Add(m);
    }

    static void CollectSubtree(SceneObject so, List<IMessages> receivers)
    {
        if (!so.ActiveInHierarchy) return;
        Collect(so, receivers);
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectSubtree(t.GetChild(i).SceneObject, receivers);
    }
}
