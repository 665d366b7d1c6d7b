using System.Collections;
using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// Opens, stacks and closes the screens. <see cref="typeStack"/> is the state history (index 0 = the current
/// state's type); <see cref="stateStack"/> the open popups (index 0 = topmost). The back key (Escape) reaches
/// only the topmost screen, checked after every frame's updates.
/// </summary>
public class GameManager : Base
{
    /// <summary>Size of the canvas a manager made on demand lays its screens out on.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    const string MissingTemplate = "game could not find ";

    /// <summary>Resource folder holding one template per screen class.</summary>
    public string templatePath = "Menus/";

    /// <summary>Root canvas of screens that bring no canvas of their own.</summary>
    public Canvas? canvas;

    /// <summary>State history: index 0 is the current state's type.</summary>
    [NonSerialized] public readonly List<Type> typeStack = new();

    /// <summary>Open popups: index 0 is the topmost.</summary>
    [NonSerialized] public readonly List<GameState> stateStack = new();

    /// <summary>Raised after every back step that closed something, with the screen now on top.</summary>
    [NonSerialized] public Action<GameState> OnBackButton = delegate { };

    /// <summary>Raised after every screen (state or popup) was created and attached.</summary>
    [NonSerialized] public Action<GameState> OnOpenState = delegate { };

    public GameState? CurrentState { get; private set; }

    /// <summary>
    /// The manager registered with this game's runtime, else an active one in the loaded scenes (registered then),
    /// else a new "Game" kept across loads.
    /// </summary>
    public static GameManager Game
    {
        get
        {
            var services = EngineRuntime.Current.Services;
            var cached = services.Find<GameManager>();
            if (!IsNullOrDead(cached)) return cached!;
            cached = SceneObject.FindAnyObjectByType<GameManager>();
            if (cached == null)
            {
                var holder = new SceneObject("Game");
                DontDestroyOnLoad(holder);
                cached = holder.AddComponent<GameManager>();
                cached.canvas = CreateCanvas(holder.Transform);
            }
            return services.Add(cached);
        }
    }

    /// <summary>The manager when one exists; never creates one.</summary>
    public static GameManager? Existing
    {
        get
        {
            var services = EngineRuntime.Current.Services;
            var cached = services.Find<GameManager>();
            if (!IsNullOrDead(cached)) return cached;
            cached = SceneObject.FindAnyObjectByType<GameManager>();
            if (cached != null) services.Add(cached);
            return cached;
        }
    }

    public Canvas? Canvas => canvas;

    public GameState? CurrentPopup
    {
        get
        {
            PruneDeadPopups();
            return stateStack.Count > 0 ? stateStack[0] : null;
        }
    }

    public bool IsEmpty => IsNullOrDead(CurrentState) && CurrentPopup == null && typeStack.Count == 0;

    protected override void Awake()
    {
        var services = EngineRuntime.Current.Services;
        if (IsNullOrDead(services.Find<GameManager>())) services.Add<GameManager>(this);
    }

    protected override void OnDestroy() => EngineRuntime.Current.Services.Remove<GameManager>(this);

    protected override void LateUpdate()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var top = CurrentPopup;
        if (top != null) top.Back();
        else if (!IsNullOrDead(CurrentState)) CurrentState!.Back();
    }

    /// <summary>Replaces the current state by a new <typeparamref name="T"/> and records it in the history.</summary>
    public T? OpenState<T>(bool resetStack = false) where T : GameState
    {
        var template = LoadTemplate<T>();
        if (template == null) return null;

        CloseScreen(CurrentState);
        if (resetStack) typeStack.Clear();
        if (typeStack.Count == 0 || typeStack[0] != typeof(T)) typeStack.Insert(0, typeof(T));

        var state = CreateScreen(template);
        CurrentState = state;
        AttachState(state);
        OnOpenState(state);
        return state as T;
    }

    /// <summary>Returns to the previous state of the history; the root state stays.</summary>
    public GameState? CloseCurrentState()
    {
        if (typeStack.Count <= 1) return CurrentState;
        // load the previous screen before closing this one: a missing template must not leave no state at all
        var type = typeStack[1];
        var template = Resources.Load<GameState>(templatePath + type.Name);
        if (template == null || !type.IsInstanceOfType(template))
        {
            Log.Error(MissingTemplate + type.Name);
            return CurrentState;
        }
        typeStack.RemoveAt(0);
        CloseScreen(CurrentState);

        var state = CreateScreen(template);
        CurrentState = state;
        AttachState(state);
        OnOpenState(state);
        return state;
    }

    /// <summary>Opens "Menus/" + the class name of <typeparamref name="T"/> as the topmost popup.</summary>
    public T? OpenPopup<T>() where T : GameState
    {
        var template = LoadTemplate<T>();
        return template == null ? null : OpenPopup(template);
    }

    /// <summary>Opens a copy of <paramref name="template"/> as the topmost popup.</summary>
    public T? OpenPopup<T>(T? template) where T : GameState
    {
        if (IsNullOrDead(template)) return null;
        var popup = CreateScreen(template!);
        stateStack.Insert(0, popup);
        Resources.UnloadUnusedAssets();
        AttachState(popup);
        OnOpenState(popup);
        // testers (and the window tests) follow the screens in the log
        Log.Info("Popup open: " + popup.Name);
        return popup;
    }

    /// <summary>Closes <paramref name="popup"/> wherever it stands in the stack; false when it was not open.</summary>
    public bool ClosePopup(GameState? popup)
    {
        if (popup == null || !stateStack.Remove(popup)) return false;
        CloseScreen(popup);
        return true;
    }

    /// <summary>Closes the topmost popup, or all of them; the number still open.</summary>
    public int ClosePopup(bool closeAll = false)
    {
        while (stateStack.Count > 0)
        {
            var top = stateStack[0];
            stateStack.RemoveAt(0);
            CloseScreen(top);
            if (!closeAll) return stateStack.Count;
        }
        return 0;
    }

    /// <summary>One back step from <paramref name="screen"/>: closes it as a popup, else goes back from the current state.</summary>
    public GameManager Back(GameState? screen)
    {
        if (!ClosePopup(screen))
        {
            if (screen == null || screen != CurrentState) return this;
            CloseCurrentState();
        }
        var top = (GameState?)CurrentPopup ?? CurrentState;
        if (!IsNullOrDead(top)) OnBackButton(top!);
        return this;
    }

    /// <summary>Hooks a new screen to the manager's canvas (and the canvas to the main camera).</summary>
    public void AttachState(GameState? state)
    {
        if (IsNullOrDead(state)) return;
        if (canvas != null && !IsNullOrDead(canvas) && canvas.Camera == null) canvas.Camera = Camera.Main;
        if (state!.Transform is not RectTransform) return;
        var own = state.GetComponent<Canvas>();
        if (own == null)
        {
            if (canvas != null && !IsNullOrDead(canvas)) state.Transform.SetParent(canvas.Transform, false);
        }
        else if (own.Camera == null && canvas != null && !IsNullOrDead(canvas))
        {
            own.Camera = canvas.Camera;
        }
    }

    T? LoadTemplate<T>() where T : GameState
    {
        var template = Resources.Load<T>(templatePath + typeof(T).Name);
        if (template == null) Log.Error(MissingTemplate + typeof(T).Name);
        return template;
    }

    static T CreateScreen<T>(T template) where T : GameState
    {
        var screen = Instantiate(template);
        screen.SceneObject.Name = template.SceneObject.Name;
        return screen;
    }

    // Hide transitions run in real time, so the wait before destroying runs in real time too: a popup closed
    // while the game is paused (time scale 0) still goes away when its exit has played.
    void CloseScreen(GameState? screen)
    {
        if (IsNullOrDead(screen)) return;
        var delay = screen!.PreClose();
        if (delay > 0f && IsActiveAndEnabled) StartRoutine(DestroyAfter(screen.SceneObject, delay));
        else Destroy(screen.SceneObject);
    }

    static IEnumerator DestroyAfter(SceneObject screen, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Destroy(screen);
    }

    // a screen destroyed from outside the manager must not stay on top of the stack
    void PruneDeadPopups()
    {
        for (var i = stateStack.Count - 1; i >= 0; i--)
            if (IsNullOrDead(stateStack[i])) stateStack.RemoveAt(i);
    }

    /// <summary>A screen-space canvas scaled to the portrait reference size, for a manager that was not given one.</summary>
    static Canvas CreateCanvas(Transform parent)
    {
        var holder = new SceneObject("Canvas");
        holder.AddComponent<RectTransform>();
        holder.Transform.SetParent(parent, false);
        var created = holder.AddComponent<Canvas>();
        var scaler = holder.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        if (SceneObject.FindAnyObjectByType<EventSystem>() == null) holder.AddComponent<EventSystem>();
        return created;
    }
}
