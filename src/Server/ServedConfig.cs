using System.Text.Json;

namespace Server;

/// <summary>The check a config.json passes before players get it as config.txt: the game's own.</summary>
internal static class ServedConfig
{
    public static string? Check(string text, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (JsonText.FindBadText(doc.RootElement) is { } bad)
            {
                problem = bad;
                return null;
            }
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the root is " + doc.RootElement.ValueKind + ", not an object";
                return null;
            }
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + e.Message + ")";
            return null;
        }
        // The limits the game applies to a download: a document it would refuse is never served.
        if (Kivo.Config.DynamicDataCheck.FindProblem(text) is { } refused)
        {
            problem = refused;
            return null;
        }
        problem = "";
        return text;
    }
}
