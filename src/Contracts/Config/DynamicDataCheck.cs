using System.Numerics;
using Engine;

namespace Kivo.Config;

/// <summary>
/// The values a configuration must hold for the game to run with it. A downloaded or saved document that
/// breaks one is refused as a whole, so the game never runs on a half-usable configuration; the publisher
/// server refuses to serve such a document with the same rules.
/// </summary>
public static class DynamicDataCheck
{
    /// <summary>Levels over which the length curve must stay playable.</summary>
    public const int CheckedLevels = 1000;
    public const float MinLevelLength = 1f;
    public const float MaxLevelLength = 200f;
    /// <summary>Samples taken over 0..1 of the difficulty curves.</summary>
    public const int CurveSamples = 200;
    /// <summary>More variants than this in one section is no A/B test but a broken or hostile document.</summary>
    public const int MaxVariants = 100;
    /// <summary>A cross-promotion list longer than this is no campaign; every entry is a download and a cache file.</summary>
    public const int MaxCrossVideos = 20;
    public const long MaxCrossVideoBytes = 64L * 1024 * 1024;
    public const float MaxCrossVideoTimeout = 600f;
    /// <summary>Keys past this in one curve are no designer's curve.</summary>
    public const int MaxCurveKeys = 1000;
    /// <summary>The hole's radius: under it nothing fits in, over it the road and its whole view are swallowed at once.</summary>
    public const float MinHoleRadius = 0.1f;
    public const float MaxHoleRadius = 20f;
    public const float MaxHoleMoveFactor = 20f;
    public const float MaxHoleForce = 10000f;
    public const float MaxHoleBound = 50f;
    public const float MaxCameraDistance = 100f;
    public const float MaxCameraAngle = 360f;
    /// <summary>Counts, levels and amounts past these are typing errors, not tuning (and near the int range they wrap).</summary>
    public const int MaxLevelNumber = 100_000;
    public const int MaxAmount = 1_000_000;
    public const int MaxComboCount = 100_000;
    public const float MaxComboSeconds = 600f;
    public const float MaxComboRate = 1000f;
    public const int MaxDelaySeconds = 366 * 24 * 3600;
    public const int MaxNotifications = 100;
    /// <summary>A day: a longer cooldown is a typo, not a policy (interstitialsPerLevel 0 is how to switch them off).</summary>
    public const float MaxInterstitialCooldown = 86400f;
    public const int MaxInterstitialsPerLevel = 100;

    // The ceiling is nearest(1 + 4 × curve): a little slack keeps rounding of a curve drawn to 1 acceptable.
    const float CeilingCurveSlack = 0.1f;

    /// <summary>
    /// The first problem of a configuration text, or null when it is fit to run with: the text is read into the
    /// game's own <see cref="DynamicData"/> exactly as the game reads a download, then that is checked.
    /// </summary>
    public static string? FindProblem(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return "the document is empty";
        if (!JsonData.TryFromJson<DynamicData>(json, out var data, out var error)) return "the document does not read (" + error + ")";
        return FindProblem(data);
    }

    /// <summary>
    /// The first problem of the configuration as read (or as the game holds it), or null when it is fit to run with.
    /// The reader stores a null wherever the text says null, whatever a field's declaration says, so every
    /// reference is looked at before it is used.
    /// </summary>
    public static string? FindProblem(DynamicData? data)
    {
        if (data == null) return "the document is empty";
        if (data.update == null) return "update is missing";
        if (data.socials == null) return "socials is missing";
        return Each(data.gameplay, "gameplay", Gameplay)
            ?? Each(data.difficulty, "difficulty", Difficulty)
            ?? Each(data.combo, "combo", Combo)
            ?? Each(data.shop, "shop", _ => null)
            ?? Each(data.rewards, "rewards", Rewards)
            ?? Each(data.advertises, "advertises", AdPlaces)
            ?? Each(data.notification, "notification", Notifications)
            ?? Each(data.dailyReward, "dailyReward", DailyReward)
            ?? Each(data.profilePreset, "profilePreset", ProfilePreset);
    }

    static string? Each<T>(List<T>? list, string section, Func<T, string?> check) where T : class
    {
        if (list == null) return section + " is missing";
        if (list.Count == 0) return section + " has no variant";
        if (list.Count > MaxVariants) return $"{section} has {list.Count} variants, more than {MaxVariants}";
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) return $"{section}[{i}] is empty";
            if (check(list[i]) is { } problem) return $"{section}[{i}].{problem}";
        }
        return null;
    }

    static string? Gameplay(Gameplay g)
    {
        if (g.gemRushInterval < 1 || g.gemRushInterval > MaxLevelNumber) return $"gemRushInterval is outside 1..{MaxLevelNumber}";
        if (AbValueCheck.MoveSpeedProblem(g.moveSpeed) is { } speed) return "moveSpeed " + speed;
        return Range(g.holeMoveFactor, 0.05f, MaxHoleMoveFactor, "holeMoveFactor")
            ?? Range(g.holeRadius, MinHoleRadius, MaxHoleRadius, "holeRadius")
            ?? Range(g.holeComboRadius, MinHoleRadius, MaxHoleRadius, "holeComboRadius")
            ?? Within(g.holeForce, MaxHoleForce, "holeForce") ?? Within(g.holeComboForce, MaxHoleForce, "holeComboForce")
            ?? Bound(g.holeBoundX, "holeBoundX") ?? Bound(g.holeBoundY, "holeBoundY")
            ?? Within(g.cameraPosition, MaxCameraDistance, "cameraPosition") ?? Within(g.cameraRotation, MaxCameraAngle, "cameraRotation");
    }

    static string? Difficulty(Difficulty d)
    {
        if (d.numberOfLevels < 1 || d.numberOfLevels > MaxLevelNumber) return $"numberOfLevels is outside 1..{MaxLevelNumber}";
        if (Curve(d.curveAllLevels, "curveAllLevels") is { } all) return all;
        if (Curve(d.curveEachLevel, "curveEachLevel") is { } each) return each;
        if (Curve(d.levelLength, "levelLength") is { } lengthProblem) return lengthProblem;
        for (int i = 0; i <= CurveSamples; i++)
        {
            float t = i / (float)CurveSamples;
            float ceiling = d.curveAllLevels!.Evaluate(t);
            if (!float.IsFinite(ceiling) || ceiling < -CeilingCurveSlack || ceiling > 1f + CeilingCurveSlack)
                return $"curveAllLevels leaves 0..1 at {t}";
            if (!float.IsFinite(d.curveEachLevel!.Evaluate(t))) return $"curveEachLevel is not a number at {t}";
        }
        for (int level = 1; level <= CheckedLevels; level++)
        {
            float length = d.levelLength!.Evaluate(level);
            if (!float.IsFinite(length) || length < MinLevelLength || length > MaxLevelLength)
                return $"levelLength gives {length} segments at level {level}";
        }
        return null;
    }

    static string? Combo(Combo c)
    {
        if (c.count < 1 || c.count > MaxComboCount) return $"count is outside 1..{MaxComboCount}";
        if (c.minLevel < 0 || c.minLevel > MaxLevelNumber) return $"minLevel is outside 0..{MaxLevelNumber}";
        if (c.gemsPerCombo < 0 || c.gemsPerCombo > MaxAmount) return $"gemsPerCombo is outside 0..{MaxAmount}";
        return Range(c.decreaseSpeed, 0f, MaxComboRate, "decreaseSpeed") ?? Range(c.perSwallow, 0f, MaxComboCount, "perSwallow")
            ?? Range(c.duration, 0f, MaxComboSeconds, "duration")
            ?? Range(c.highLightDuration, 0f, MaxComboSeconds, "highLightDuration") ?? Range(c.highLightBlinkSpeed, 0f, MaxComboRate, "highLightBlinkSpeed");
    }

    static string? Rewards(Rewards r)
        => Table(r.sample, "sample") ?? Table(r.levelEnds, "levelEnds") ?? Table(r.chests, "chests");

    static string? AdPlaces(AdPlaces a)
    {
        if (a.crossVideos == null) return "crossVideos is missing";
        if (a.crossVideos.Count > MaxCrossVideos) return $"crossVideos lists {a.crossVideos.Count} videos, more than {MaxCrossVideos}";
        for (int i = 0; i < a.crossVideos.Count; i++)
        {
            var video = a.crossVideos[i];
            if (video == null || video.name == null || video.url == null || video.link == null) return $"crossVideos[{i}] is incomplete";
            if (CrossVideo(video) is { } bad) return $"crossVideos[{i}] {bad}";
        }
        if (a.crossVideoMaxBytes <= 0 || a.crossVideoMaxBytes > MaxCrossVideoBytes) return $"crossVideoMaxBytes is outside 1..{MaxCrossVideoBytes}";
        if (Range(a.crossVideoTimeout, 1f, MaxCrossVideoTimeout, "crossVideoTimeout") is { } timeout) return timeout;
        if (a.crossVideoMinLevel < 0 || a.rewardedMinLevel < 0 || a.interestitialMinLevel < 0) return "a minimum level is negative";
        if (Range(a.interstitialCooldown, 0f, MaxInterstitialCooldown, "interstitialCooldown") is { } cooldown) return cooldown;
        if (a.interstitialsPerLevel < 0 || a.interstitialsPerLevel > MaxInterstitialsPerLevel)
            return $"interstitialsPerLevel is outside 0..{MaxInterstitialsPerLevel}";
        foreach (var (field, place) in a.NamedPlaces())
        {
            if (place == null) return field + " is missing";
            if (!Enum.IsDefined(place.type)) return $"{field}.type {(int)place.type} is no ad type";
            if (place.name == null || place.active == null) return field + " is incomplete";
            if (place.reward < 0 || place.reward > MaxAmount) return $"{field}.reward is outside 0..{MaxAmount}";
        }
        return null;
    }

    // "videos/hole-run.mp4": a path on the server the game talks to; no scheme, host, ".." or query to lead elsewhere.
    static bool IsServerRelative(string url) =>
        url.Length > 0 && !url.StartsWith('/') && !url.Contains(':', StringComparison.Ordinal) && !url.Contains('\\', StringComparison.Ordinal)
        && !url.Contains('?', StringComparison.Ordinal) && !url.Contains('#', StringComparison.Ordinal)
        && url.Split('/').All(part => part.Length > 0 && part != "." && part != ".." && !part.Contains('%', StringComparison.Ordinal));

    // The video is cached under the last part of its address: that part must be a plain file name.
    static string? CrossVideo(AdPlaces.CrossVideo video)
    {
        if (!IsServerRelative(video.url) && (!SafeUrl.TryNormalise(video.url, out _) || !video.url.StartsWith("http", StringComparison.OrdinalIgnoreCase)))
            return "has a video address that is not http or https";
        var file = video.url[(video.url.LastIndexOf('/') + 1)..];
        if (file.Length == 0 || file == "." || file == ".." || file.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || file.Contains('\\'))
            return "has a video address that names no plain file";
        if (video.link.Length > 0 && !SafeUrl.TryNormalise(video.link, out _)) return "has a store link that can't be opened safely";
        return null;
    }

    static string? Notifications(Notifications n)
    {
        if (n.items == null) return "items is missing";
        if (n.items.Count > MaxNotifications) return $"items lists {n.items.Count} notifications, more than {MaxNotifications}";
        for (int i = 0; i < n.items.Count; i++)
        {
            var item = n.items[i];
            if (item == null || item.texts == null) return $"items[{i}] is incomplete";
            if (item.delay < 0 || item.delay > MaxDelaySeconds) return $"items[{i}].delay is outside 0..{MaxDelaySeconds} seconds";
            if (item.texts.Contains(null!)) return $"items[{i}] has an empty text";
        }
        return null;
    }

    static string? DailyReward(DailyReward d)
    {
        if (d.interval < 0 || d.interval > MaxDelaySeconds) return $"interval is outside 0..{MaxDelaySeconds} seconds";
        if (d.notif == null) return "notif is missing";
        return Table(d.reward, "reward");
    }

    static string? ProfilePreset(ProfilePreset p)
    {
        if (p.gems < 0 || p.gems > MaxAmount) return $"gems is outside 0..{MaxAmount}";
        if (p.keys < 0 || p.keys > MaxAmount) return $"keys is outside 0..{MaxAmount}";
        return null;
    }

    static string? Table(RewardData? table, string name)
    {
        if (table == null || table.packs == null) return name + " is missing";
        for (int i = 0; i < table.packs.Count; i++)
        {
            var pack = table.packs[i];
            if (pack == null) return $"{name}.packs[{i}] is empty";
            if ((Amount(pack.gems) ?? Amount(pack.keys)) is { } bad) return $"{name}.packs[{i}] {bad}";
            if (pack.chanceHole < 0 || pack.chanceHero < 0) return $"{name}.packs[{i}] has a negative chance";
            if (pack.chanceHole > MaxAmount || pack.chanceHero > MaxAmount) return $"{name}.packs[{i}] has a chance over {MaxAmount}";
        }
        return null;
    }

    static string? Amount(Vector3Int v)
    {
        if (v.x < 0) return "has a negative chance";
        if (v.y < 0 || v.z < 0) return "has a negative amount";
        if (v.y > v.z) return "has a minimum above its maximum";
        if (v.x > MaxAmount || v.z > MaxAmount) return $"has an amount or chance over {MaxAmount}";
        return null;
    }

    static string? Curve(AnimationCurve? curve, string name)
    {
        if (curve == null || curve.Length == 0) return name + " is missing";
        if (curve.Length > MaxCurveKeys) return $"{name} has {curve.Length} keys, more than {MaxCurveKeys}";
        for (int i = 0; i < curve.Length; i++)
        {
            var key = curve[i];
            if (!float.IsFinite(key.time) || !float.IsFinite(key.value)) return $"{name} has a key that is not a number";
            // Infinite tangents are steps; only NaN breaks the evaluation.
            if (float.IsNaN(key.inTangent) || float.IsNaN(key.outTangent)) return $"{name} has a tangent that is not a number";
        }
        return null;
    }

    static string? Within(Vector3 v, float limit, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return name + " is not a number";
        return Math.Abs(v.X) > limit || Math.Abs(v.Y) > limit || Math.Abs(v.Z) > limit ? $"{name} has a part outside -{limit}..{limit}" : null;
    }

    static string? Bound(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return name + " is not a number";
        if (Math.Abs(v.X) > MaxHoleBound || Math.Abs(v.Y) > MaxHoleBound) return $"{name} is outside -{MaxHoleBound}..{MaxHoleBound}";
        return v.X > v.Y ? name + " has its minimum above its maximum" : null;
    }

    static string? Range(float value, float min, float max, string name)
        => value >= min && value <= max ? null : $"{name} is outside {Text(min)}..{Text(max)}";

    static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
