using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>GET /{version}/config.txt?{ticks}: the game's dynamic configuration as text.</summary>
internal sealed class ConfigurationEndpoint
{
    readonly DataFolder _data;
    readonly ResponseSettings _settings;
    readonly ILogger _log;

    public ConfigurationEndpoint(DataFolder data, ResponseSettings settings, ILogger log)
    {
        _data = data;
        _settings = settings;
        _log = log;
    }

    public async Task<IResult> HandleAsync(HttpContext context, string version)
    {
        var aborted = context.RequestAborted;
        // The game adds the tick count so no cache answers; say the same to anything in between.
        context.Response.Headers.CacheControl = "no-store";
        if (!InputRules.IsVersion(version))
            return Results.Text("The version must be digits.", statusCode: StatusCodes.Status400BadRequest);

        var answers = _settings.Current();
        if (answers.ConfigDelayMs > 0) await Task.Delay(answers.ConfigDelayMs, aborted).ConfigureAwait(false);
        if (answers.FailConfig)
        {
            _log.LogInformation("config.txt for version {Version} answered 503 as set (fail-config)", version);
            return Results.Text("The configuration is unavailable.", statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        var path = _data.ConfigPathFor(version);
        string text;
        try
        {
            text = await File.ReadAllTextAsync(path, aborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            _log.LogWarning("config.txt for version {Version} asked, but {Path} is missing", version, path);
            return Results.Text("No configuration.", statusCode: StatusCodes.Status404NotFound);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Cannot read {Path}: {Reason}", path, e.Message);
            return Results.Text("The configuration cannot be read.", statusCode: StatusCodes.Status500InternalServerError);
        }

        // A broken file must never reach the players as if it were a configuration.
        if (!IsJsonObject(text, out var problem))
        {
            _log.LogError("{Path} is not a JSON object ({Problem}); config.txt answers 500 until it is mended", path, problem);
            return Results.Text("The configuration is broken.", statusCode: StatusCodes.Status500InternalServerError);
        }
        return Results.Text(text, "text/plain; charset=utf-8");
    }

    static bool IsJsonObject(string text, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            problem = doc.RootElement.ValueKind == JsonValueKind.Object ? "" : "the root is " + doc.RootElement.ValueKind;
            return problem.Length == 0;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }
}
