/*
 * Checks how a particle system emits, ages, moves and bounds its particles, driven by host steps
 * or directly through Simulate. Make builds each system while its object is inactive and only then
 * switches it on, so that it starts with the test's settings. The tests pick lifetimes and pool
 * sizes so that the particle count has one cause at a time: expiry, rate, pool limit or repeated
 * bursts.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    readonly HeadlessHost _host = new();

    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var obj = new SceneObject("Burst");
        // Adding the component to an active object would let it wake with default values before
        // setup has run.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        setup(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void Burst_EmitsItsCount_ThenParticlesDieAfterTheirLifetime()
    {
        var ps = Make(p => { p.looping = false; p.rateOverTime = 0; p.bursts = [new ParticleBurst(0f, 12)]; p.startLifetime = 0.5f; p.duration = 0.2f; });
        _host.Step();
        Assert.Equal(12, ps.ParticleCount);
        // Together with the first step this passes the 0.5 s lifetime; the 0.2 s duration is over
        // as well, so a system that does not loop must have stopped.
        _host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(100f, 1f, 30)]   // the pool of 30 caps it
    public void RateOverTime_EmitsPerSecond_WithinThePool(float rate, float seconds, int expected)
    {
        // A lifetime of 10 s means nothing dies during the run, so the count is what was emitted:
        // 10 in the first row, and 100 cut to 30 in the second.
        var ps = Make(p => { p.rateOverTime = rate; p.startLifetime = 10f; p.maxParticles = 30; p.duration = 5f; });
        _host.StepSeconds(seconds);
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Gravity_PullsDown_AndCurvesShapeSizeAndColour()
    {
        var ps = Make(p =>
        {
            p.playOnAwake = false; p.startSpeed = 0f; p.gravityModifier = 1f; p.startLifetime = 2f; p.startSize = 1f;
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            var fade = new Gradient();
            fade.SetKeys([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            p.colorOverLifetime = fade;
        });
        ps.Emit(1);
        _host.StepSeconds(1f);
        var particle = ps.Particles[0];
        // Free fall at 9.81 would give about 4.9 m after 1 s, so 3 leaves room for the step size.
        Assert.True(particle.position.Y < -3f, $"fell to {particle.position.Y}");
        // After 1 s of a 2 s life the curve from 1 to 0 is halfway, so size is near 0.5, and the
        // faded alpha likewise.
        Assert.InRange(particle.size, 0.4f, 0.6f);
        Assert.InRange(particle.color.a, 0.4f, 0.6f);
    }

    [Fact]
    public void WorldSpace_ParticlesStayBehind_WhenTheEmitterMoves()
    {
        var ps = Make(p => { p.playOnAwake = false; p.startSpeed = 0f; p.simulationSpace = ParticleSimulationSpace.World; p.startLifetime = 5f; p.shapeRadius = 0f; });
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.Emit(1);
        // The emitter leaves after the particle is born, so a particle tied to it would show up
        // near 50 instead of 5.
        ps.Transform.Position = new Vector3(50, 0, 0);
        _host.Step();
        Assert.Equal(5f, ps.Particles[0].position.X, 3);
        Assert.Equal(5f, ps.Bounds.Center.X, 2);
    }

    [Fact]
    public void Simulate_AllocatesNothing_OnceRunning()
    {
        var ps = Make(p => { p.rateOverTime = 200f; p.maxParticles = 100; p.bursts = [new ParticleBurst(0.1f, 20)]; });
        // A first run gets one-time allocations out of the way before the count is taken.
        ps.Simulate(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 100 steps cover about 1.67 s, in which 200 a second asks for some 333 particles,
        // so the limit of 100 is exercised too.
        for (int i = 0; i < 100; i++) ps.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Looping_BurstFiresEveryCycle()
    {
        var ps = Make(p => { p.rateOverTime = 0f; p.duration = 0.5f; p.bursts = [new ParticleBurst(0.1f, 5)]; p.startLifetime = 10f; p.maxParticles = 100; });
        _host.StepSeconds(1.4f);   // cycles start at 0, 0.5 and 1.0
        // Bursts fall 0.1 s into each cycle, at 0.1, 0.6 and 1.1; the next is due at 1.6. Three
        // times 5 is 15, and none has expired.
        Assert.Equal(15, ps.ParticleCount);
    }
}
