using System.Globalization;
using System.Text;
using Engine;

namespace Vardek;

/// <summary>
/// The testers' on-screen log ("Vardek/Console"), alive only while debug mode is on. Messages from any thread
/// are queued under the queue's lock; the main thread takes one out every third frame, folds repeats, splits
/// overlong lines, and gives labels only to the lines in view. Lines outlive the console.
/// </summary>
public sealed partial class Console : Behaviour
{
    public const string TemplatePath = "Vardek/Console";
    public const int DefaultMaxTextLength = 15000;
    public const int SmallDeviceMaxTextLength = 2000;
    public const long SmallDeviceMemoryMb = 1000;
    /// <summary>Longest text a label shows of one line; the line keeps all of it for the saved log.</summary>
    public const int MaxShownLength = 2000;
    /// <summary>Lines kept; beyond it the oldest go, <see cref="TrimBatch"/> at a time so the layout is redone rarely.</summary>
    public const int MaxLines = 5000;
    public const int TrimBatch = 500;
    /// <summary>The queue gives up one message every this many frames.</summary>
    public const int DrainInterval = 3;
    public const float FpsInterval = 0.5f;
    public const float InfoInterval = 0.5f;

    public static readonly Color InfoColor = Color.White;
    public static readonly Color WarningColor = new(1f, 0.86f, 0.25f, 1f);
    public static readonly Color ErrorColor = new(1f, 0.38f, 0.38f, 1f);
    public static readonly Color StartColor = new(0.35f, 0.9f, 0.5f, 1f);

    // Set by the game that runs now: a new game (or test) starts without it.
    static readonly RuntimeLocal<Func<string, string>?> DisplayInfo = new(() => null);

    /// <summary>Optional rewrite of the info label's text.</summary>
    public static Func<string, string>? OnDisplayInfo { get => DisplayInfo.Value; set => DisplayInfo.Value = value; }

    static volatile Console? _instance;
    static float _fpsTimeCounter;
    static int _fpsFrameCounter;
    static int _maxTextLength = DefaultMaxTextLength;
    static int _threadCounter;
    static readonly Queue<(string text, Color color)> ThreadedList = new();
    static readonly List<LogText> TextList = new();
    // Lines are only appended (or all cleared), so each new line's top is the height above it.
    static float _contentHeight;

    /// <summary>Measures the height a text needs; the view installs the line label's, this is the fallback.</summary>
    static Func<string, float> _measure = FallbackHeight;

    /// <summary>The last measured frame rate and its colour.</summary>
    public static float Fps { get; private set; }
    public static Color FpsColor { get; private set; } = Color.White;

    /// <summary>Graphics memory in MB when the host knows it; 0 when unknown.</summary>
    public static long GraphicsMemoryMb { get; set; }

    /// <summary>The lines of the log, oldest first. Main thread.</summary>
    public static IReadOnlyList<LogText> Lines => TextList;

    public static int MaxTextLength => _maxTextLength;

    /// <summary>Messages still waiting in the queue.</summary>
    public static int QueuedCount
    {
        get { lock (ThreadedList) return ThreadedList.Count; }
    }

    /// <summary>Whether a console exists; true creates one, false destroys it.</summary>
    public static new bool Enabled
    {
        get => _instance is { } live && live.IsAlive;
        set
        {
            if (value == Enabled) return;
            if (value) Create();
            else
            {
                var live = _instance;
                _instance = null;
                if (live != null && live.IsAlive) Destroy(live.SceneObject);
            }
        }
    }

    public static string GetSystemInfo()
    {
        var gpu = GraphicsMemoryMb > 0 ? GraphicsMemoryMb.ToString(CultureInfo.InvariantCulture) : "unknown";
        return "GPU Memory: " + gpu + " - System Memory: " + SystemMemoryMb().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The device id in groups of four characters.</summary>
    public static string DisplayDeviceID => GroupInFours(Core.DeviceId);

    public static string GroupInFours(string? id)
    {
        if (string.IsNullOrEmpty(id)) return string.Empty;
        var text = new StringBuilder(id.Length + id.Length / 4);
        for (int i = 0; i < id.Length; i++)
        {
            if (i > 0 && i % 4 == 0) text.Append(' ');
            text.Append(id[i]);
        }
        return text.ToString();
    }

    /// <summary>Writes the log to a file in the persistent data folder and hands it to the device's sharing.</summary>
    public static string? SaveLog()
    {
        var text = new StringBuilder();
        foreach (var line in TextList) text.Append(line.VisualText).Append('\n');
        var content = text.Replace("\r\n", "\n").Replace("\n", "\r\n").ToString();
        var path = DataFolders.Persistent + "/log" + DeviceClock.Now.Ticks.ToString(CultureInfo.InvariantCulture) + ".txt";
        try
        {
            Directory.CreateDirectory(DataFolders.Persistent);
            AtomicFile.WriteAllText(path, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Can't save the log: " + e.Message);
            return null;
        }
        Log.Info("Saved to " + path);
        ShareText(Application.ProductName + " " + Application.Version, content, path);
        return path;
    }

    /// <summary>Empties the log; messages still queued stay queued.</summary>
    public static void Clear()
    {
        ReleaseLabels();
        TextList.Clear();
        _contentHeight = 0f;
        _instance?.OnCleared();
    }

    /// <summary>Queues a message; safe on any thread. Ignored while no console exists.</summary>
    public static void HandleLog(LogLevel level, string condition, string stackTrace)
    {
        if (_instance == null || string.IsNullOrEmpty(condition)) return;
        var entry = level switch
        {
            LogLevel.Warning => (condition + "\n" + stackTrace, WarningColor),
            LogLevel.Error => (condition + "\n" + stackTrace, ErrorColor),
            _ => (condition, InfoColor),
        };
        lock (ThreadedList)
        {
            // a flood faster than the drain keeps only what the history could hold anyway
            if (ThreadedList.Count >= MaxLines) ThreadedList.Dequeue();
            ThreadedList.Enqueue(entry);
        }
    }

    /// <summary>
    /// Adds a text as lines: an overlong text splits into pieces of the limit counted from its end, so the
    /// shorter remainder comes first; repeats fold. Each piece is copied once, however long the text.
    /// </summary>
    public static void AddToLog(string str, Color color)
    {
        str ??= string.Empty;
        if (str.Length <= _maxTextLength)
        {
            AddLine(str, color);
            return;
        }
        int start = str.Length % _maxTextLength;
        if (start > 0) AddLine(str[..start], color);
        for (; start < str.Length; start += _maxTextLength) AddLine(str.Substring(start, _maxTextLength), color);
    }

    static void AddLine(string str, Color color)
    {
        var newest = TextList.Count > 0 ? TextList[^1] : null;
        if (newest != null && newest.text == str)
        {
            newest.repeated++;
            RelabelRepeat(newest);
            return;
        }
        var line = new LogText { text = str, color = color, top = -_contentHeight };
        line.height = _measure(line.ShownText);
        _contentHeight += line.height;
        TextList.Add(line);
        if (TextList.Count > MaxLines) TrimHistory();
    }

    // The oldest lines go; the rest move up by their height.
    static void TrimHistory()
    {
        ReleaseLabels();
        TextList.RemoveRange(0, TextList.Count - MaxLines + TrimBatch);
        _contentHeight = ComputeHeight(TextList);
    }

    /// <summary>Height of all lines together.</summary>
    public static float ContentHeight => _contentHeight;

    /// <summary>Lays the lines out top-down; returns the content height.</summary>
    public static float ComputeHeight(List<LogText> list)
    {
        float total = 0f;
        foreach (var line in list)
        {
            line.top = -total;
            total += line.height;
        }
        return total;
    }

    /// <summary>Takes the oldest queued message into the log; false when the queue was empty.</summary>
    public static bool DrainOne()
    {
        (string text, Color color) entry;
        lock (ThreadedList)
        {
            if (ThreadedList.Count == 0) return false;
            entry = ThreadedList.Dequeue();
        }
        AddToLog(entry.text, entry.color);
        return true;
    }

    /// <summary>Counts one frame of the meter; every half second it yields a new reading.</summary>
    public static bool CountFrame(float unscaledDelta)
    {
        _fpsFrameCounter++;
        _fpsTimeCounter += unscaledDelta;
        if (_fpsTimeCounter <= FpsInterval) return false;
        Fps = _fpsFrameCounter / _fpsTimeCounter;
        FpsColor = ColorForFps(Fps);
        _fpsFrameCounter = 0;
        _fpsTimeCounter = 0f;
        return true;
    }

    public static Color ColorForFps(float fps) => fps >= 30f ? Color.Green : fps >= 10f ? Color.FromHex("FFFF00") : Color.Red;

    public static string FpsText(float fps) => "FPS:\n" + fps.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Back to a process that never had a console (tests).</summary>
    public static void ResetForTests()
    {
        var live = _instance;
        _instance = null;
        if (live != null && live.IsAlive) DestroyImmediate(live.SceneObject);
        lock (ThreadedList) ThreadedList.Clear();
        TextList.Clear();
        _contentHeight = 0f;
        ResetViewForTests();
        _fpsTimeCounter = 0f;
        _fpsFrameCounter = 0;
        _threadCounter = 0;
        _maxTextLength = DefaultMaxTextLength;
        Fps = 0f;
        _measure = FallbackHeight;
    }

    static void Create()
    {
        var template = Resources.Load<Console>(TemplatePath);
        Console? console = null;
        if (template != null) console = template.Clone<Console>(copyParent: false);
        if (console == null)
        {
            Log.Error("Console: the template " + TemplatePath + " is missing; the log is captured without a view");
            console = new SceneObject("Console").AddComponent<Console>();
        }
        _instance = console;
    }

    protected override void Awake()
    {
        _instance = this;
        DontDestroyOnLoad(SceneObject);
        if (SystemMemoryMb() < SmallDeviceMemoryMb) _maxTextLength = SmallDeviceMaxTextLength;
        SetUpView();
        var start = "Start Version " + Application.Version + " on " + Core.DeviceId + " based on " + Core.BaseDeviceId
            + " at " + DeviceClock.Now.ToString(CultureInfo.InvariantCulture);
        lock (ThreadedList) ThreadedList.Enqueue((start, StartColor));
        // Never withdrawn (HandleLog ignores messages while no console exists); taken off first so it is never doubled.
        Log.MessageLogged -= HandleLog;
        Log.MessageLogged += HandleLog;
    }

    protected override void OnEnable() => StartRoutine(RefreshInfo());

    protected override void Update()
    {
        if (CountFrame(Time.UnscaledDeltaTime)) ShowFps();
        _threadCounter++;
        if (_threadCounter % DrainInterval != 0) return;
        if (DrainOne()) Relayout();
        CullLines();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        TearDownView();
    }

    System.Collections.IEnumerator RefreshInfo()
    {
        var wait = new WaitForSeconds(InfoInterval);
        while (true)
        {
            var info = "Ver: " + Application.Version + "\nId: " + DisplayDeviceID;
            if (OnDisplayInfo != null) info = OnDisplayInfo(info);
            ShowInfo(info, GetSystemInfo());
            yield return wait;
        }
    }

    static float FallbackHeight(string text)
    {
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        return lines * 40f;
    }

    static long SystemMemoryMb() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    static void ShareText(string title, string message, string path)
    {
        try { DeviceServices.Current.Share(title, message, path); }
        catch (Exception e) when (e is not OutOfMemoryException) { } // sharing is best effort, as on the phone
    }

    // The view's parts; without a template they do nothing.
    partial void SetUpView();
    partial void TearDownView();
    partial void ShowFps();
    partial void ShowInfo(string info, string system);
    partial void Relayout();
    partial void CullLines();
    partial void OnCleared();
    static partial void RelabelRepeat(LogText line);
    static partial void ReleaseLabels();
    static partial void ResetViewForTests();
}
