/*
 * Checks the game's configuration: the values it ships with, how a variant is picked from each
 * list by group, how a new document is accepted or refused, and how debug mode is stored. The
 * tests share static state in KivoConfig, so they rely on the fixture starting each case on a new
 * host with its own data folder. Tests of SetData turn the live data into JSON text, change a
 * field or more, and send the text back in. Restart then shows what was kept in the preferences,
 * since it reopens the same folder with a new engine.
 */
using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using Engine;
using Kivo.Config;
using Kivo.Services;
using Vardek;

namespace Game.Tests.Config;

using Console = Vardek.Console;

public class KivoConfigTests : GameFixture
{
    // The shipped document, as a base for hostile variations.
    static string BuiltInText() => JsonData.ToJson(KivoConfig.DynamicData);

    /// <summary>
    /// Pins the shipped asset itself, so a change of balance there can fail here without any change
    /// of code. The refusal cases further down also lean on it: they alter one thing in this
    /// document, which proves something only while the unaltered document passes the check.
    /// </summary>
    [Fact]
    public void BuiltInAsset_ShipsPlayableValues()
    {
        var config = KivoConfig.Instance;
        // FindProblem returns null when it has nothing to report. It is given text, so the live
        // object goes through the same JSON form as a download.
        Assert.Null(DynamicDataCheck.FindProblem(JsonData.ToJson(config.dynamicData)));
        Assert.EndsWith("/", config.address);
        Assert.StartsWith("http://127.0.0.1:", config.address);

        var ads = KivoConfig.AdPlaces;
        Assert.Equal(5, ads.prelose.reward);
        Assert.Equal(3, ads.winRushRewarded.reward);
        Assert.Equal(3, ads.winLevelRewarded.reward);
        Assert.Equal(100, ads.shopGemReward.reward);
        // The number of entries in active depends on the kind of place: three for an interstitial,
        // one for the others.
        Assert.All(ads.Places(), p => Assert.Equal(p.type == AdPlace.Type.Interstitial ? 3 : 1, p.active.Count));

        // The hole starts 4.5 ahead of the player, centred: it must not jump to a bound on the first drag.
        var g = KivoConfig.Gameplay;
        Assert.InRange(0f, g.holeBoundX.X, g.holeBoundX.Y);
        Assert.InRange(4.5f, g.holeBoundY.X, g.holeBoundY.Y);

        var d = KivoConfig.Difficulty;
        // MathF.Round takes halves to the even number, so a curve value from 3.5 to 4.5 counts as
        // a length of 4 at level 1.
        Assert.Equal(4, (int)MathF.Round(d.levelLength!.Evaluate(1)));
        Assert.InRange(MathF.Round(d.levelLength.Evaluate(60)), 12f, 14f);
        // Level 500 stands for play far beyond the early levels: the length must stay in the same
        // band as at level 60, neither growing on nor falling back.
        Assert.InRange(MathF.Round(d.levelLength.Evaluate(500)), 12f, 14f);
        // The ceiling for each level of one cycle: a curve value of 0.25 gives 1 + 4 * 0.25 = 2,
        // and 1 gives 5. The cast to float matters, because whole-number division would give 0 for
        // each level and the curve would be read at its start only.
        var ceilings = Enumerable.Range(0, d.numberOfLevels).Select(l => (int)MathF.Round(1 + 4 * d.curveAllLevels!.Evaluate(l / (float)d.numberOfLevels))).ToList();
        // a curve, not a saw-tooth: from 2 the ceiling only rises over the cycle, up to 5
        Assert.Equal(2, ceilings[0]);
        Assert.Equal(5, ceilings.Max());
        // Zip pairs each level with the next and stops at the end of the shorter list, so the step
        // from the last level back to the start of the cycle is not compared.
        Assert.All(ceilings.Zip(ceilings.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"the ceiling drops from {pair.First} to {pair.Second}"));
        Assert.True(d.curveEachLevel!.Evaluate(1f) > d.curveEachLevel.Evaluate(0.1f));

        Assert.NotEmpty(KivoConfig.Rewards.levelEnds.packs);
        Assert.True(KivoConfig.Rewards.chests.packs.Count > 1);
        Assert.True(KivoConfig.DailyReward.reward.packs.Count > 1);
        Assert.True(KivoConfig.DailyReward.notif.Length >= 5);
        // A notification text holds a '|' in one string, so a text added without it fails here.
        Assert.All(KivoConfig.Notifications.items, i => Assert.All(i.texts, t => Assert.Contains('|', t)));
        Assert.Equal(KivoConfig.DefaultDebugAccessCode, KivoConfig.DebugAccessCode);
    }

    /// <summary>
    /// With two variants the even groups read the first and the odd ones the second. The negative
    /// groups matter because % keeps the sign in C#: -1 % 2 is -1, which is no list index.
    /// int.MinValue is listed because it has no positive counterpart in an int, so simply negating
    /// it does not help.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 4f)]
    [InlineData(2, 3f)]
    [InlineData(3, 4f)]
    [InlineData(-1, 4f)]
    [InlineData(-2, 3f)]
    [InlineData(-3, 4f)]
    [InlineData(int.MinValue, 3f)]
    [InlineData(int.MaxValue, 4f)]
    public void VariantRead_PicksGroupModuloCount(int group, float expectedSpeed)
    {
        // Written straight into the live data, past SetData and its checks, so two bare records
        // are enough here.
        KivoConfig.Instance.dynamicData.gameplay = new() { new Gameplay { moveSpeed = 3f }, new Gameplay { moveSpeed = 4f } };
        KivoConfig.Group = group;
        Assert.Equal(expectedSpeed, KivoConfig.Gameplay.moveSpeed);
    }

    /// <summary>
    /// The lists have different lengths on purpose, as each takes the group modulo its own count.
    /// Group 4 gives 4 % 2 = 0 and 4 % 3 = 1, so speed 3 with count 20; group 5 gives 1 and 2, so
    /// speed 4 with count 30. A picked index kept from the previous group would show up at once.
    /// </summary>
    [Fact]
    public void GroupChange_ChangesEveryVariantReadAtOnce()
    {
        var data = KivoConfig.Instance.dynamicData;
        data.gameplay = new() { new Gameplay { moveSpeed = 3f }, new Gameplay { moveSpeed = 4f } };
        data.combo = new() { new Combo { count = 10 }, new Combo { count = 20 }, new Combo { count = 30 } };
        KivoConfig.Group = 0;
        Assert.Equal((3f, 10), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Combo.count));
        KivoConfig.Group = 4;
        Assert.Equal((3f, 20), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Combo.count));
        KivoConfig.Group = 5;
        Assert.Equal((4f, 30), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Combo.count));
    }

    [Fact]
    public void EmptyVariantList_ReadsADefaultRecordThatSticks()
    {
        KivoConfig.Instance.dynamicData.combo = new();
        // The capture has to be open before the first read of Combo, because that read is what
        // logs the warning.
        using var log = Log.Capture();
        var combo = KivoConfig.Combo;
        Assert.Equal(new Combo().count, combo.count);
        Assert.Same(combo, KivoConfig.Combo); // an A/B override written into it is not lost
        Assert.True(log.Contains(LogLevel.Warning, "combo"));
    }

    [Fact]
    public void SetData_Valid_ReplacesWholeDocument_SavesIt_AndSurvivesRestart()
    {
        // Two changes go in together: an altered value, to show that the new document is used, and
        // a removed key, to show that it is not merged over the old one.
        var node = JsonNode.Parse(BuiltInText())!;
        node["gameplay"]![0]!["moveSpeed"] = 7.5;
        node.AsObject().Remove("combo");
        Assert.True(KivoConfig.SetData(node.ToJsonString()));
        Assert.Equal(7.5f, KivoConfig.Gameplay.moveSpeed);
        Assert.Equal(new Combo().count, KivoConfig.Combo.count); // a missing key is the record's default, not the old value

        // Restart saves the preferences before it closes the host, so this shows that SetData put
        // the document there, not that it wrote the disk itself.
        Restart(); // offline: the saved download is used
        Assert.Equal(7.5f, KivoConfig.Gameplay.moveSpeed);
        Assert.Equal(new Combo().count, KivoConfig.Combo.count);
    }

    /// <summary>
    /// Each row is a reason, shown when the assertion fails, and a change in the small language
    /// that Apply reads. A row makes one change to a valid document, so the refusal can be put down
    /// to that change. NaN and Infinity stand in quotes because JSON has no number for them. A new
    /// rule in the check needs its row here.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not json", "{{ not json" },
        { "null document", "null" },
        { "empty text", "" },
        { "array document", "[]" },
        { "wrong kind", "set:gameplay=\"fast\"" },
        { "gem rush every 0 levels", "set:gameplay.0.gemRushInterval=0" },
        { "cycle of 0 levels", "set:difficulty.0.numberOfLevels=0" },
        { "negative cycle", "set:difficulty.0.numberOfLevels=-4" },
        { "no gameplay variant", "set:gameplay=[]" },
        { "no difficulty variant", "set:difficulty=[]" },
        { "null variant", "set:rewards=[null]" },
        { "null section", "set:advertises=null" },
        { "negative combo count", "set:combo.0.count=-1" },
        { "zero combo count", "set:combo.0.count=0" },
        { "negative sip per swallow", "set:combo.0.perSwallow=-1" },
        { "negative gems per combo", "set:combo.0.gemsPerCombo=-5" },
        { "speed NaN", "set:gameplay.0.moveSpeed=\"NaN\"" },
        { "speed infinite", "set:gameplay.0.moveSpeed=\"Infinity\"" },
        { "zero speed", "set:gameplay.0.moveSpeed=0" },
        { "a crawl that never ends", "set:gameplay.0.moveSpeed=0.0001" },
        { "a speed that loses at once", "set:gameplay.0.moveSpeed=50" },
        { "force NaN", "set:gameplay.0.holeForce.y=\"NaN\"" },
        { "inverted bound", "set:gameplay.0.holeBoundX={\"x\":2,\"y\":-2}" },
        { "missing curve", "remove:difficulty.0.levelLength" },
        { "curve without keys", "set:difficulty.0.curveAllLevels={\"keys\":[]}" },
        { "curve key NaN", "set:difficulty.0.levelLength.keys.0.value=\"NaN\"" },
        { "absurd length", "set:difficulty.0.levelLength.keys.5.value=5000" },
        { "length below 1", "set:difficulty.0.levelLength.keys.0.value=0" },
        { "ceiling curve above 1", "set:difficulty.0.curveAllLevels.keys.4.value=3" },
        { "negative gems", "set:rewards.0.chests.packs.0.gems.y=-10" },
        { "gem range upside down", "set:rewards.0.levelEnds.packs.0.gems={\"x\":50,\"y\":90,\"z\":10}" },
        { "negative chance", "set:dailyReward.0.reward.packs.0.chanceHero=-5" },
        { "negative ad reward", "set:advertises.0.prelose.reward=-5" },
        { "unknown ad type", "set:advertises.0.mainBanner.type=7" },
        { "null ad place", "set:advertises.0.shopGemReward=null" },
        { "negative interstitial cooldown", "set:advertises.0.interstitialCooldown=-1" },
        { "interstitial cooldown NaN", "set:advertises.0.interstitialCooldown=\"NaN\"" },
        { "interstitial cooldown past a day", "set:advertises.0.interstitialCooldown=90000" },
        { "negative interstitials per level", "set:advertises.0.interstitialsPerLevel=-1" },
        { "interstitials per level past the bound", "set:advertises.0.interstitialsPerLevel=101" },
        { "negative reminder delay", "set:notification.0.items.0.delay=-60" },
        { "negative daily interval", "set:dailyReward.0.interval=-1" },
        { "negative preset gems", "set:profilePreset.0.gems=-100" },
        { "null update", "set:update=null" },
        { "too many variants", "set:combo=" + "[" + string.Join(",", Enumerable.Repeat("{}", 101)) + "]" },
        { "video named to climb folders", "set:advertises.0.crossVideos=[{\"name\":\"x\",\"url\":\"http://127.0.0.1:5080/videos/..\",\"link\":\"\"}]" },
        { "video address without file", "set:advertises.0.crossVideos=[{\"name\":\"x\",\"url\":\"http://127.0.0.1:5080/videos/\",\"link\":\"\"}]" },
        { "video from a file address", "set:advertises.0.crossVideos=[{\"name\":\"x\",\"url\":\"file:///etc/passwd\",\"link\":\"\"}]" },
        { "a hole wider than the world", "set:gameplay.0.holeRadius=1e38" },
        { "a hole too small to swallow", "set:gameplay.0.holeRadius=0.001" },
        { "a combo hole wider than the world", "set:gameplay.0.holeComboRadius=1e38" },
        { "a pull that flings the road away", "set:gameplay.0.holeForce={\"x\":1e38,\"y\":100,\"z\":100}" },
        { "a steering factor of 1e38", "set:gameplay.0.holeMoveFactor=1e38" },
        { "a camera out of sight", "set:gameplay.0.cameraPosition={\"x\":1,\"y\":1e38,\"z\":-10}" },
        { "a bound far off the road", "set:gameplay.0.holeBoundX={\"x\":0,\"y\":1e9}" },
        { "videos of a petabyte", "set:advertises.0.crossVideoMaxBytes=1e15" },
        { "a video time limit of 0", "set:advertises.0.crossVideoTimeout=0" },
        { "ten thousand videos", "set:advertises.0.crossVideos=[" + string.Join(",", Enumerable.Range(0, 10000).Select(i => $"{{\"name\":\"v{i}\",\"url\":\"http://127.0.0.1:5080/videos/v{i}.mp4\",\"link\":\"\"}}")) + "]" },
        { "a combo count near the int range", "set:combo.0.count=2147483647" },
        { "a combo lasting a week", "set:combo.0.duration=604800" },
        { "a starting purse of two billion", "set:profilePreset.0.gems=2000000000" },
        { "a reward past a million", "set:rewards.0.chests.packs.0.gems={\"x\":1,\"y\":1,\"z\":2000000000}" },
        { "a daily gift every ten years", "set:dailyReward.0.interval=315360000" },
        // relative to the server in use: a path there, never a way to another host or folder
        { "relative video climbing out", "set:advertises.0.crossVideos=[{\"name\":\"x\",\"url\":\"videos/../../a.mp4\",\"link\":\"\"}]" },
        { "relative video to another host", "set:advertises.0.crossVideos=[{\"name\":\"x\",\"url\":\"//evil.example/a.mp4\",\"link\":\"\"}]" },
        { "relative video with escapes", "set:advertises.0.crossVideos=[{\"name\":\"x\",\"url\":\"videos/%2e%2e/a.mp4\",\"link\":\"\"}]" },
        { "store link to a program", "set:advertises.0.crossVideos=[{\"name\":\"x\",\"url\":\"http://127.0.0.1:5080/v.mp4\",\"link\":\"javascript:alert(1)\"}]" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void SetData_Refused_KeepsPreviousDataAndSavedCopy(string why, string change)
    {
        var previous = KivoConfig.DynamicData;
        var speed = KivoConfig.Gameplay.moveSpeed;
        // Saves the current data first, so that the comparison at the end is with a stored copy
        // made by the configuration itself.
        KivoConfig.Save();
        var saved = PlayerPrefsEx.GetString(KivoConfig.SavedDataKey, "");

        using var log = Log.Capture();
        Assert.False(KivoConfig.SetData(Apply(change)), why);

        // The same object, not an equal one: a refused document must not cause even a reload of
        // the old data.
        Assert.Same(previous, KivoConfig.DynamicData);
        Assert.Equal(speed, KivoConfig.Gameplay.moveSpeed);
        Assert.Equal(saved, PlayerPrefsEx.GetString(KivoConfig.SavedDataKey, ""));
        Assert.True(log.Count(LogLevel.Warning) > 0, why);
        // the refusal names the field, as the publisher server's and --config's do (they share the check)
        var field = Regex.Match(change, "^set:([A-Za-z]+)(?:\\.\\d+\\.([A-Za-z]+))?").Groups;
        // The second group is the name right after the list index: holeForce for
        // "set:gameplay.0.holeForce.y", chests for "set:rewards.0.chests.packs.0.gems.y". Changes
        // to a whole section, removals and raw texts have no such group, and for them a warning of
        // any wording is enough.
        if (field[2].Success) Assert.True(log.Contains(LogLevel.Warning, field[2].Value), why + ": the log does not name " + field[2].Value);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/videos/space-race.mp4?v=3", "http://127.0.0.1:5080/videos/space-race.mp4?v=3")]
    [InlineData("videos/space-race.mp4", "http://127.0.0.1:6123/videos/space-race.mp4")]
    public void SetData_AcceptsAWellFormedCrossVideo_ARelativeOneOnTheServerInUse(string url, string fetched)
    {
        // A port other than the one in the absolute address tells the two cases apart: the
        // absolute address must come back untouched, query included, while the relative one must
        // take this server.
        KivoConfig.Instance.address = "http://127.0.0.1:6123/";
        var node = JsonNode.Parse(BuiltInText())!;
        node["advertises"]![0]!["crossVideos"] = JsonNode.Parse("[{\"name\":\"Space Race 2\",\"url\":\"" + url + "\",\"link\":\"market://details?id=com.kivo.spacerace\"}]");
        Assert.True(KivoConfig.SetData(node.ToJsonString()));
        var video = Assert.Single(KivoConfig.AdPlaces.crossVideos);
        Assert.Equal("Space Race 2", video.name);
        Assert.Equal(fetched, KivoConfig.OnServer(video.url));
    }

    [Fact]
    public void SavedCopyThatFailsTheChecks_IsRefusedAtStart()
    {
        var node = JsonNode.Parse(BuiltInText())!;
        node["gameplay"]![0]!["gemRushInterval"] = 0;
        // A marker: the interval of 0 is what gets the copy refused, and a speed of 9 would show
        // that part of it had been let in all the same.
        node["gameplay"]![0]!["moveSpeed"] = 9;
        // Stored directly under the key, since SetData would refuse this document and leave
        // nothing to read at start.
        PlayerPrefsEx.SetString(KivoConfig.SavedDataKey, node.ToJsonString());
        Restart();
        // Opened after Restart but before the first read, as it is the read that loads the saved
        // copy and logs the refusal.
        using var log = Log.Capture();
        Assert.NotEqual(9f, KivoConfig.Gameplay.moveSpeed);
        Assert.True(KivoConfig.Gameplay.gemRushInterval >= 1);
        Assert.True(log.Contains(LogLevel.Warning, "saved configuration"));
    }

    [Fact]
    public void DebugMode_StoresFlag_AndSwitchesTheConsole()
    {
        Assert.False(KivoConfig.DebugMode);
        KivoConfig.DebugMode = true;
        Assert.Equal(1, PreferenceStore.GetInt(KivoConfig.DebugModeKey));
        Assert.True(Console.Enabled);

        Restart(); // a configuration loaded with debug mode on shows the console
        // Restart has reset the console, so it is reading Instance that must load the
        // configuration and switch the console on again.
        _ = KivoConfig.Instance;
        Assert.True(Console.Enabled);

        KivoConfig.DebugMode = false;
        Assert.Equal(0, PreferenceStore.GetInt(KivoConfig.DebugModeKey));
        // Switching off is checked after one step of the host, whereas switching on was visible at
        // once.
        Host.Step();
        Assert.False(Console.Enabled);
    }

    /// <summary>
    /// The near misses are one digit short, one digit over and a leading space, so the typed text
    /// is neither cut nor trimmed before it is compared. Empty and null give false and do not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("7205316498", true)]
    [InlineData("720531649", false)]
    [InlineData("72053164980", false)]
    [InlineData(" 7205316498", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void DebugAccessCode_MatchesOnlyTheWholeCode(string? typed, bool opens)
        => Assert.Equal(opens, KivoConfig.IsDebugAccessCode(typed));

    /// <summary>"set:a.0.b=json" or "remove:a.0.b" applied to the shipped document; anything else is sent as it stands.</summary>
    static string Apply(string change)
    {
        bool set = change.StartsWith("set:", StringComparison.Ordinal), remove = change.StartsWith("remove:", StringComparison.Ordinal);
        if (!set && !remove) return change;
        // Cuts at the first ':' here and at the first '=' below, so a value may hold more of both,
        // as the video addresses do. A path therefore cannot contain '='.
        var body = change[(change.IndexOf(':') + 1)..];
        var path = set ? body[..body.IndexOf('=')] : body;
        var root = JsonNode.Parse(BuiltInText())!;
        var parts = path.Split('.');
        JsonNode parent = root;
        // Walks to the holder of the last part: a part that reads as a number is a list index, any
        // other a property name. "gameplay.0.holeForce.y" goes through gameplay, item 0 and
        // holeForce, and leaves "y" to be set. Every step on the way must exist in the shipped
        // document.
        foreach (var part in parts[..^1]) parent = int.TryParse(part, out var i) ? parent[i]! : parent[part]!;
        var last = parts[^1];
        // Removal works on a property of an object; AsObject throws if the holder is a list.
        if (remove) parent.AsObject().Remove(last);
        else
        {
            // The text "null" parses to a C# null, which is stored as a JSON null, so the key
            // stays in the document with no value.
            var value = JsonNode.Parse(body[(body.IndexOf('=') + 1)..]);
            if (int.TryParse(last, out var i)) parent[i] = value; else parent[last] = value;
        }
        return root.ToJsonString();
    }
}
