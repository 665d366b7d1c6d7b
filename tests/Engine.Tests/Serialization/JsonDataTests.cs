/*
 * Checks the conversion between JSON text and objects in both directions. HandWritten drives the
 * broad reading test, while Filled supplies a record that is written, read and written again. The
 * Try methods report failure through an error text; without it, FromJson gives null and ToJson
 * throws. FromJsonOverwrite fills an existing object and must leave it untouched when the text is
 * bad. Smaller tests pin down defaults, number forms, culture, cycles and callbacks.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Tests.Serialization;

public class JsonDataTests
{
    /// <summary>
    /// Besides the plain values, this holds keys that must have no effect: transientCount,
    /// fixedValue, onChanged, handle, random and unknownKey. Some nested objects leave out a key on
    /// purpose to show which default remains. The name has accented letters and an emoji, so a
    /// wrong decoding shows. The value of big is the largest ulong, which neither a long nor a
    /// double can hold exactly.
    /// </summary>
    const string HandWritten = """
    {
      "level": 42, "ticks": 638000000000000000, "speed": 7.25, "ratio": 0.125, "enabled": false,
      "name": "Řidič 🚗", "grade": "Z", "small": 255, "big": 18446744073709551615, "price": 19.99,
      "mode": 2, "maybeMode": 7, "maybeCount": null,
      "offset": {"x": -1.5, "y": 4},
      "position": {"x": 1, "y": 2, "z": 3},
      "tint4": {"x": 0.1, "y": 0.2, "z": 0.3, "w": 0.4},
      "rotation": {"x": 0, "y": 0.70710677, "z": 0, "w": 0.70710677},
      "color": {"r": 1, "g": 0.5, "b": 0.25, "a": 0.75},
      "area": {"x": 10, "y": 20, "width": 300, "height": 40},
      "levels": [3, 1, 2],
      "counts": [],
      "words": ["a", null, "c"],
      "items": [{"id": "gem", "price": 5, "tags": [1, 2]}, {"id": "key"}],
      "featured": {"id": "skin", "price": 900},
      "stop": {"at": 9.5},
      "stops": [{"at": 1, "count": 2}, {"count": 3}],
      "grid": [[1, 2], [], [3]],
      "scores": {"alice": 3, "bob": -4},
      "labels": {"1": "slow", "7": "turbo"},
      "curve": {"keys": [{"time": 0, "value": 0, "inTangent": 0, "outTangent": 0},
                         {"time": 2, "value": 10, "inTangent": 0, "outTangent": 0}],
                "preWrapMode": 2, "postWrapMode": 4},
      "gradient": {"colorKeys": [{"color": {"r": 1, "g": 0, "b": 0, "a": 1}, "time": 0},
                                 {"color": {"r": 0, "g": 0, "b": 1, "a": 1}, "time": 1}],
                   "alphaKeys": [{"alpha": 1, "time": 0}, {"alpha": 0, "time": 1}], "mode": 1},
      "secret": 99,
      "transientCount": 500,
      "fixedValue": 500,
      "onChanged": "ignored", "handle": {}, "random": 3,
      "unknownKey": {"deep": [1, 2, 3]}
    }
    """;

    public static TheoryData<string> Encodings => new() { "utf-8", "utf-8 with mark", "utf-16le with mark", "utf-16be with mark", "utf-32le with mark" };

    /// <summary>
    /// GetBytes writes no byte order mark, so the marked cases put the preamble in front
    /// themselves. The last arm serves UTF-32, whose little-endian mark FF FE 00 00 begins with the
    /// UTF-16 mark FF FE; a decoder has to test for the longer one first.
    /// </summary>
    static byte[] Encode(string text, string encoding) => encoding switch
    {
        "utf-8" => new UTF8Encoding(false).GetBytes(text),
        "utf-8 with mark" => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)],
        "utf-16le with mark" => [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes(text)],
        "utf-16be with mark" => [.. Encoding.BigEndianUnicode.Preamble, .. Encoding.BigEndianUnicode.GetBytes(text)],
        _ => [.. Encoding.UTF32.Preamble, .. Encoding.UTF32.GetBytes(text)],
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void HandWrittenText_ReadsEveryKind_InEachEncoding(string encoding)
    {
        Assert.True(JsonData.TryDecodeText(Encode(HandWritten, encoding), out var text));
        // The error text is passed as the assertion message, so a failed read shows its reason.
        Assert.True(JsonData.TryFromJson<SampleRecord>(text, out var r, out var error), error);

        Assert.Equal(42, r.level);
        Assert.Equal(638000000000000000L, r.ticks);
        Assert.Equal(7.25f, r.speed);
        Assert.Equal(0.125, r.ratio);
        Assert.False(r.enabled);
        Assert.Equal("Řidič 🚗", r.name);
        Assert.Equal('Z', r.grade);
        Assert.Equal(255, r.small);
        Assert.Equal(ulong.MaxValue, r.big);
        Assert.Equal(19.99m, r.price);
        Assert.Equal(SampleMode.Fast, r.mode);
        Assert.Equal(SampleMode.Turbo, r.maybeMode);
        Assert.Null(r.maybeCount);
        Assert.Equal(new Vector2(-1.5f, 4), r.offset);
        Assert.Equal(new Vector3(1, 2, 3), r.position);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), r.tint4);
        Assert.Equal(new Quaternion(0, 0.70710677f, 0, 0.70710677f), r.rotation);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), r.color);
        Assert.Equal(new Rect(10, 20, 300, 40), r.area);
        Assert.Equal(new[] { 3, 1, 2 }, r.levels);
        Assert.Empty(r.counts);
        Assert.Equal(new[] { "a", null, "c" }, r.words);
        Assert.Equal(2, r.items.Count);
        Assert.Equal(("gem", 5), (r.items[0].id, r.items[0].price));
        Assert.Equal(new[] { 1, 2 }, r.items[0].tags);
        // The second item gives no price, so 10 is the value a new SampleItem starts with.
        Assert.Equal(("key", 10), (r.items[1].id, r.items[1].price));
        Assert.Equal(("skin", 900), (r.featured!.id, r.featured.price));
        Assert.Equal(9.5f, r.stop.at);
        Assert.Equal(4, r.stop.count);
        // A struct inside an array starts from zero, so the second stop has at 0 when the key is
        // missing. The single stop field above started from the value the record gave it, and so
        // kept a count of 4.
        Assert.Equal(new[] { (1f, 2), (0f, 3) }, r.stops.Select(s => (s.at, s.count)));
        Assert.Equal(new[] { new[] { 1, 2 }, Array.Empty<int>(), new[] { 3 } }, r.grid.Select(g => g.ToArray()));
        Assert.Equal(new Dictionary<string, int> { ["alice"] = 3, ["bob"] = -4 }, r.scores);
        Assert.Equal(new Dictionary<SampleMode, string> { [SampleMode.Slow] = "slow", [SampleMode.Turbo] = "turbo" }, r.labels);
        Assert.Equal(2, r.curve.Length);
        Assert.Equal(WrapMode.Loop, r.curve.PreWrapMode);
        Assert.Equal(WrapMode.PingPong, r.curve.PostWrapMode);
        // The keys are (0, 0) and (2, 10) with flat tangents, so the curve is symmetric and passes
        // through 5 halfway.
        Assert.Equal(5f, r.curve.Evaluate(1f), 5);
        Assert.Equal(GradientMode.Fixed, r.gradient.Mode);
        Assert.Equal(new Color(0, 0, 1, 0), r.gradient.Evaluate(1f));
        Assert.Equal(99, r.Secret);
        // The text offers 500 for both fields; 11 and 12 are the record's own values, which must
        // survive.
        Assert.Equal(11, r.transientCount);
        Assert.Equal(12, r.fixedValue);
        Assert.Null(r.onChanged);
        Assert.Null(r.handle);
        Assert.Null(r.random);
    }

    /// <summary>
    /// A key that is absent leaves its field as the constructor set it, and this holds inside
    /// nested values too.
    /// </summary>
    [Fact]
    public void MissingKeys_KeepTheFieldDefaults()
    {
        var r = JsonData.FromJson<SampleRecord>("""{"level": 3, "stop": {"count": 8}, "offset": {"y": 9}}""")!;
        var defaults = new SampleRecord();

        Assert.Equal(3, r.level);
        Assert.Equal(8, r.stop.count);
        Assert.Equal(3f, r.stop.at);
        // The text gives just y; x keeps the record's default of 1 instead of dropping to zero.
        Assert.Equal(new Vector2(1, 9), r.offset);
        Assert.Equal(defaults.speed, r.speed);
        Assert.Equal(defaults.name, r.name);
        Assert.Equal(defaults.mode, r.mode);
        Assert.Equal(Quaternion.Identity, r.rotation);
        Assert.Equal(Color.White, r.color);
        Assert.Equal(new[] { 1 }, r.levels);
        Assert.Equal(1f, r.curve.Evaluate(1f));
        Assert.Equal(3, r.Secret);
    }

    /// <summary>
    /// Names match whatever their case, and digits inside a string count as the number. The
    /// expected value is passed as an int and cast to the enum.
    /// </summary>
    [Theory]
    [InlineData("""{"mode": "Turbo"}""", 7)]
    [InlineData("""{"mode": "fast"}""", 2)]
    [InlineData("""{"mode": 7}""", 7)]
    [InlineData("""{"mode": "7"}""", 7)]
    [InlineData("""{"mode": 5}""", 5)]
    public void Enums_ReadFromNumbersOrNames(string json, int expected)
        => Assert.Equal((SampleMode)expected, JsonData.FromJson<SampleRecord>(json)!.mode);

    /// <summary>
    /// What counts is the value, not how it is written: 4e1 is 40 and so fits a whole-number field,
    /// whereas 1.5 is rejected among the malformed cases below.
    /// </summary>
    [Theory]
    [InlineData("""{"level": 3.0}""", 3)]
    [InlineData("""{"level": 4e1}""", 40)]
    [InlineData("""{"level": "12"}""", 12)]
    [InlineData("""{"level": -0}""", 0)]
    public void WholeNumberFields_AcceptIntegralValuesInAnyForm(string json, int expected)
        => Assert.Equal(expected, JsonData.FromJson<SampleRecord>(json)!.level);

    /// <summary>
    /// 0.1 has no exact binary form, so each type needs its own nearest value. A double made from
    /// the float 0.1 would be about 0.100000001490116 and fail the comparison.
    /// </summary>
    [Theory]
    [InlineData("""{"speed": 0.1, "ratio": 0.1, "price": 0.1}""")]
    [InlineData("""{"speed": "0.1", "ratio": "0.1", "price": "0.1"}""")]
    [InlineData("""{"speed": 1e-1, "ratio": "1E-1", "price": 0.10}""")]
    public void RealFields_ReadNumbersAndWrittenNumbersAlike(string json)
    {
        var record = JsonData.FromJson<SampleRecord>(json)!;
        Assert.Equal(0.1f, record.speed);
        Assert.Equal(0.1, record.ratio);
        Assert.Equal(0.1m, record.price);
    }

    /// <summary>
    /// Each case pairs a text with a fragment of the expected reason, often with the place of the
    /// fault, such as $.items[1].price for the second item. The range cases lie just past their
    /// types: 3000000000 exceeds the int limit of 2147483647, 1e39 the float limit of about 3.4e38,
    /// 1e309 the double limit of about 1.8e308, and 1e30 the decimal limit of about 7.9e28.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   \n ", "empty")]
    [InlineData("\uFEFF", "empty")]
    [InlineData("level=3", "not JSON")]
    [InlineData("""{"level": 3""", "not JSON")]
    [InlineData("""{"level": 3} trailing""", "not JSON")]
    [InlineData("[1, 2]", "found a list")]
    [InlineData("\"a string\"", "found the string")]
    [InlineData("12", "found 12")]
    [InlineData("null", "null")]
    [InlineData("""{"level": 1.5}""", "$.level: 1.5 is not a whole number")]
    [InlineData("""{"level": "abc"}""", "$.level: expected a whole number")]
    [InlineData("""{"level": 3000000000}""", "out of range for Int32")]
    [InlineData("""{"small": -1}""", "out of range for Byte")]
    [InlineData("""{"speed": 1e39}""", "out of range for a float")]
    [InlineData("""{"ratio": 1e309}""", "out of range for a double")]
    [InlineData("""{"price": 1e30}""", "out of range for a decimal")]
    [InlineData("""{"ratio": "half"}""", "$.ratio: expected a number")]
    [InlineData("""{"price": []}""", "$.price: expected a number")]
    [InlineData("""{"speed": true}""", "$.speed: expected a number")]
    [InlineData("""{"enabled": "maybe"}""", "$.enabled")]
    [InlineData("""{"name": 5}""", "$.name: expected a string")]
    [InlineData("""{"grade": "AB"}""", "$.grade")]
    [InlineData("""{"mode": "Warp"}""", "\"Warp\" is not a SampleMode")]
    [InlineData("""{"featured": "skin"}""", "$.featured: expected an object, found the string")]
    [InlineData("""{"stop": null}""", "$.stop: expected an object, found null")]
    [InlineData("""{"levels": {"a": 1}}""", "$.levels: expected a list")]
    [InlineData("""{"levels": [1, null]}""", "$.levels[1]")]
    [InlineData("""{"items": [{"id": "a"}, {"id": "b", "price": "lots"}]}""", "$.items[1].price")]
    [InlineData("""{"position": [1, 2, 3]}""", "$.position")]
    [InlineData("""{"scores": {"x": "y"}}""", "$.scores.x")]
    [InlineData("""{"labels": {"Warp": "a"}}""", "$.labels.Warp")]
    [InlineData("""{"curve": {"keys": [{"time": "soon"}]}}""", "$.curve.keys[0].time")]
    public void MalformedText_FailsWithAClearReason(string json, string reason)
    {
        Assert.False(JsonData.TryFromJson<SampleRecord>(json, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // The form without an error text answers the same input with null and does not throw.
        Assert.Null(JsonData.FromJson<SampleRecord>(json));
    }

    /// <summary>
    /// An overwrite is all or nothing. The object cases put valid values ahead of the bad one, such
    /// as volume 9 before the mode "Warp", so code that assigned fields while still reading would
    /// leave the target half changed.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("""{"volume": 9, "audio": {"music": 0.1, "mode": "Warp"}}""")]
    [InlineData("""{"volume": 9, "slots": [4, 5], "audio": {"music": 0.1, "sound": "loud"}}""")]
    [InlineData("""{"audio": {"music": 0.1}, "volume": 9.5}""")]
    public void OverwriteWithMalformedText_LeavesTheTargetUnchanged(string json)
    {
        var target = new SampleSettings { volume = 2 };
        target.audio.music = 0.3f;
        // The section and list are kept by reference as well, because equal content alone would
        // not reveal that they had been swapped for new objects.
        var section = target.audio;
        var slots = target.slots;
        string before = JsonData.ToJson(target);

        Assert.False(JsonData.FromJsonOverwrite(json, target, out var error));
        Assert.NotEmpty(error);
        Assert.Equal(before, JsonData.ToJson(target));
        Assert.Same(section, target.audio);
        Assert.Same(slots, target.slots);
    }

    /// <summary>
    /// Nested sections are updated in place, so code that holds a reference to target.audio sees
    /// the new values. Keys left out, here volume and music, keep what the target had before the
    /// call.
    /// </summary>
    [Fact]
    public void Overwrite_ChangesOnlyTheKeysPresent_AndUpdatesNestedSectionsInPlace()
    {
        var target = new SampleSettings { volume = 2 };
        target.audio.music = 0.3f;
        target.audio.sound = 0.4f;
        var section = target.audio;

        Assert.True(JsonData.FromJsonOverwrite("""{"audio": {"sound": 1}, "slots": [7]}""", target));

        Assert.Equal(2, target.volume);
        Assert.Same(section, target.audio);
        Assert.Equal(0.3f, target.audio.music);
        Assert.Equal(1f, target.audio.sound);
        Assert.Equal(new[] { 7 }, target.slots);
    }

    /// <summary>
    /// Reading a partial section must not write into anything that later defaults are built from. A
    /// section created after the read therefore has to give the same text as one created before it.
    /// </summary>
    [Fact]
    public void FreshRead_NeverChangesAnInstanceSharedByDefaults()
    {
        var shared = new SampleSection();
        var before = JsonData.ToJson(shared);
        var r = JsonData.FromJson<SampleSettings>("""{"audio": {"music": 0}}""")!;
        Assert.Equal(0f, r.audio.music);
        Assert.Equal(0.6f, r.audio.sound);
        Assert.Equal(before, JsonData.ToJson(new SampleSection()));
    }

    /// <summary>
    /// Values are picked to strain the writer: the ends of the number ranges, fractions such as 1/3
    /// that need all their digits, characters that JSON must escape, an empty inner list, and a
    /// maybeCount of 0, which must not turn into null.
    /// </summary>
    static SampleRecord Filled()
    {
        var r = new SampleRecord
        {
            level = -7, ticks = long.MinValue, speed = 0.1f, ratio = 1.0 / 3.0, enabled = false, name = "quote \" slash \\ tab \t ünï",
            grade = '\'', small = 200, big = ulong.MaxValue, price = -0.001m, mode = SampleMode.Turbo, maybeMode = SampleMode.Off, maybeCount = 0,
            offset = new Vector2(float.MaxValue, float.Epsilon), position = new Vector3(1f / 3f, -2.5e-8f, 123456.79f),
            tint4 = new Vector4(1, 2, 3, 4), rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            color = new Color(0.2f, 0.4f, 0.6f, 0.8f), area = new Rect(-1, -2, 3.5f, 4.25f),
            levels = new() { 5, 6 }, counts = new[] { 1, 2, 3 }, words = new[] { "x", "" },
            items = new() { new SampleItem { id = "a", price = 1, tags = new() { 9 } } }, featured = null,
            stop = new SampleStop { at = 0.7f, count = -1 }, stops = new[] { new SampleStop { at = 2, count = 3 } },
            grid = new() { new() { 1 }, new() }, scores = new() { ["z"] = 26 }, labels = new() { [SampleMode.Fast] = "f" },
            curve = new AnimationCurve(new Keyframe(0, 1, 0, -2), new Keyframe(0.5f, 0, 1, 1), new Keyframe(2, 3)) { PreWrapMode = WrapMode.Loop },
            Secret = 77,
        };
        // The gradient takes its keys through a method, so it is filled after the initializer.
        r.gradient.SetKeys(new[] { new GradientColorKey(Color.Red, 0.2f) }, new[] { new GradientAlphaKey(0.5f, 0.9f) });
        return r;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoundTrip_KeepsEveryValueExactly(bool indented)
    {
        var original = Filled();
        string json = JsonData.ToJson(original, indented);
        // No string in the record holds a line break, so one in the text can only come from
        // indenting.
        Assert.Equal(indented, json.Contains('\n', StringComparison.Ordinal));

        var copy = JsonData.FromJson<SampleRecord>(json)!;

        // Writing the copy and comparing the texts covers each stored field, including those not
        // compared below.
        Assert.Equal(json, JsonData.ToJson(copy, indented));
        // These comparisons allow no tolerance: the digits written must parse back to exactly the
        // same value.
        Assert.Equal(original.speed, copy.speed);
        Assert.Equal(original.ratio, copy.ratio);
        Assert.Equal(original.offset, copy.offset);
        Assert.Equal(original.position, copy.position);
        Assert.Equal(original.rotation, copy.rotation);
        Assert.Equal(original.name, copy.name);
        Assert.Equal(original.ticks, copy.ticks);
        Assert.Equal(original.big, copy.big);
        Assert.Null(copy.featured);
        Assert.Equal(original.curve.Keys, copy.curve.Keys);
        Assert.Equal(WrapMode.Loop, copy.curve.PreWrapMode);
        Assert.Equal(original.gradient.Evaluate(0.5f), copy.gradient.Evaluate(0.5f));
        Assert.Equal(77, copy.Secret);
    }

    [Fact]
    public void Writing_UsesNumbersForEnums_ShortFloats_AndSkipsUnstoredFields()
    {
        string json = JsonData.ToJson(Filled());

        Assert.Contains("\"mode\":7", json, StringComparison.Ordinal);
        // The comma fixes where the number ends, so a longer form such as 0.100000001 would not
        // match.
        Assert.Contains("\"speed\":0.1,", json, StringComparison.Ordinal);
        Assert.Contains("\"color\":{\"r\":0.2,\"g\":0.4,\"b\":0.6,\"a\":0.8}", json, StringComparison.Ordinal);
        Assert.Contains("\"area\":{\"x\":-1,\"y\":-2,\"width\":3.5,\"height\":4.25}", json, StringComparison.Ordinal);
        Assert.Contains("\"tint4\":{\"x\":1,\"y\":2,\"z\":3,\"w\":4}", json, StringComparison.Ordinal);
        // Enum keys are written as numbers too, here 2 for Fast, just as enum values are.
        Assert.Contains("\"labels\":{\"2\":\"f\"}", json, StringComparison.Ordinal);
        Assert.Contains("\"curve\":{\"keys\":[{\"time\":0,\"value\":1,\"inTangent\":0,\"outTangent\":-2}", json, StringComparison.Ordinal);
        // Filled sets just the mode before the curve, so the 8 is the curve's own default for the
        // other end, written out all the same.
        Assert.Contains("\"preWrapMode\":2,\"postWrapMode\":8", json, StringComparison.Ordinal);
        Assert.Contains("\"secret\":77", json, StringComparison.Ordinal);
        Assert.Contains("ünï", json, StringComparison.Ordinal);
        // The comparison respects case, so the stored key "secret" passes while the property name
        // "Secret" must not appear.
        foreach (var skipped in new[] { "transientCount", "fixedValue", "onChanged", "handle", "random", "Secret" })
            Assert.DoesNotContain("\"" + skipped + "\"", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// German and French write a decimal comma, so formatting or parsing with the current culture
    /// would turn 1.5 into 1,5 and break the JSON.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void Numbers_IgnoreTheCurrentCulture(string culture)
    {
        // Kept so that finally can restore it; otherwise the changed culture could leak into other
        // tests on this thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var json = JsonData.ToJson(new SampleStop { at = 1.5f, count = -3 });
            Assert.Equal("{\"at\":1.5,\"count\":-3}", json);
            Assert.Equal(1.5f, JsonData.FromJson<SampleStop>(json).at);
            Assert.Equal(2.5f, JsonData.FromJson<SampleRecord>("""{"speed": "2.5"}""")!.speed);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so they travel as text and must turn back
    /// into the same special values.
    /// </summary>
    [Fact]
    public void NonFiniteFloats_RoundTripAsText()
    {
        var json = JsonData.ToJson(new SampleRecord { speed = float.NaN, ratio = double.NegativeInfinity, position = new Vector3(float.PositiveInfinity, 0, 0) });
        var copy = JsonData.FromJson<SampleRecord>(json)!;
        Assert.True(float.IsNaN(copy.speed));
        Assert.Equal(double.NegativeInfinity, copy.ratio);
        Assert.Equal(float.PositiveInfinity, copy.position.X);
    }

    [Fact]
    public void ReferenceCycle_IsReportedNotWrittenForever()
    {
        var a = new SampleNode { label = "a" };
        // Closes the loop: a leads to b and b back to a, so a writer that simply followed
        // references would never finish.
        a.next = new SampleNode { label = "b", next = a };

        Assert.False(JsonData.TryToJson(a, out _, out var error));
        Assert.Contains("refer back to itself", error, StringComparison.Ordinal);
        // Writing differs from reading here: ToJson throws on failure, while FromJson returns
        // null.
        Assert.Throws<InvalidOperationException>(() => JsonData.ToJson(a));
    }

    /// <summary>
    /// The type counts its writes and sorts its list after a read. Sorted results show that the
    /// callback runs once the fields are filled, both for a new object and for an overwrite.
    /// </summary>
    [Fact]
    public void SerializationCallbacks_RunAroundWritingAndReading()
    {
        var value = new SortedAfterRead { values = new() { 3, 1, 2 } };
        var json = JsonData.ToJson(value);
        Assert.Equal(1, value.written);

        Assert.Equal(new[] { 1, 2, 3 }, JsonData.FromJson<SortedAfterRead>(json)!.values);

        var target = new SortedAfterRead();
        Assert.True(JsonData.FromJsonOverwrite("""{"values": [9, 8]}""", target));
        Assert.Equal(new[] { 8, 9 }, target.values);
    }

    /// <summary>
    /// Strict JSON allows none of these, so the reader has to be lenient. The mark is a character
    /// in the string here, not bytes removed by TryDecodeText.
    /// </summary>
    [Fact]
    public void TextWithCommentsTrailingCommasAndAMark_IsRead()
    {
        var r = JsonData.FromJson<SampleRecord>("\uFEFF{ // tuning\n \"level\": 8, /* fast */ \"levels\": [1, 2,], }");
        Assert.Equal(8, r!.level);
        Assert.Equal(new[] { 1, 2 }, r.levels);
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence and needs a following byte from 0x80 to 0xBF, which
    /// 0x28 is not. No bytes at all still decode, to an empty text; turning that down is left to
    /// the parsing step, which reports "empty".
    /// </summary>
    [Fact]
    public void InvalidUtf8Bytes_AreNotText()
    {
        Assert.False(JsonData.TryDecodeText(new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' }, out _));
        Assert.True(JsonData.TryDecodeText(Array.Empty<byte>(), out var empty));
        Assert.Equal(string.Empty, empty);
    }

    /// <summary>
    /// A list at the top is fine when the requested type is a list; the same text is malformed for
    /// SampleRecord. The overload taking a Type hands back an object, hence the cast.
    /// </summary>
    [Fact]
    public void TopLevelListsAndTypesByValue_AreRead()
    {
        Assert.Equal(new[] { 1, 2 }, JsonData.FromJson<List<int>>("[1, 2]"));
        Assert.True(JsonData.TryFromJson("""{"id": "x"}""", typeof(SampleItem), out var item, out _));
        Assert.Equal("x", ((SampleItem)item).id);
    }
}
