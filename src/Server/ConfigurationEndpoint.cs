using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>GET /{version}/config.txt?{ticks}: the game's dynamic configuration as text.</summary>
internal sealed class ConfigurationEndpoint
{
    readonly DataFolder _data;
    readonly ResponseSettings _settings;
    readonly ILogger _log;
    readonly TimeProvider _clock;
    readonly ConcurrentDictionary<string, CheckedFile<string>> _files = new(StringComparer.Ordinal);

    public ConfigurationEndpoint(DataFolder data, ResponseSettings settings, TimeProvider clock, ILogger log)
    {
        _data = data;
        _settings = settings;
        _clock = clock;
        _log = log;
    }

    /// <summary>The text a rollout gives this device instead of config.json, or null (set by the dashboard).</summary>
    public Func<string?, string?>? RolloutText { get; set; }

    public async Task<IResult> HandleAsync(HttpContext context, string version)
    {
        var aborted = context.RequestAborted;
        // The game adds the tick count so no cache answers; say the same to anything in between.
        context.Response.Headers.CacheControl = "no-store";
        if (!InputRules.IsVersion(version))
            return Results.Text("The version must be digits.", statusCode: StatusCodes.Status400BadRequest);

        var answers = _settings.Current();
        if (answers.ConfigDelayMs > 0) await Task.Delay(TimeSpan.FromMilliseconds(answers.ConfigDelayMs), _clock, aborted).ConfigureAwait(false);
        if (answers.FailConfig)
        {
            _log.LogInformation("config.txt for version {Version} answered 503 as set (fail-config)", version);
            return Results.Text("The configuration is unavailable.", statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        var path = _data.ConfigPathFor(version);
        // A version's own file is not part of a rollout of the shared one.
        if (path == _data.ConfigPath && RolloutText?.Invoke(context.Request.Headers[EventBatchReader.DeviceHeader].ToString()) is { } rolledOut)
            return Results.Text(rolledOut, "text/plain; charset=utf-8");
        var file = _files.GetOrAdd(path, p => new CheckedFile<string>(p, ServedConfig.Check, _log));
        var text = file.Current();
        if (text == null)
        {
            return File.Exists(file.Path)
                ? Results.Text("The configuration is broken.", statusCode: StatusCodes.Status500InternalServerError)
                : Results.Text("No configuration.", statusCode: StatusCodes.Status404NotFound);
        }
        return Results.Text(text, "text/plain; charset=utf-8");
    }
}
