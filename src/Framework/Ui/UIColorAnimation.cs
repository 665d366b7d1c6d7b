/*
 * Moves a clock between 0 and length and paints a graphic with the gradient colour at that
 * fraction. Awake finds the graphic and may randomise the starting time. Start and Update pass
 * frame time to Step, which advances the clock, then writes the selected channels.
 */
using Engine;

namespace Vardek;

/// <summary>Runs a UI graphic's colour (all channels, colour only, or opacity only) along a gradient, in scaled time.</summary>
public class UIColorAnimation : Behaviour
{
    public enum WrapMode
    {
        PingPong = 0,
        Loop = 1,
        Once = 2,
    }

    public enum CopyMode
    {
        All = 0,
        RGB = 1,
        A = 2,
    }

    public Graphic? graphic;
    public Gradient gradient = new();
    public CopyMode copyMode = CopyMode.All;
    public WrapMode wrapMode = WrapMode.PingPong;
    public float speed = 1f;
    public float length = 1f;
    public bool randomTime = true;
    public float time;
    /// <summary>
    /// Direction factor used by PingPong alone; Step flips its sign at either end.
    /// </summary>
    public float timeAdvance = 1f;

    protected override void Awake()
    {
        if (graphic == null || IsNullOrDead(graphic)) graphic = GetComponent<Graphic>();
        if (randomTime) time = Engine.Random.Range(0f, length);
    }

    protected override void Start() => Step(Time.DeltaTime);

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the run by <paramref name="deltaTime"/> and writes the colour.</summary>
    public void Step(float deltaTime)
    {
        switch (wrapMode)
        {
            case WrapMode.Once:
                if (time < length) time = Math.Clamp(time + speed * deltaTime, 0f, length);
                break;
            case WrapMode.Loop:
                time += speed * deltaTime;
                // Overshoot is dropped, not carried over: with length 1, 0.95 plus a step of 0.1
                // makes 1.05 and restarts at 0.
                if (time > length) time = 0f;
                break;
            default:
                time = Math.Clamp(time + timeAdvance * speed * deltaTime, 0f, length);
                if (time <= 0f || time >= length) timeAdvance = -timeAdvance;
                break;
        }
        // Tested after the clock moves, so time runs on without a graphic.
        if (graphic == null || IsNullOrDead(graphic)) return;
        // The guard avoids dividing by a zero length and takes the gradient's start instead.
        var c = gradient.Evaluate(length > 0f ? time / length : 0f);
        var own = graphic.Color;
        graphic.Color = copyMode switch
        {
            CopyMode.RGB => new Color(c.r, c.g, c.b, own.a),
            CopyMode.A => new Color(own.r, own.g, own.b, c.a),
            _ => c,
        };
    }
}
