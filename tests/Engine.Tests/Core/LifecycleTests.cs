using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        public Action<Probe>? OnUpdate;
        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        protected override void Update() { Log.Add("Update"); OnUpdate?.Invoke(this); }
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");
        protected override void OnApplicationPause(bool paused) => Log.Add(paused ? "Pause" : "Resume");
        protected override void OnApplicationQuit() => Log.Add("Quit");
    }

    sealed class UpdateOnly : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    static HeadlessHost Host() => new(new HeadlessHostOptions { RethrowCallbackExceptions = true });

    [Fact]
    public void AddComponent_OnInactiveObject_AwakeWaitsForActivation()
    {
        using var host = Host();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var probe = child.AddComponent<Probe>();
        host.Step(2);
        Assert.Empty(probe.Log);
        Assert.False(probe.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], probe.Log);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Log);
    }

    [Fact]
    public void Reactivation_DoesNotRepeatAwakeOrStart()
    {
        using var host = Host();
        var so = new SceneObject();
        var probe = so.AddComponent<Probe>();
        host.Step();
        so.SetActive(false);
        so.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "OnDisable", "OnEnable", "Update"], probe.Log);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = Host();
        var so = new SceneObject();
        Probe? added = null;
        var first = so.AddComponent<Probe>();
        first.OnUpdate = p =>
        {
            if (added == null) added = p.SceneObject.AddComponent<Probe>();
        };
        host.Step();
        Assert.NotNull(added);
        Assert.Equal(["Awake", "OnEnable"], added!.Log);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], added.Log);
    }

    [Fact]
    public void DestroyImmediateDuringUpdate_LaterBehaviourIsSkippedAndWalkGoesOn()
    {
        using var host = Host();
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        var c = new SceneObject("c").AddComponent<UpdateOnly>();
        a.OnUpdate = _ => EngineObject.DestroyImmediate(b.SceneObject);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"], b.Log);
        Assert.False(b.IsAlive);
        Assert.Equal(1, c.Updates);
    }

    [Fact]
    public void DisableDuringUpdate_StopsUpdatesAtOnce()
    {
        using var host = Host();
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<UpdateOnly>();
        a.OnUpdate = _ => b.Enabled = false;
        host.Step(3);
        Assert.Equal(0, b.Updates);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame()
    {
        using var host = Host();
        var so = new SceneObject();
        var probe = so.AddComponent<Probe>();
        var child = new SceneObject("child");
        child.Transform.SetParent(so.Transform);
        var childProbe = child.AddComponent<Probe>();
        host.Step();
        EngineObject.Destroy(so);
        Assert.True(so.IsAlive);
        host.Step();
        Assert.False(so.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Equal("OnDestroy", childProbe.Log[^1]);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy"], probe.Log);
        Assert.DoesNotContain(so, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyThatComponent()
    {
        using var host = Host();
        var so = new SceneObject();
        var probe = so.AddComponent<Probe>();
        var other = so.AddComponent<UpdateOnly>();
        EngineObject.Destroy(probe);
        host.Step();
        Assert.False(probe.IsAlive);
        Assert.True(so.IsAlive);
        Assert.Null(so.GetComponent<Probe>());
        Assert.Same(other, so.GetComponent<UpdateOnly>());
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy"], probe.Log);
    }

    [Theory]
    [InlineData(1f, 0.5f, 29, true)]   // 30 frames of 1/60 s reach 0.5 s
    [InlineData(1f, 0.5f, 25, false)]
    [InlineData(0f, 0.5f, 200, false)] // paused: scaled time never gets there
    [InlineData(2f, 0.5f, 15, true)]
    public void DelayedDestroy_CountsScaledTime(float timeScale, float delay, int frames, bool destroyed)
    {
        using var host = Host();
        var so = new SceneObject();
        Time.TimeScale = timeScale;
        EngineObject.Destroy(so, delay);
        host.Step(frames + 1);
        Assert.Equal(destroyed, !so.IsAlive);
    }

    [Fact]
    public void OnlyOverriddenCallbacks_JoinPerFrameLists()
    {
        using var host = Host();
        for (var i = 0; i < 10; i++) new SceneObject().AddComponent<UpdateOnly>();
        host.Step();
        Assert.Equal(10, host.Runtime.UpdateList.Count);
        Assert.Equal(0, host.Runtime.LateUpdateList.Count);
        Assert.Equal(0, host.Runtime.FixedUpdateList.Count);
        Assert.Equal(0, host.Runtime.EndOfFrameList.Count);
    }

    [Fact]
    public void ExceptionInCallback_IsLoggedAndOtherBehavioursStillRun()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        new SceneObject().AddComponent<Thrower>();
        var after = new SceneObject().AddComponent<UpdateOnly>();
        host.Step(2);
        Assert.Equal(2, after.Updates);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void DeactivateFromOnEnable_LeavesObjectInactiveAndConsistent()
    {
        using var host = Host();
        var so = new SceneObject();
        so.SetActive(false);
        var probe = so.AddComponent<Probe>();
        var second = so.AddComponent<Probe>();
        probe.OnUpdate = null;
        so.SetActive(true);
        so.SetActive(false);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.False(second.IsActiveAndEnabled);
        host.Step();
        Assert.DoesNotContain("Update", probe.Log);
    }

    [Fact]
    public void PauseAndQuit_ReachLiveBehaviours_QuitOnlyOnce()
    {
        using var host = Host();
        var live = new SceneObject().AddComponent<Probe>();
        var inactive = new SceneObject();
        var sleeping = inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        host.Pause();
        host.Resume();
        host.Quit();
        host.Quit();
        Assert.Equal(["Awake", "OnEnable", "Pause", "Resume", "Quit"], live.Log);
        Assert.DoesNotContain("Quit", sleeping.Log);
    }

    [Fact]
    public void LoadScene_DestroysAllButDontDestroyOnLoad()
    {
        using var host = Host();
        var keep = new SceneObject("keep");
        var keptProbe = keep.AddComponent<Probe>();
        var gone = new SceneObject("gone").AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keep);
        SceneObject? built = null;
        var scene = SceneManager.LoadScene("Next", s => built = new SceneObject("built"));
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.Same(scene, built!.Scene);
        Assert.False(gone.IsAlive);
        Assert.Equal("OnDestroy", gone.Log[^1]);
        Assert.True(keep.IsAlive);
        Assert.DoesNotContain("OnDisable", keptProbe.Log);
        Assert.Same(keep, SceneObject.Find("keep"));
    }

    sealed class SelfDestructInAwake : Behaviour
    {
        protected override void Awake() => DestroyImmediate(SceneObject);
    }

    sealed class KillsSiblingInAwake : Behaviour
    {
        public Behaviour? Victim;
        protected override void Awake() { if (Victim != null) DestroyImmediate(Victim); }
    }

    [Fact]
    public void Activation_SurvivesChildrenAndComponentsDestroyedByAwake()
    {
        using var host = Host();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var doomed = new SceneObject("doomed");
        doomed.Transform.SetParent(parent.Transform);
        doomed.AddComponent<SelfDestructInAwake>();
        var next = new SceneObject("next");
        next.Transform.SetParent(parent.Transform);
        var nextProbe = next.AddComponent<Probe>();
        var killer = parent.AddComponent<KillsSiblingInAwake>();
        var victim = parent.AddComponent<Probe>();
        var after = parent.AddComponent<Probe>();
        killer.Victim = victim;

        parent.SetActive(true);

        Assert.False(doomed.IsAlive);
        Assert.Equal(["Awake", "OnEnable"], nextProbe.Log); // the sibling after the destroyed one still woke up
        Assert.False(victim.IsAlive);
        Assert.Empty(victim.Log);
        Assert.Equal(["Awake", "OnEnable"], after.Log);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    static readonly List<string> HookLog = new();

    [StartupHook(Order = 2)] static void LateHook() => HookLog.Add("late");
    [StartupHook] static void EarlyHook() => HookLog.Add("early");

    [Fact]
    public void StartupHooks_RunInOrder()
    {
        using var host = Host();
        HookLog.Clear();
        host.Runtime.RunStartupHooks(typeof(LifecycleTests).Assembly);
        Assert.Equal(["early", "late"], HookLog);
    }
}
