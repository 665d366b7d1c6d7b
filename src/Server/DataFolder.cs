/*
 * Resolves the paths of the server's files under one root and puts the first files in place. The
 * constructor only computes paths; Prepare touches the disk, creating folders and seeding the
 * configuration and the A/B table when they are missing. SeedConfig copies one object out of the
 * game's configuration, and leaves config.json absent when it can't. ConfigPathFor picks the
 * configuration that a game version reads.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>The server's files: config.json, ab.json, settings.json, events/ and videos/.</summary>
internal sealed class DataFolder
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public DataFolder(string root)
    {
        // A relative root is resolved against the working directory once, here, so a later change
        // of that directory moves none of the paths.
        Root = Path.GetFullPath(root);
        ConfigPath = Path.Combine(Root, "config.json");
        AbTablePath = Path.Combine(Root, "ab.json");
        SettingsPath = Path.Combine(Root, "settings.json");
        RolloutPath = Path.Combine(Root, "rollout.json");
        EventsFolder = Path.Combine(Root, "events");
        VideosFolder = Path.Combine(Root, "videos");
    }

    public string Root { get; }
    public string ConfigPath { get; }
    public string AbTablePath { get; }
    public string SettingsPath { get; }
    /// <summary>A change of config.json served to a share of the players first (see Dashboard.ConfigRollout).</summary>
    public string RolloutPath { get; }
    /// <summary>Where --export-events writes its JSON-lines files.</summary>
    public string EventsFolder { get; }
    public string VideosFolder { get; }

    /// <summary>A configuration kept for one game version wins over the shared config.json.</summary>
    public string ConfigPathFor(string version)
    {
        // Version "1.2" looks for config.1.2.json. The disk is checked on each call, so adding or
        // removing that file counts from the next call; the shared path is returned even when no
        // file is there.
        var versioned = Path.Combine(Root, "config." + version + ".json");
        return File.Exists(versioned) ? versioned : ConfigPath;
    }

    /// <summary>Creates the folders and seeds the files that are missing. Never overwrites what is there.</summary>
    public void Prepare(string seedConfigPath, ILogger log)
    {
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(VideosFolder);
        if (!File.Exists(ConfigPath)) SeedConfig(seedConfigPath, log);
        if (!File.Exists(AbTablePath))
        {
            File.WriteAllText(AbTablePath, AbGroups.DefaultTableJson);
            log.LogInformation("Wrote the default A/B table to {Path}", AbTablePath);
        }
    }

    void SeedConfig(string seedConfigPath, ILogger log)
    {
        JsonNode? dynamicData;
        try
        {
            var asset = JsonNode.Parse(File.ReadAllText(seedConfigPath));
            dynamicData = asset?["fields"]?["dynamicData"];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A failed seed is logged, not thrown, so Prepare goes on to the A/B table, and its
            // next run tries the seed again.
            log.LogWarning("No config.json and the game's configuration {Seed} cannot be read ({Reason}): config.txt answers 404 until one is put in {Folder}",
                seedConfigPath, e.Message, Root);
            return;
        }
        // Covers null too, which the ?. chain gives when fields or dynamicData is absent.
        if (dynamicData is not JsonObject)
        {
            log.LogWarning("No config.json and {Seed} holds no fields.dynamicData object: config.txt answers 404 until one is put in {Folder}",
                seedConfigPath, Root);
            return;
        }
        File.WriteAllText(ConfigPath, dynamicData.ToJsonString(Indented));
        log.LogInformation("Seeded {Config} from the game's configuration {Seed}", ConfigPath, seedConfigPath);
    }
}
