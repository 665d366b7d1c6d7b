/*
 * Follows a speed and a level mode through the configuration's layers. Download builds a server
 * answer from the built-in data, SetData and SetAbValues feed the layers, and the tests compare
 * the merged values in KivoConfig with each layer and with the text in PlayerPrefsEx. Restart then
 * shows which layers were stored and which lived only for the run.
 */
using System.Text.Json.Nodes;
using Engine;
using Kivo.Config;
using Vardek;

namespace Game.Tests.Config;

/// <summary>
/// The configuration's layers (built-in, saved download, fresh download, A/B values) are kept apart and merged into
/// the data in use: an A/B value is played, survives a restart as its own layer, and never reaches the saved download.
/// </summary>
public class ConfigLayersTests : GameFixture
{
    const float DownloadedSpeed = 5f, AbSpeed = 9f;

    /// <summary>
    /// Each variant gets the same speed and Manual mode, so the result doesn't depend on which
    /// variant is picked. Manual also sets the download apart from the Auto that the A/B values
    /// bring.
    /// </summary>
    static string Download(float speed)
    {
        var node = JsonNode.Parse(JsonData.ToJson(KivoConfig.BuiltIn))!;
        foreach (var variant in node["gameplay"]!.AsArray()) variant!["moveSpeed"] = speed;
        foreach (var variant in node["difficulty"]!.AsArray()) variant!["levelMode"] = (int)Difficulty.Mode.Manual;
        return node.ToJsonString();
    }

    /// <summary>
    /// Reads the stored text itself rather than KivoConfig's view of it, so an A/B value leaking
    /// into the saved download would show. Null means nothing was saved.
    /// </summary>
    static float? SavedDownloadSpeed()
    {
        var saved = PlayerPrefsEx.GetString(KivoConfig.SavedDataKey, "");
        return saved.Length == 0 ? null : JsonData.FromJson<DynamicData>(saved)!.gameplay[KivoConfig.VariantIndex(KivoConfig.Group, 1)].moveSpeed;
    }

    public static TheoryData<string, bool, float, float?> Orders => new()
    {
        // what arrives in which order, whether a download came, the speed played, the speed the saved download holds
        { "A/B values over the built-in data", false, AbSpeed, null },
        { "a download, then the A/B values", true, AbSpeed, DownloadedSpeed },
        { "the A/B values, then a download", true, AbSpeed, DownloadedSpeed },
    };

    /// <summary>
    /// The order text steers the test: starting with "a download" sends it before the A/B values,
    /// ending with "a download" sends it after, and the first row matches neither, so no download
    /// comes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void AbValues_ArePlayed_NowAndAfterARestart_AndNeverSavedIntoTheDownload(string order, bool downloaded, float played, float? saved)
    {
        // Noted before any layer is applied, to prove later that merging did not write into the
        // built-in data.
        var builtInSpeed = KivoConfig.BuiltIn.gameplay[0].moveSpeed;
        Assert.NotEqual(AbSpeed, builtInSpeed);
        if (order.StartsWith("a download", StringComparison.Ordinal)) Assert.True(KivoConfig.SetData(Download(DownloadedSpeed)));
        KivoConfig.SetAbValues(AbSpeed, Difficulty.Mode.Auto);
        if (order.EndsWith("a download", StringComparison.Ordinal)) Assert.True(KivoConfig.SetData(Download(DownloadedSpeed)));

        Assert.Equal((played, Difficulty.Mode.Auto), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Difficulty.levelMode));
        Assert.Equal(saved, SavedDownloadSpeed());
        Assert.Equal(downloaded ? DownloadedSpeed : null, KivoConfig.FreshDownload?.gameplay[0].moveSpeed);
        Assert.Equal(builtInSpeed, KivoConfig.BuiltIn.gameplay[0].moveSpeed);

        Restart();
        Assert.Equal((played, Difficulty.Mode.Auto), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Difficulty.levelMode));
        Assert.Equal(saved, KivoConfig.SavedDownload?.gameplay[0].moveSpeed);
        Assert.Equal(saved, SavedDownloadSpeed());
        // The fresh download belongs to the run that received it; after a restart the same data is
        // found only as SavedDownload.
        Assert.Null(KivoConfig.FreshDownload);
    }

    [Fact]
    public void AFieldWithoutAbValue_KeepsTheDownloadsValue_AndALaterAbValueOnlyAddsToTheLayer()
    {
        Assert.True(KivoConfig.SetData(Download(DownloadedSpeed)));
        // Null means no A/B value for that field, so the downloaded speed of 5 stays. The second
        // call passes null for the mode and must keep the earlier Auto while the speed becomes 9.
        KivoConfig.SetAbValues(null, Difficulty.Mode.Auto);
        Assert.Equal((DownloadedSpeed, Difficulty.Mode.Auto), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Difficulty.levelMode));
        KivoConfig.SetAbValues(AbSpeed, null);
        Assert.Equal((AbSpeed, Difficulty.Mode.Auto), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Difficulty.levelMode));
        Assert.Equal(DownloadedSpeed, SavedDownloadSpeed());
    }

    /// <summary>
    /// One row fails as JSON, the others parse but carry a value outside what is accepted: a speed
    /// of 50, a speed given as the text "NaN", and a level mode of 7.
    /// </summary>
    public static TheoryData<string, string> StoredAbValues => new()
    {
        { "not JSON", "fast" },
        { "an unplayable speed", """{"speed":50}""" },
        { "a speed that is no number", """{"speed":"NaN"}""" },
        { "an unknown level mode", """{"levelMode":7}""" },
    };

    [Theory]
    [MemberData(nameof(StoredAbValues))]
    public void StoredAbValuesThatFailTheChecks_AreRefusedAtStart_AndTheDownloadIsPlayed(string why, string stored)
    {
        Assert.True(KivoConfig.SetData(Download(DownloadedSpeed)));
        // Written straight to storage, past SetAbValues, so the checks made when stored values are
        // loaded are the ones under test.
        PlayerPrefsEx.SetString(KivoConfig.AbValuesKey, stored);
        Restart();
        // Capture has to begin before the next line, whose first read of the configuration after
        // the restart is expected to bring the warning.
        using var log = Log.Capture();
        Assert.Equal((DownloadedSpeed, Difficulty.Mode.Manual), (KivoConfig.Gameplay.moveSpeed, KivoConfig.Difficulty.levelMode));
        Assert.True(log.Contains(LogLevel.Warning, "A/B values"), why);
    }
}
