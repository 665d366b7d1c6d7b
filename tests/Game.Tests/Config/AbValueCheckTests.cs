/*
 * Checks two gates that configuration values pass before the game uses them: AbValueCheck for a
 * single A/B field given as text, and KivoConfig.SetData for a whole document. A null from
 * FindProblem means the value is usable, and any other result is the reason for refusing it. One
 * test holds the A/B speed limits equal to those of DynamicDataCheck, and the last ones feed in
 * broken UTF-16, which must neither raise nor leave an unplayable configuration behind.
 */
using System.Text.Json.Nodes;
using Engine;
using Kivo.Config;
using Vardek;

namespace Game.Tests.Config;

public class AbValueCheckTests : GameFixture
{
    /// <summary>
    /// Speed runs from 1 to 15 with both ends allowed; outer spaces and exponents are read, so
    /// "1e1" counts as 10, while a decimal comma is refused. The level mode must be the whole
    /// number 0 or 1, so "1.0" fails. A group may be negative but must fit an int: 2147483648 is
    /// one too many. Unknown field names pass with whatever value they carry.
    /// </summary>
    public static TheoryData<string, string, bool> Values => new()
    {
        { AbValueCheck.Speed, "7.5", true },
        { AbValueCheck.Speed, " 5 ", true },
        { AbValueCheck.Speed, "1", true },
        { AbValueCheck.Speed, "15", true },
        { AbValueCheck.Speed, "1e1", true },
        { AbValueCheck.Speed, "NaN", false },
        { AbValueCheck.Speed, "Infinity", false },
        { AbValueCheck.Speed, "-Infinity", false },
        { AbValueCheck.Speed, "∞", false },
        { AbValueCheck.Speed, "0", false },
        { AbValueCheck.Speed, "-5", false },
        { AbValueCheck.Speed, "0.0001", false },
        { AbValueCheck.Speed, "50", false },
        { AbValueCheck.Speed, "1e30", false },
        { AbValueCheck.Speed, "1e400", false },
        { AbValueCheck.Speed, "fast", false },
        { AbValueCheck.Speed, "7,5", false },
        { AbValueCheck.Speed, "", false },
        { AbValueCheck.LevelMode, "0", true },
        { AbValueCheck.LevelMode, "1", true },
        { AbValueCheck.LevelMode, "2", false },
        { AbValueCheck.LevelMode, "-1", false },
        { AbValueCheck.LevelMode, "1.0", false },
        { AbValueCheck.LevelMode, "99999999999", false },
        { AbValueCheck.Group, "3", true },
        { AbValueCheck.Group, "-2", true },
        { AbValueCheck.Group, "2147483648", false },
        { AbValueCheck.Group, "1,5", false },
        { "a field the game does not read", "anything", true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void FindProblem_AcceptsOnlyPlayableValues(string field, string value, bool usable)
    {
        var problem = AbValueCheck.FindProblem(field, value);
        Assert.True(usable == (problem == null), $"{field}={value}: {problem}");
    }

    [Fact]
    public void ConfigurationCheck_RefusesTheSameSpeedsAsTheAbCheck()
    {
        // Both ends of the range, a value inside it and one just beyond each end.
        foreach (var speed in new[] { 0.5f, 1f, 7.5f, 15f, 16f })
        {
            // A round trip through JSON gives a separate copy, so the live configuration keeps its
            // speed.
            var data = JsonData.FromJson<DynamicData>(JsonData.ToJson(KivoConfig.DynamicData))!;
            data.gameplay[0].moveSpeed = speed;
            var config = DynamicDataCheck.FindProblem(JsonData.ToJson(data));
            // In a culture with a decimal comma, 7.5 would become "7,5", which the A/B check
            // refuses.
            var ab = AbValueCheck.FindProblem(AbValueCheck.Speed, speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(ab == null, config == null);
        }
    }

    public static TheoryData<string> Surrogates => new()
    {
        // a lone high surrogate in a string value
        """{"update":{"mode":0},"socials":{},"advertises":[{"crossVideos":[{"name":"\ud800","url":"http://127.0.0.1/v.mp4","link":""}]}]}""",
        // a lone low surrogate in a key
        """{"update":{"mode":0},"\udc00gameplay":[]}""",
        // a reversed pair, and a high surrogate cut off at the end
        """{"update":{"mode":0},"socials":{"\udc00\ud800":1}, "x":"\ud83d""",
        "{\"update\":{\"mode\":0},\"name\":\"\ud83d\"}",
        "{\"\udfff\":\"\ud800\"}",
    };

    [Theory]
    [MemberData(nameof(Surrogates))]
    public void SetData_NeverRaises_OnTextsThatAreNotValidUtf16(string text)
    {
        var before = KivoConfig.Gameplay.moveSpeed;
        // Either answer is allowed. A refusal must leave the speed as it was, and an accepted text
        // must survive being saved and loaded.
        var accepted = KivoConfig.SetData(text);
        if (!accepted) Assert.Equal(before, KivoConfig.Gameplay.moveSpeed);
        else Restart(); // whatever was taken in is saved and read back
        Assert.True(KivoConfig.Gameplay.moveSpeed > 0f);
    }

    [Fact]
    public void SetData_WithAFullDocumentHoldingALoneSurrogate_SavesAndReadsItBack()
    {
        var node = JsonNode.Parse(JsonData.ToJson(KivoConfig.DynamicData))!;
        node["advertises"]![0]!["crossVideos"] = JsonNode.Parse("""[{"name":"SpaceXRace","url":"http://127.0.0.1:5080/videos/a.mp4","link":""}]""");
        // The escape goes in after serialising, as plain text, so the JSON writer never has to
        // handle a lone surrogate.
        var text = node.ToJsonString().Replace("SpaceXRace", "Space\\ud800Race", StringComparison.Ordinal);
        Assert.Contains("\\ud800", text);
        using var log = Log.Capture();
        // The document is complete apart from the surrogate, so the refusal and its warning come
        // from that alone.
        Assert.False(KivoConfig.SetData(text));
        Assert.True(log.Contains(LogLevel.Warning, "UTF-16"));
        Restart();
        Assert.Null(DynamicDataCheck.FindProblem(JsonData.ToJson(KivoConfig.DynamicData)));
    }
}
