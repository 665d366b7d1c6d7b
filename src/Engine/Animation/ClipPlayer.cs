/*
 * Blends curve values from several clips onto properties of an object and its children. The first
 * call that needs the clips runs Build, which wraps them in states, while Bind maps their curves
 * to shared channels, one per target and property. Play, CrossFade and Stop change only the
 * states; the object itself is written in Sample. Advance, run from Update, moves times and
 * weights on, has Sample sum the curves into the channels and apply them, and only then stops
 * clips that have ended or faded out.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays named animation clips on this object and its children, in scaled time: <see cref="Play(string)"/>,
/// <see cref="CrossFade"/>, <see cref="Rewind()"/>, <see cref="Stop()"/>, <see cref="IsPlaying(string)"/> and a
/// <see cref="ClipState"/> per clip. Each frame the enabled clips are sampled and blended by weight; while the
/// weights sum below 1 the rest is the pose the object had when the clip was first bound. A clip with Once
/// wrapping is sampled at its end and stops; ClampForever holds the end and keeps playing. Curve targets are
/// resolved once per clip, so playing allocates nothing.
/// </summary>
public class ClipPlayer : Behaviour
{
    [SerializeField] AnimationClipAsset? clip;
    [SerializeField] AnimationClipAsset[] clips = [];
    [SerializeField] bool playAutomatically = true;

    /// <summary>
    /// Holds the same states as _stateList, here for lookup by exact, case-sensitive name; AddClip
    /// must update both together.
    /// </summary>
    readonly Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    readonly List<ClipState> _stateList = new();
    /// <summary>
    /// States store indices into this list, so it may only grow: removing or reordering a channel
    /// would send curves to the wrong property.
    /// </summary>
    readonly List<Channel> _channels = new();
    bool _built;

    /// <summary>
    /// One property of one target, shared by the curves of all clips that drive it, so their values
    /// can be summed before a single write.
    /// </summary>
    sealed class Channel
    {
        public Transform? Transform;
        public Graphic? Graphic;
        public CanvasGroup? Group;
        public SceneObject? Object;
        public ClipProperty Property;
        /// <summary>
        /// Rest is read once when the channel is made; Sum and Weight are scratch values that
        /// Sample clears before it adds to them.
        /// </summary>
        public float Rest, Sum, Weight;
    }

    /// <summary>The default clip played by <see cref="Play()"/> and on start when <see cref="PlayAutomatically"/> is set.</summary>
    public AnimationClipAsset? Clip { get => clip; set => clip = value; }
    public bool PlayAutomatically { get => playAutomatically; set => playAutomatically = value; }

    public int ClipCount { get { Build(); return _stateList.Count; } }

    public ClipState? this[string name] => GetState(name);

    /// <summary>
    /// Gives null for an unknown name. The first call may trigger Build, and the pose at that
    /// moment becomes the rest pose.
    /// </summary>
    public ClipState? GetState(string name)
    {
        Build();
        return _states.TryGetValue(name, out var s) ? s : null;
    }

    public IReadOnlyList<ClipState> States { get { Build(); return _stateList; } }

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/> (its own name when null).</summary>
    public void AddClip(AnimationClipAsset asset, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Build();
        name ??= asset.ClipName;
        var state = new ClipState(name, asset, Bind(asset));
        // The replaced state leaves the list and is no longer advanced, even if it was playing;
        // the new one starts disabled. Channels made for the old clip stay.
        if (_states.TryGetValue(name, out var old)) _stateList.Remove(old);
        _states[name] = state;
        _stateList.Add(state);
    }

    /// <summary>
    /// Looks the default clip up by its ClipName among the bound states, so the result is false
    /// when it is null or no state has that name.
    /// </summary>
    public bool Play() => clip != null && Play(clip.ClipName);

    /// <summary>Plays a clip at full weight and stops the others (a clip already playing keeps its time).</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state == null) return false;
        foreach (var s in _stateList)
        {
            if (s == state) continue;
            s.Enabled = false;
            s.Weight = 0;
            s.Time = 0;
        }
        // Tested before Enabled is set below, since afterwards a restart could not be told from a
        // clip already playing.
        if (!state.Enabled) state.Time = 0;
        state.Enabled = true;
        state.Weight = 1;
        state.targetWeight = 1;
        state.fadeRate = 0;
        // Without this, a clip caught while fading out would still carry the order to stop at
        // weight zero.
        state.stopWhenFadedOut = false;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while every other clip fades out and stops.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = GetState(name);
        if (state == null) return;
        if (fadeLength <= 0) { Play(name); return; }
        foreach (var s in _stateList)
        {
            if (s == state || !s.Enabled) continue;
            s.targetWeight = 0;
            // The rate is weight per second for a full 0 to 1 change, so a clip at weight 0.5 with
            // a fadeLength of 0.4 (rate 2.5) is gone after 0.2 seconds.
            s.fadeRate = 1f / fadeLength;
            s.stopWhenFadedOut = true;
        }
        // A clip that is already playing, even one fading out, keeps its time and fades in from
        // its present weight, which avoids a jump.
        if (!state.Enabled) { state.Time = 0; state.Weight = 0; }
        state.Enabled = true;
        state.targetWeight = 1;
        state.fadeRate = 1f / fadeLength;
        state.stopWhenFadedOut = false;
    }

    public void Stop()
    {
        Build();
        foreach (var s in _stateList) StopState(s);
    }

    public void Stop(string name)
    {
        var s = GetState(name);
        if (s != null) StopState(s);
    }

    /// <summary>
    /// Touches only the state: the object keeps the values last applied to it and does not return
    /// to the rest pose.
    /// </summary>
    static void StopState(ClipState s)
    {
        s.Enabled = false;
        s.Weight = 0;
        s.Time = 0;
        s.fadeRate = 0;
    }

    /// <summary>
    /// Resets time only; playing clips go on from zero and the pose changes at the next Sample.
    /// </summary>
    public void Rewind()
    {
        Build();
        foreach (var s in _stateList) s.Time = 0;
    }

    public void Rewind(string name)
    {
        var s = GetState(name);
        if (s != null) s.Time = 0;
    }

    public bool IsPlaying(string name) => GetState(name)?.Enabled == true;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        Build();
        foreach (var s in _stateList) if (s.Enabled) return true;
        return false;
    }

    protected override void Start()
    {
        if (playAutomatically && clip != null) Play();
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves every playing clip on by <paramref name="deltaTime"/> and applies the blended pose.</summary>
    public void Advance(float deltaTime)
    {
        // States can only be reached through Build, so before it has run no clip can be playing.
        if (!_built) return;
        bool any = false;
        for (var i = 0; i < _stateList.Count; i++)
        {
            var s = _stateList[i];
            if (!s.Enabled) continue;
            any = true;
            s.Time += deltaTime * s.Speed;
            if (s.fadeRate > 0)
            {
                float step = s.fadeRate * deltaTime;
                // Min and Max stop the step exactly on the target, which makes the equality test
                // below reliable. The step uses plain deltaTime, so a clip's Speed does not alter
                // its fade.
                s.Weight = s.Weight < s.targetWeight ? MathF.Min(s.targetWeight, s.Weight + step) : MathF.Max(s.targetWeight, s.Weight - step);
                if (s.Weight == s.targetWeight) s.fadeRate = 0;
            }
        }
        // With nothing playing no property is written, so other code can move the object freely.
        if (!any) return;
        // Must come before the stop pass: a Once clip of length 1 at time 1.02 is sampled at 1
        // here, and StopState then resets its time to 0.
        Sample();
        for (var i = 0; i < _stateList.Count; i++)
        {
            var s = _stateList[i];
            if (!s.Enabled) continue;
            bool once = s.WrapMode is WrapMode.Once or WrapMode.Default;
            // A clip of zero length ends after one sample. Played backwards it ends at time 0, so
            // Time has to be set after Play, which starts a stopped clip at 0.
            bool ended = once && (s.Length <= 0 || (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0));
            if (ended || (s.stopWhenFadedOut && s.Weight <= 0)) StopState(s);
        }
    }

    /// <summary>Applies the current blend of the enabled clips now.</summary>
    public void Sample()
    {
        Build();
        for (var i = 0; i < _channels.Count; i++) { _channels[i].Sum = 0; _channels[i].Weight = 0; }
        for (var i = 0; i < _stateList.Count; i++)
        {
            var s = _stateList[i];
            if (!s.Enabled || s.Weight <= 0) continue;
            float t = s.SampleTime();
            var curves = s.Clip.curves;
            // The channel map runs parallel to the curve array as it was in Bind, so the array
            // must keep its order and length afterwards. For a null array the map is empty and the
            // loop does not run.
            for (var k = 0; k < s.channels.Length; k++)
            {
                int c = s.channels[k];
                if (c < 0) continue;
                var ch = _channels[c];
                ch.Sum += curves[k].curve.Evaluate(t) * s.Weight;
                ch.Weight += s.Weight;
            }
        }
        for (var i = 0; i < _channels.Count; i++)
        {
            var ch = _channels[i];
            // A channel that no clip contributes to keeps its current value.
            if (ch.Weight <= 0) continue;
            // From a total weight of 1 up this is a weighted average: values 2 and 4 at weight 1
            // each give 6 / 2 = 3. Below 1 the rest value fills the gap: 20 at weight 0.25 over a
            // rest of 10 gives 5 + 7.5 = 12.5.
            float value = ch.Weight >= 1f ? ch.Sum / ch.Weight : ch.Sum + ch.Rest * (1f - ch.Weight);
            Apply(ch, value);
        }
    }

    void Build()
    {
        if (_built) return;
        // Set before the clips are added because AddClip calls Build itself and would otherwise
        // recurse without end.
        _built = true;
        if (clip != null) AddClip(clip);
        // The default clip goes in first, so on a shared name it wins, and among the others the
        // earlier one does.
        foreach (var c in clips)
            if (c != null && !_states.ContainsKey(c.ClipName)) AddClip(c);
    }

    /// <summary>
    /// Returns a channel index per curve, or -1 for one that cannot be played, which Sample skips.
    /// </summary>
    int[] Bind(AnimationClipAsset asset)
    {
        var curves = asset.curves ?? [];
        var map = new int[curves.Length];
        for (var i = 0; i < curves.Length; i++)
        {
            var cc = curves[i];
            map[i] = -1;
            if (cc?.curve == null) continue;
            var target = string.IsNullOrEmpty(cc.path) ? Transform : Transform.Find(cc.path);
            if (target == null)
            {
                Log.Warning($"clip \"{asset.ClipName}\" on {Name}: no child \"{cc.path}\"; its curve is ignored");
                continue;
            }
            // A reused channel keeps its first rest value, so a clip added in mid-animation does
            // not take a half-blended pose as rest.
            int existing = _channels.FindIndex(ch => ch.Transform == target && ch.Property == cc.property);
            if (existing >= 0) { map[i] = existing; continue; }
            var channel = new Channel
            {
                Transform = target, Object = target.SceneObject, Property = cc.property,
                Graphic = target.SceneObject.GetComponent<Graphic>(), Group = target.SceneObject.GetComponent<CanvasGroup>(),
            };
            if (!CanDrive(channel))
            {
                Log.Warning($"clip \"{asset.ClipName}\" on {Name}: \"{cc.path}\" has nothing to drive {cc.property}");
                continue;
            }
            channel.Rest = Read(channel);
            _channels.Add(channel);
            map[i] = _channels.Count - 1;
        }
        return map;
    }

    /// <summary>
    /// Guards the casts and non-null assumptions in Read and Apply, so a new property must be
    /// handled in all three. The colour range relies on ColorR to ColorA being consecutive enum
    /// values.
    /// </summary>
    static bool CanDrive(Channel ch) => ch.Property switch
    {
        >= ClipProperty.ColorR and <= ClipProperty.ColorA => ch.Graphic != null,
        ClipProperty.Alpha => ch.Group != null || ch.Graphic != null,
        ClipProperty.AnchoredPositionX or ClipProperty.AnchoredPositionY => ch.Transform is RectTransform,
        _ => true,
    };

    static float Read(Channel ch)
    {
        var t = ch.Transform!;
        return ch.Property switch
        {
            ClipProperty.PositionX => t.LocalPosition.X,
            ClipProperty.PositionY => t.LocalPosition.Y,
            ClipProperty.PositionZ => t.LocalPosition.Z,
            ClipProperty.RotationX => t.LocalEulerAngles.X,
            ClipProperty.RotationY => t.LocalEulerAngles.Y,
            ClipProperty.RotationZ => t.LocalEulerAngles.Z,
            ClipProperty.ScaleX => t.LocalScale.X,
            ClipProperty.ScaleY => t.LocalScale.Y,
            ClipProperty.ScaleZ => t.LocalScale.Z,
            ClipProperty.ColorR => ch.Graphic!.Color.r,
            ClipProperty.ColorG => ch.Graphic!.Color.g,
            ClipProperty.ColorB => ch.Graphic!.Color.b,
            ClipProperty.ColorA => ch.Graphic!.Color.a,
            ClipProperty.Alpha => ch.Group != null ? ch.Group.Alpha : ch.Graphic!.Color.a,
            ClipProperty.Active => ch.Object!.ActiveSelf ? 1 : 0,
            ClipProperty.AnchoredPositionX => ((RectTransform)t).AnchoredPosition.X,
            ClipProperty.AnchoredPositionY => ((RectTransform)t).AnchoredPosition.Y,
            _ => 0,
        };
    }

    /// <summary>
    /// Reads the whole vector or colour, changes one component and writes it back, so the
    /// components without a curve are kept.
    /// </summary>
    static void Apply(Channel ch, float v)
    {
        var t = ch.Transform!;
        // The target may have been destroyed since it was bound.
        if (!t.IsAlive) return;
        switch (ch.Property)
        {
            case ClipProperty.PositionX: { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; break; }
            case ClipProperty.PositionY: { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; break; }
            case ClipProperty.PositionZ: { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; break; }
            case ClipProperty.RotationX: { var e = t.LocalEulerAngles; e.X = v; t.LocalEulerAngles = e; break; }
            case ClipProperty.RotationY: { var e = t.LocalEulerAngles; e.Y = v; t.LocalEulerAngles = e; break; }
            case ClipProperty.RotationZ: { var e = t.LocalEulerAngles; e.Z = v; t.LocalEulerAngles = e; break; }
            case ClipProperty.ScaleX: { var s = t.LocalScale; s.X = v; t.LocalScale = s; break; }
            case ClipProperty.ScaleY: { var s = t.LocalScale; s.Y = v; t.LocalScale = s; break; }
            case ClipProperty.ScaleZ: { var s = t.LocalScale; s.Z = v; t.LocalScale = s; break; }
            case ClipProperty.ColorR: { var c = ch.Graphic!.Color; c.r = v; ch.Graphic.Color = c; break; }
            case ClipProperty.ColorG: { var c = ch.Graphic!.Color; c.g = v; ch.Graphic.Color = c; break; }
            case ClipProperty.ColorB: { var c = ch.Graphic!.Color; c.b = v; ch.Graphic.Color = c; break; }
            case ClipProperty.ColorA: { var c = ch.Graphic!.Color; c.a = v; ch.Graphic.Color = c; break; }
            case ClipProperty.Alpha:
                // Prefers the group over the graphic, the same order as Read, so the rest value
                // and the write concern the same alpha.
                if (ch.Group != null) ch.Group.Alpha = v;
                else { var c = ch.Graphic!.Color; c.a = v; ch.Graphic.Color = c; }
                break;
            case ClipProperty.Active:
                // The flag is blended as a number: from an active rest (1), a curve at 0 with
                // weight 0.4 gives 0.6 and stays active, while weight 0.5 gives 0.5 and switches
                // off.
                bool active = v > 0.5f;
                if (ch.Object!.ActiveSelf != active) ch.Object.SetActive(active);
                break;
            case ClipProperty.AnchoredPositionX: { var rt = (RectTransform)t; var p = rt.AnchoredPosition; p.X = v; rt.AnchoredPosition = p; break; }
            case ClipProperty.AnchoredPositionY: { var rt = (RectTransform)t; var p = rt.AnchoredPosition; p.Y = v; rt.AnchoredPosition = p; break; }
        }
    }
}
