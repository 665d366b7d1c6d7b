using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine;
using Kivo.Config;
using Vardek;

namespace Game.Tests.Config;

/// <summary>
/// The check reads the game's own types, so a number added to them is stored and served at once; this holds every
/// stored number of the configuration to a rule in the check, or to the short list of numbers left free on purpose.
/// Each one is broken in turn in the shipped configuration (NaN for a float, -1 for a whole number, 7 for an enum).
/// </summary>
public class DynamicDataCheckFieldsTests : GameFixture
{
    // Ids looked up with a fallback, a timer's id, and modes the game reads with a default for any other value.
    static readonly string[] LeftFree =
    [
        "update.mode", "difficulty.levelMode", "dailyReward.timerId",
        "profilePreset.heroId", "profilePreset.holeId", "profilePreset.themeId",
    ];

    [Fact]
    public void EveryStoredNumber_BrokenAlone_IsRefusedInItsSection_OrIsLeftFreeOnPurpose()
    {
        var text = JsonData.ToJson(ShippedWithEveryListFilled());
        Assert.Null(DynamicDataCheck.FindProblem(text));

        var paths = Leaves(JsonData.FromJson<DynamicData>(text)!, "").Select(leaf => leaf.Path).ToList();
        Assert.Contains("gameplay[0].holeForce.y", paths);
        Assert.Contains("advertises[0].crossVideoTimeout", paths);
        Assert.Contains("notification[0].items[0].delay", paths);

        var wrong = new List<string>();
        var free = new HashSet<string>();
        foreach (var path in paths)
        {
            var data = JsonData.FromJson<DynamicData>(text)!;
            Leaves(data, "").Single(leaf => leaf.Path == path).Break();
            var problem = DynamicDataCheck.FindProblem(data);
            var field = WithoutIndices(path);
            if (LeftFree.Contains(field))
            {
                free.Add(field);
                if (problem != null) wrong.Add($"{path} is listed as free but refused: {problem}");
            }
            else if (problem == null || !problem.StartsWith(Section(path), StringComparison.Ordinal))
                wrong.Add($"{path} broken: {problem ?? "accepted"}");
        }
        Assert.Empty(wrong);
        Assert.Equal(LeftFree.Order(), free.Order());
    }

    [Fact]
    public void EveryAdPlace_IsNamedForTheCheck()
    {
        var places = typeof(AdPlaces).GetFields().Where(f => f.FieldType == typeof(AdPlace)).Select(f => f.Name);
        Assert.Equal(places, new AdPlaces().NamedPlaces().Select(named => named.Field));
    }

    // The shipped configuration with one entry in every list it leaves empty, so each entry's numbers are reached.
    static DynamicData ShippedWithEveryListFilled()
    {
        var data = JsonData.FromJson<DynamicData>(JsonData.ToJson(KivoConfig.DynamicData))!;
        foreach (var ads in data.advertises)
        {
            if (ads.crossVideos.Count == 0) ads.crossVideos.Add(new AdPlaces.CrossVideo { name = "v", url = "videos/v.mp4" });
        }
        foreach (var notifications in data.notification)
        {
            if (notifications.items.Count == 0) notifications.items.Add(new LocalNotificationItem { texts = ["Back|Come back"] });
        }
        var tables = data.rewards.SelectMany(r => new[] { r.sample, r.levelEnds, r.chests }).Concat(data.dailyReward.Select(d => d.reward));
        foreach (var table in tables)
        {
            if (table.packs.Count == 0) table.packs.Add(new RewardData.Pack());
        }
        return data;
    }

    sealed record Leaf(string Path, Action Break);

    // Every stored number under the object, with a way to set it to a value no rule allows.
    static IEnumerable<Leaf> Leaves(object owner, string path)
    {
        foreach (var field in SerializedFields.For(owner.GetType()))
        {
            var name = path.Length == 0 ? field.Name : path + "." + field.Name;
            var value = field.GetValue(owner);
            var type = field.FieldType;
            if (Absurd(type) is { } absurd) yield return new Leaf(name, () => field.SetValue(owner, absurd));
            else if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector3Int))
            {
                foreach (var part in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                    yield return new Leaf(name + "." + part.Name.ToLowerInvariant(), () => SetPart(owner, field, part));
            }
            else if (value is IList list && value is not IList<bool> and not IList<string>)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } item && item.GetType().IsClass) foreach (var leaf in Leaves(item, name + "[" + i + "]")) yield return leaf;
                }
            }
            else if (value is AnimationCurve curve)
            {
                for (int i = 0; i < curve.Length; i++)
                {
                    int key = i;
                    foreach (var part in typeof(Keyframe).GetFields())
                        yield return new Leaf(name + ".keys[" + key + "]." + part.Name, () => BreakKey(curve, key, part));
                }
            }
            else if (value != null && type.IsClass && type != typeof(string)) foreach (var leaf in Leaves(value, name)) yield return leaf;
        }
    }

    static object? Absurd(Type type) =>
        type == typeof(float) ? float.NaN
        : type == typeof(int) ? -1
        : type == typeof(long) ? -1L
        : type.IsEnum ? Enum.ToObject(type, 7)
        : null;

    static void SetPart(object owner, FieldInfo field, FieldInfo part)
    {
        var boxed = field.GetValue(owner)!;
        part.SetValue(boxed, Absurd(part.FieldType));
        field.SetValue(owner, boxed);
    }

    static void BreakKey(AnimationCurve curve, int index, FieldInfo part)
    {
        object key = curve[index];
        part.SetValue(key, float.NaN);
        var keys = curve.Keys;
        keys[index] = (Keyframe)key;
        curve.Keys = keys;
    }

    // "combo[0].count" -> "combo[": the refusal must come from the section the broken number is in.
    static string Section(string path) => path[..(path.IndexOfAny(['[', '.']) + 1)];

    static string WithoutIndices(string path) => System.Text.RegularExpressions.Regex.Replace(path, @"\[\d+\]", "");
}
