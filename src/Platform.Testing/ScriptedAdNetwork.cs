using System.Collections;
using Engine;

namespace Platform.Testing;

/// <summary>
/// An ad network for tests. Show requests take their outcome from a queue (<see cref="Enqueue"/>), after delays in
/// real seconds run on the network's host component; with nothing queued a request stays pending until the test
/// answers it (<see cref="Open"/>, <see cref="Close"/>, <see cref="Reward"/>, <see cref="Error"/>). Loads are
/// answered by the test too (<see cref="Load"/>, <see cref="FailLoad"/>). Every call is recorded in <see cref="Calls"/>.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    readonly record struct Step(ScriptedAdOutcome Outcome, float OpenAfter, float AnswerAfter);

    readonly AdCallbackSlot _slot = new();
    readonly Queue<Step> _script = new();
    readonly Action<AdKind>?[] _loaded = new Action<AdKind>?[3];
    readonly Action<AdKind>?[] _failed = new Action<AdKind>?[3];
    AdNetworkHost? _host;
    int _request;

    public string Name { get; set; } = "ScriptedAds";

    /// <summary>Answer every load at <see cref="Initialize"/> and after each show with success.</summary>
    public bool AutoLoad { get; set; }

    /// <summary>"SetLoadCallbacks Banner", "Initialize", "Show Rewarded", "ShowBanner bottom", "HideBanner", in order.</summary>
    public List<string> Calls { get; } = new();

    public bool IsInitialized => _host != null;
    public AdNetworkHost? Host => _host;
    public bool BannerVisible { get; private set; }
    public bool IsPending => _slot.IsPending;
    public AdKind? PendingKind => _slot.PendingKind;

    /// <summary>The next show request opens after <paramref name="openAfter"/> and answers <paramref name="answerAfter"/> later.</summary>
    public ScriptedAdNetwork Enqueue(ScriptedAdOutcome outcome, float openAfter = 0f, float answerAfter = 0f)
    {
        _script.Enqueue(new Step(outcome, openAfter, answerAfter));
        return this;
    }

    public void SetLoadCallbacks(AdKind kind, Action<AdKind> loaded, Action<AdKind> failed)
    {
        Calls.Add("SetLoadCallbacks " + kind);
        _loaded[(int)kind] = loaded;
        _failed[(int)kind] = failed;
    }

    public void Initialize(AdNetworkHost host)
    {
        Calls.Add("Initialize");
        _host = host;
        if (!AutoLoad) return;
        Load(AdKind.Interstitial);
        Load(AdKind.Rewarded);
    }

    public void Show(AdKind kind, AdShowCallbacks callbacks)
    {
        Calls.Add("Show " + kind);
        _slot.Begin(kind, callbacks);
        int request = ++_request;
        if (_script.Count == 0) return;
        var step = _script.Dequeue();
        if (step.OpenAfter <= 0f && step.AnswerAfter <= 0f || _host == null || !_host.IsAlive) Play(step, request);
        else _host.StartRoutine(PlayLater(step, request));
    }

    public void ShowBanner(string position)
    {
        Calls.Add("ShowBanner " + position);
        BannerVisible = true;
    }

    public void HideBanner()
    {
        Calls.Add("HideBanner");
        BannerVisible = false;
    }

    /// <summary>A load of <paramref name="kind"/> succeeded.</summary>
    public void Load(AdKind kind) => _loaded[(int)kind]?.Invoke(kind);

    /// <summary>A load of <paramref name="kind"/> failed; a show still waiting to open gets its error after.</summary>
    public void FailLoad(AdKind kind)
    {
        _failed[(int)kind]?.Invoke(kind);
        _slot.LoadFailed();
    }

    public void Open() => _slot.Opened();
    public void Close() => Finish(_slot.Closed);
    public void Reward() => Finish(_slot.Rewarded);
    public void Error() => _slot.Error();

    void Finish(Action answer)
    {
        var kind = _slot.PendingKind;
        answer();
        if (AutoLoad && kind is { } k) Load(k);
    }

    void Play(Step step, int request)
    {
        if (request != _request) return;
        if (step.Outcome == ScriptedAdOutcome.Error) { Error(); return; }
        Open();
        Answer(step.Outcome);
    }

    void Answer(ScriptedAdOutcome outcome)
    {
        if (outcome == ScriptedAdOutcome.Rewarded) Reward();
        else if (outcome == ScriptedAdOutcome.Closed) Close();
    }

    // A later request takes the slot: an older script step then answers nothing.
    IEnumerator PlayLater(Step step, int request)
    {
        if (step.OpenAfter > 0f) yield return new WaitForSecondsRealtime(step.OpenAfter);
        if (request != _request) yield break;
        if (step.Outcome == ScriptedAdOutcome.Error) { Error(); yield break; }
        Open();
        if (step.AnswerAfter > 0f) yield return new WaitForSecondsRealtime(step.AnswerAfter);
        if (request != _request) yield break;
        Answer(step.Outcome);
    }
}
