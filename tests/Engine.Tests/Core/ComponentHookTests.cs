using Engine;

namespace Engine.Tests.Core;

public class ComponentHookTests
{
    sealed class Counting : Component
    {
        public int Enabled, Disabled, Destroyed;
        internal override void OnComponentEnabled() => Enabled++;
        internal override void OnComponentDisabled() => Disabled++;
        internal override void OnComponentDestroyed() => Destroyed++;
    }

    sealed class AddsInAwake : Behaviour
    {
        public Counting? Added;
        protected override void Awake() => Added = SceneObject.AddComponent<Counting>();
    }

    [Fact]
    public void SubsystemHooks_PairUp_EvenWhenComponentsAreAddedDuringActivation()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject();
        so.SetActive(false);
        var adder = so.AddComponent<AddsInAwake>();
        so.SetActive(true);
        var c = adder.Added!;
        Assert.Equal(1, c.Enabled);
        so.SetActive(false);
        so.SetActive(false);
        Assert.Equal(1, c.Disabled);
        so.SetActive(true);
        EngineObject.DestroyImmediate(so);
        Assert.Equal((2, 2, 1), (c.Enabled, c.Disabled, c.Destroyed));
    }

    [Fact]
    public void DestroyingPlainComponent_LeavesSubsystemOnce()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject();
        var c = so.AddComponent<Counting>();
        EngineObject.DestroyImmediate(c);
        EngineObject.DestroyImmediate(c);
        Assert.Equal((1, 1, 1), (c.Enabled, c.Disabled, c.Destroyed));
        Assert.DoesNotContain(c, so.Components);
    }

    [Fact]
    public void TransformCannotBeDestroyedAlone()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var so = new SceneObject();
        EngineObject.DestroyImmediate(so.Transform);
        Assert.True(so.Transform.IsAlive);
        Assert.True(capture.Contains(LogLevel.Warning, "cannot be destroyed on its own"));
    }
}
