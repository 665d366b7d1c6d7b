using Engine;

namespace Vardek;

/// <summary>Plays a list of clips one after another, forever, cross-fading 0.1 s between them.</summary>
public class SequentialAnimation : Behaviour
{
    public const float FadeLength = 0.1f;

    [Serializable]
    public sealed class AnimationData
    {
        public string name = "";
    }

    public ClipPlayer? target;
    public List<AnimationData> animations = new();
    [NonSerialized] public int currIndex;
    [NonSerialized] public ClipState? currState;

    protected override void Update()
    {
        if (target == null || IsNullOrDead(target) || target.IsPlaying()) return;
        if (animations.Count == 0) return;
        currIndex = (currIndex + 1) % animations.Count;
        Play(animations[currIndex]);
    }

    /// <summary>Cross-fades to <paramref name="anim"/>'s clip, stopping the others.</summary>
    public ClipState? Play(AnimationData anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        if (target == null || IsNullOrDead(target)) return null;
        currState = target[anim.name];
        target.CrossFade(anim.name, FadeLength);
        return currState;
    }
}
