using Engine;

namespace Vardek;

/// <summary>
/// A static that belongs to the live engine runtime: a fresh runtime (a new game, a new test) starts with a
/// fresh value instead of one pointing at the objects of the runtime before it.
/// </summary>
public sealed class RuntimeLocal<T>(Func<T> create)
{
    EngineRuntime? _runtime;
    T _value = default!;

    public T Value
    {
        get
        {
            var current = EngineRuntime.Current;
            if (!ReferenceEquals(_runtime, current))
            {
                _runtime = current;
                _value = create();
            }
            return _value;
        }
        set
        {
            _runtime = EngineRuntime.Current;
            _value = value;
        }
    }
}
