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

    /// <summary>Optional rewrite of the info label's text; set by the game that runs now, a new game starts without it.</summary>
    public static Func<string, string>? OnDisplayInfo { get => State.displayInfo; set => State.displayInfo = value; }

    // this console's game's log, taken once: the frame's work never looks it up
    History _history = null!;

    static History State => PerGame.Get<History>();

    /// <summary>The last measured frame rate and its colour.</summary>
    public static float Fps => State.fps;
    public static Color FpsColor => State.fpsColor;

    /// <summary>Graphics memory in MB when the host knows it; 0 when unknown.</summary>
    public static long GraphicsMemoryMb { get => State.graphicsMemoryMb; set => State.graphicsMemoryMb = value; }

    /// <summary>The lines of the log, oldest first. Main thread.</summary>
    public static IReadOnlyList<LogText> Lines => State.lines;

    public static int MaxTextLength => State.maxTextLength;

    /// <summary>Messages still waiting in the queue.</summary>
    public static int QueuedCount => State.inbox.Count;

    /// <summary>Whether this game has a console; true creates one, false destroys it.</summary>
    public static new bool Enabled
    {
        get => PerGame.Find<History>()?.instance is { } live && live.IsAlive;
        set
        {
            if (value == Enabled) return;
            if (value) Create();
            else
            {
                var history = State;
                var live = history.instance;
                history.instance = null;
                history.inbox.Close();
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
        foreach (var line in State.lines) text.Append(line.VisualText).Append('\n');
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
        var history = State;
        history.instance?.ReleaseLabels();
        history.lines.Clear();
        history.contentHeight = 0f;
        history.instance?.OnCleared();
    }

    /// <summary>Queues a message for this game's console. Ignored while the game has no console.</summary>
    public static void HandleLog(LogLevel level, string condition, string stackTrace)
    {
        if (PerGame.Find<History>() is { instance: not null } history) history.inbox.Take(level, condition, stackTrace);
    }

    /// <summary>
    /// Adds a text as lines: an overlong text splits into pieces of the limit counted from its end, so the
    /// shorter remainder comes first; repeats fold. Each piece is copied once, however long the text.
    /// </summary>
    public static void AddToLog(string str, Color color) => State.Add(str, color);

    /// <summary>Height of all lines together.</summary>
    public static float ContentHeight => State.contentHeight;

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
    public static bool DrainOne() => State.DrainOne();

    /// <summary>Counts one frame of the meter; every half second it yields a new reading.</summary>
    public static bool CountFrame(float unscaledDelta) => State.CountFrame(unscaledDelta);

    public static Color ColorForFps(float fps) => fps >= 30f ? Color.Green : fps >= 10f ? Color.FromHex("FFFF00") : Color.Red;

    public static string FpsText(float fps) => "FPS:\n" + fps.ToString("0.0", CultureInfo.InvariantCulture);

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
        State.instance = console;
    }

    protected override void Awake()
    {
        _history = State;
        _history.instance = this;
        DontDestroyOnLoad(SceneObject);
        if (SystemMemoryMb() < SmallDeviceMemoryMb) _history.maxTextLength = SmallDeviceMaxTextLength;
        SetUpView();
        var start = "Start Version " + Application.Version + " on " + Core.DeviceId + " based on " + Core.BaseDeviceId
            + " at " + DeviceClock.Now.ToString(CultureInfo.InvariantCulture);
        _history.inbox.Put(start, StartColor);
        _history.inbox.Open(EngineRuntime.Current);
    }

    protected override void OnEnable() => StartRoutine(RefreshInfo());

    protected override void Update()
    {
        var history = _history;
        if (history.CountFrame(Time.UnscaledDeltaTime)) ShowFps();
        history.threadCounter++;
        if (history.threadCounter % DrainInterval != 0) return;
        if (history.DrainOne()) Relayout();
        CullLines();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_history.instance, this))
        {
            _history.instance = null;
            _history.inbox.Close();
        }
        TearDownView();
    }

    System.Collections.IEnumerator RefreshInfo()
    {
        var wait = new WaitForSeconds(InfoInterval);
        while (true)
        {
            var info = "Ver: " + Application.Version + "\nId: " + DisplayDeviceID;
            if (_history.displayInfo is { } rewrite) info = rewrite(info);
            ShowInfo(info, GetSystemInfo());
            yield return wait;
        }
    }

    internal static float FallbackHeight(string text)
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
    partial void RelabelRepeat(LogText line);
    partial void ReleaseLabels();
}
