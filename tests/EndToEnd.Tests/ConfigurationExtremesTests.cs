/*
 * Plays a bot's run on configurations that each have one value at an edge of its permitted range,
 * and fails if the log shows an error or an exception. Edges gives the section and a "field=value"
 * text; the test turns the value into JSON and Edited plants it in a copy of the built-in
 * configuration. That copy must pass DynamicDataCheck before a HeadlessGame is started on it.
 */
using System.Text.Json.Nodes;
using Bots;
using Engine;
using Kivo.Config;

namespace EndToEnd.Tests;

/// <summary>
/// A configuration the shared check lets through is played: at each edge of a field's range a bot's run goes on
/// without one exception, and the hole stays a size the player can see.
/// </summary>
public sealed class ConfigurationExtremesTests
{
    static string Edited(string section, string field, JsonNode value)
    {
        JsonNode node;
        // This game lives just long enough for the built-in configuration to be loaded and
        // serialised; it is gone before the one under test starts.
        using (new HeadlessGame(seed: 1)) node = JsonNode.Parse(JsonData.ToJson(KivoConfig.DynamicData))!;
        // Changes the first entry of the section and leaves any others as they are.
        node[section]![0]![field] = value;
        return node.ToJsonString();
    }

    static JsonNode Vector(float x, float y, float z) => new JsonObject { ["x"] = x, ["y"] = y, ["z"] = z };

    /// <summary>
    /// The words max, -max and far stand for vectors, which the test builds; other values are read
    /// as plain numbers.
    /// </summary>
    public static TheoryData<string, string, string> Edges => new()
    {
        { "the widest hole", "gameplay", "holeRadius=" + DynamicDataCheck.MaxHoleRadius },
        { "the narrowest hole", "gameplay", "holeRadius=" + DynamicDataCheck.MinHoleRadius },
        { "the widest combo hole", "gameplay", "holeComboRadius=" + DynamicDataCheck.MaxHoleRadius },
        { "the strongest pull", "gameplay", "holeForce=max" },
        { "the strongest push", "gameplay", "holeForce=-max" },
        { "the quickest steering", "gameplay", "holeMoveFactor=" + DynamicDataCheck.MaxHoleMoveFactor },
        { "the farthest camera", "gameplay", "cameraPosition=far" },
        { "the fastest run", "gameplay", "moveSpeed=" + AbValueCheck.MaxMoveSpeed },
        { "the longest combo", "combo", "duration=" + DynamicDataCheck.MaxComboSeconds },
        { "the quickest combo drain", "combo", "decreaseSpeed=" + DynamicDataCheck.MaxComboRate },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void RunAtTheEdgeOfARange_ThrowsNothing(string why, string section, string change)
    {
        // Splits at the first equals sign: "holeForce=-max" becomes "holeForce" and "-max".
        var (field, text) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        JsonNode value = text switch
        {
            "max" => Vector(DynamicDataCheck.MaxHoleForce, DynamicDataCheck.MaxHoleForce, DynamicDataCheck.MaxHoleForce),
            "-max" => Vector(-DynamicDataCheck.MaxHoleForce, -DynamicDataCheck.MaxHoleForce, -DynamicDataCheck.MaxHoleForce),
            "far" => Vector(DynamicDataCheck.MaxCameraDistance, DynamicDataCheck.MaxCameraDistance, -DynamicDataCheck.MaxCameraDistance),
            _ => JsonValue.Create(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)),
        };
        var config = Edited(section, field, value);
        // The premise of the test: a value the check refused would not reach a player, and the run
        // would prove nothing.
        Assert.Null(DynamicDataCheck.FindProblem(config));

        // Opened before the game, so that messages from its boot are captured too.
        using var log = Log.Capture();
        using var game = new HeadlessGame(seed: 3, config);
        Assert.True(game.BootReturning(level: 6), why);
        Assert.True(game.StartRun(), why);
        HeadlessGame.PlayRun(game.Host, new SteeringBot(game.Host, BotSkill.Casual, 11), seconds: 20f);
        // Goes on for 120 steps without the bot, so that what follows the end of its play is
        // covered as well.
        game.Host.Step(120);

        // An exception that is caught and logged would not fail the test by itself, so the log is
        // searched for errors and, at any level, for the word "Exception".
        var thrown = log.Entries.Where(e => e.Level == LogLevel.Error || e.Message.Contains("Exception", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(thrown.Count == 0, why + ": " + string.Join("\n", thrown.Take(3)));
    }
}
