using System.Collections;
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Vardek;
using Random = Engine.Random;

namespace Kivo.Screens;

/// <summary>
/// Shows one value of the profile or of the current run on a screen template, chosen by <see cref="type"/>: the gem
/// balance (counted), the level name, the run's gems, the run's reward gems (counted) or the skin the run unlocked.
/// </summary>
public partial class UiPlayModelView : Base
{
    /// <summary>Seconds a rising balance waits for its particle burst before it counts.</summary>
    public const float BalanceBurstWait = 1.5f;
    /// <summary>Seconds a changed reward waits before it counts.</summary>
    public const float RewardWait = 1f;
    public const float CollectedInterval = 0.1f;
    /// <summary>Chance per counting frame that a rising balance plays the gem sound.</summary>
    public const float GemSoundChance = 0.2f;

    public Type type;
    public Text? label;
    public SceneObject? mainPanel;
    public Image? image;
    public ParticleSystem? particle;
    /// <summary>Icons flying in to this counter, may be unset: a rise then counts as they land.</summary>
    public UiResourceParticle? flight;

    static readonly WaitForSeconds CollectedWait = new(CollectedInterval);
    static readonly WaitForSeconds BalanceBurstWaiting = new(BalanceBurstWait);
    static readonly WaitForSeconds RewardWaiting = new(RewardWait);

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run() => type switch
    {
        Type.ProfileGems => CountBalance(),
        Type.LevelName => ShowLevelName(),
        Type.CollectedGems => ShowCollected(),
        Type.RewardGems => CountReward(),
        Type.UnlockedSkin => ShowUnlockedSkin(),
        _ => Unknown(),
    };

    IEnumerator Unknown()
    {
        Log.Warning($"UiPlayModelView: unknown type {(int)type} on {Name}; showing nothing");
        yield break;
    }

    IEnumerator ShowLevelName()
    {
        SetLabel(PlayModel.level.name);
        yield break;
    }

    IEnumerator ShowCollected()
    {
        int shownGrab = -1, shownTotal = -1;
        while (true)
        {
            var result = PlayModel.result;
            // the text changes only with the counts: no new string every tenth of a second
            if (result.grabGems != shownGrab || result.totalGems != shownTotal)
            {
                shownGrab = result.grabGems;
                shownTotal = result.totalGems;
                SetLabel(NumberText.Ratio(shownGrab, shownTotal));
            }
            yield return CollectedWait;
        }
    }

    IEnumerator ShowUnlockedSkin()
    {
        mainPanel?.SetActive(true);
        var reward = PlayModel.result.reward;
        Sprite? sprite = null;
        if (reward.hero > 0) sprite = KivoFactory.Heros.Get(reward.hero)?.sprite;
        else if (reward.hole > 0) sprite = KivoFactory.Holes.Get(reward.hole)?.sprite;
        else mainPanel?.SetActive(false);
        if (image != null && sprite != null) image.Sprite = sprite;
        yield break;
    }

    IEnumerator CountBalance()
    {
        var endOfFrame = WaitForEndOfFrame.Instance;
        var last = Profile.Gems;
        SetLabel(NumberText.Of(last));
        var scaled = label?.Transform;
        while (true)
        {
            while (last == Profile.Gems) yield return endOfFrame;
            yield return null;
            var rose = Profile.Gems > last;
            if (rose && particle != null)
            {
                RestartParticle();
                yield return BalanceBurstWaiting;
            }
            var flying = rose && flight != null && flight.Count > 0;
            // the count starts when the first icon lands
            while (flying && flight!.Count > 0 && flight.LeadAge < 1f) yield return null;
            yield return Count(last, () => Profile.Gems, scaled, withSound: particle != null || flying);
            last = Profile.Gems;
        }
    }

    IEnumerator CountReward()
    {
        var endOfFrame = WaitForEndOfFrame.Instance;
        var last = 0;
        SetLabel(NumberText.Of(0));
        while (true)
        {
            while (last == PlayModel.result.reward.gems) yield return endOfFrame;
            RestartParticle();
            yield return RewardWaiting;
            yield return Count(last, () => PlayModel.result.reward.gems, Transform, withSound: false);
            last = PlayModel.result.reward.gems;
        }
    }

    /// <summary>One second of real time from <paramref name="from"/> to the (live) target, with a scale jitter on <paramref name="jitter"/>.</summary>
    IEnumerator Count(int from, Func<int> target, Transform? jitter, bool withSound)
    {
        var t = 0f;
        var shown = int.MinValue;
        while (true)
        {
            t = MathF.Min(1f, t + Time.UnscaledDeltaTime);
            var to = target();
            var value = (int)MathF.Round(from + (to - from) * t, MidpointRounding.AwayFromZero);
            if (value != shown)
            {
                shown = value;
                SetLabel(NumberText.Of(value));
            }
            if (t >= 1f) break;
            if (jitter != null) jitter.LocalScale = new Vector3(Random.Range(0.9f, 1.1f));
            if (withSound && to > from && Random.Value < GemSoundChance) AudioManager.PlaySound(KivoFactory.Sounds.gem);
            yield return null;
        }
        if (jitter != null) jitter.LocalScale = Vector3.One;
    }

    void RestartParticle()
    {
        if (particle == null || IsNullOrDead(particle)) return;
        particle.Stop(clear: true);
        particle.Play();
    }

    void SetLabel(string text)
    {
        if (label != null) label.Value = text;
    }
}
