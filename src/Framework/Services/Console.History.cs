using Engine;

namespace Vardek;

public sealed partial class Console
{
    /// <summary>
    /// One game's log, kept in its runtime's services: the lines outlive the console, the meter and the limits
    /// belong to the game, and the console that shows them is <see cref="instance"/>.
    /// </summary>
    internal sealed class History
    {
        public volatile Console? instance;
        public readonly Inbox inbox = new();
        public readonly List<LogText> lines = new();
        // Lines are only appended (or all cleared), so each new line's top is the height above it.
        public float contentHeight;
        /// <summary>Measures the height a text needs; the view installs the line label's, this is the fallback.</summary>
        public Func<string, float> measure = FallbackHeight;
        public int maxTextLength = DefaultMaxTextLength;
        public int threadCounter;
        public float fpsTimeCounter;
        public int fpsFrameCounter;
        public float fps;
        public Color fpsColor = Color.White;
        public long graphicsMemoryMb;
        public Func<string, string>? displayInfo;
        public Action? switchOff;

        /// <summary>
        /// Adds a text as lines: an overlong text splits into pieces of the limit counted from its end, so the
        /// shorter remainder comes first; repeats fold. Each piece is copied once, however long the text.
        /// </summary>
        public void Add(string? str, Color color)
        {
            str ??= string.Empty;
            var limit = maxTextLength;
            if (str.Length <= limit)
            {
                AddLine(str, color);
                return;
            }
            int start = str.Length % limit;
            if (start > 0) AddLine(str[..start], color);
            for (; start < str.Length; start += limit) AddLine(str.Substring(start, limit), color);
        }

        void AddLine(string str, Color color)
        {
            var newest = lines.Count > 0 ? lines[^1] : null;
            if (newest != null && newest.text == str)
            {
                newest.repeated++;
                instance?.RelabelRepeat(newest);
                return;
            }
            var line = new LogText { text = str, color = color, top = -contentHeight };
            line.height = measure(line.ShownText);
            contentHeight += line.height;
            lines.Add(line);
            if (lines.Count > MaxLines) Trim();
        }

        // The oldest lines go; the rest move up by their height.
        void Trim()
        {
            instance?.ReleaseLabels();
            lines.RemoveRange(0, lines.Count - MaxLines + TrimBatch);
            contentHeight = ComputeHeight(lines);
        }

        public bool DrainOne()
        {
            if (!inbox.TryTake(out var text, out var color)) return false;
            Add(text, color);
            return true;
        }

        public bool CountFrame(float unscaledDelta)
        {
            fpsFrameCounter++;
            fpsTimeCounter += unscaledDelta;
            if (fpsTimeCounter <= FpsInterval) return false;
            fps = fpsFrameCounter / fpsTimeCounter;
            fpsColor = ColorForFps(fps);
            fpsFrameCounter = 0;
            fpsTimeCounter = 0f;
            return true;
        }
    }

    /// <summary>
    /// The queue messages from any thread wait in until the console's frame takes them. While open it listens to
    /// the engine's log for lines logged in its own game (or on a thread that belongs to no game); it holds only a
    /// weak reference to that game, so a game dropped with its console still open is not kept alive by the log.
    /// </summary>
    internal sealed class Inbox
    {
        readonly Queue<(string text, Color color)> _queue = new();
        readonly Action<LogLevel, string, string> _listener;
        WeakReference<EngineRuntime>? _game;

        public Inbox() => _listener = Listen;

        public int Count
        {
            get { lock (_queue) return _queue.Count; }
        }

        public void Open(EngineRuntime game)
        {
            _game = new WeakReference<EngineRuntime>(game);
            // taken off first so it is never doubled
            Log.MessageLogged -= _listener;
            Log.MessageLogged += _listener;
        }

        public void Close() => Log.MessageLogged -= _listener;

        public void Put(string text, Color color)
        {
            lock (_queue) _queue.Enqueue((text, color));
        }

        /// <summary>Queues a logged message; safe on any thread.</summary>
        public void Take(LogLevel level, string condition, string stackTrace)
        {
            if (string.IsNullOrEmpty(condition)) return;
            var entry = level switch
            {
                LogLevel.Warning => (condition + "\n" + stackTrace, WarningColor),
                LogLevel.Error => (condition + "\n" + stackTrace, ErrorColor),
                _ => (condition, InfoColor),
            };
            lock (_queue)
            {
                // a flood faster than the drain keeps only what the history could hold anyway
                if (_queue.Count >= MaxLines) _queue.Dequeue();
                _queue.Enqueue(entry);
            }
        }

        public bool TryTake(out string text, out Color color)
        {
            lock (_queue)
            {
                if (_queue.TryDequeue(out var entry))
                {
                    (text, color) = entry;
                    return true;
                }
            }
            (text, color) = (string.Empty, default);
            return false;
        }

        void Listen(LogLevel level, string condition, string stackTrace)
        {
            var weak = _game;
            if (weak == null || !weak.TryGetTarget(out var game))
            {
                Close();
                return;
            }
            var logging = EngineRuntime.Existing;
            if (logging != null && !ReferenceEquals(logging, game)) return;
            Take(level, condition, stackTrace);
        }
    }
}
