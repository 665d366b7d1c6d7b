using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start()
        {
            Log.Add("Start");
            StartRoutine(NextFrame());
            StartRoutine(EndOfFrame());
        }
        protected override void FixedUpdate() => Log.Add("FixedUpdate");
        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
        protected override void OnPreRender(Camera camera) => Log.Add("OnPreRender");
        protected override void OnEndOfFrame() => Log.Add("OnEndOfFrame");
        protected override void OnDisable() => Log.Add("OnDisable");
        protected override void OnDestroy() => Log.Add("OnDestroy");

        IEnumerator NextFrame()
        {
            yield return null;
            Log.Add("routine");
        }

        IEnumerator EndOfFrame()
        {
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            Log.Add("end-of-frame routine");
        }
    }

    [Fact]
    public void Frame_RunsPhasesInDocumentedOrder()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = 0.02f, RethrowCallbackExceptions = true });
        var log = new List<string>();
        host.Runtime.PhysicsStepper = _ => log.Add("physics");
        host.Runtime.RenderCallback = _ => log.Add("render");
        var so = new SceneObject("Main Camera");
        so.SetActive(false);
        so.AddComponent<Camera>();
        so.AddComponent<Recorder>().Log = log;
        so.SetActive(true);
        log.Add("-- frame 0");
        host.Step();
        log.Add("-- frame 1");
        EngineObject.Destroy(so);
        host.Step();
        Assert.Equal(
        [
            "Awake", "OnEnable",
            "-- frame 0", "Start", "FixedUpdate", "physics", "Update", "LateUpdate", "OnPreRender", "render", "OnEndOfFrame",
            "-- frame 1", "FixedUpdate", "physics", "Update", "routine", "LateUpdate", "OnPreRender", "render",
            "end-of-frame routine", "OnEndOfFrame", "OnDisable", "OnDestroy",
        ], log);
        Assert.False(so.IsAlive);
    }
}
