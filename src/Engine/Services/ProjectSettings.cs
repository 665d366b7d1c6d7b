using System.Text.Json;

namespace Engine;

/// <summary>
/// Product identity, the 32 physics layer names and the layer collision matrix, read from
/// content/ProjectSettings.json. A missing or broken file is logged and the built-in values
/// (the same as the shipped file) are used.
/// </summary>
/// <remarks>
/// The built-in matrix: Swallowed (12) collides with nothing, so a swallowed obstacle falls through
/// the road; Obstacle meets Obstacle, Hero, Default and Gem; Hole (a trigger) meets Obstacle and Gem
/// only, never the road it lies on; Hero meets Default and Obstacle; Gem meets Default, Hole and
/// Obstacle; Default, TransparentFX, Ignore Raycast and Water meet each other; UI meets only UI;
/// unnamed layers meet nothing.
/// </remarks>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;
    public const string FileName = "ProjectSettings.json";

    readonly string[] _layerNames = new string[LayerCount];
    readonly int[] _collisionMasks = new int[LayerCount];

    public string ProductName { get; private set; } = "Pothole Rush";
    public string Version { get; private set; } = "1.0.0";
    public string Identifier { get; private set; } = "com.kivo.potholerush";

    /// <summary>The store page address; the package identifier is appended to it.</summary>
    public string StoreAddress { get; private set; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>Store page of this game.</summary>
    public string StorePage => StoreAddress + Identifier;

    ProjectSettings()
    {
        Array.Fill(_layerNames, string.Empty);
    }

    /// <summary>The settings of the current game, loaded from the content folder on its first use.</summary>
    public static ProjectSettings Current
    {
        get
        {
            var engine = EngineRuntime.Current.Engine;
            return engine.Settings ??= Load(DefaultPath);
        }
        set => EngineRuntime.Current.Engine.Settings = value;
    }

    /// <summary>Where <see cref="Current"/> is read from.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values built into the engine.</summary>
    public static ProjectSettings CreateDefault()
    {
        var s = new ProjectSettings();
        string[] names = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "", "Hero", "Hole", "Obstacle", "Swallowed", "Gem" };
        for (int i = 0; i < names.Length; i++) s._layerNames[i] = names[i];
        string[][] pairs =
        {
            new[] { "Default", "Default" }, new[] { "Default", "TransparentFX" }, new[] { "Default", "Ignore Raycast" }, new[] { "Default", "Water" },
            new[] { "TransparentFX", "TransparentFX" }, new[] { "TransparentFX", "Ignore Raycast" }, new[] { "TransparentFX", "Water" },
            new[] { "Ignore Raycast", "Ignore Raycast" }, new[] { "Ignore Raycast", "Water" }, new[] { "Water", "Water" },
            new[] { "UI", "UI" },
            new[] { "Hero", "Default" }, new[] { "Hero", "Obstacle" },
            new[] { "Hole", "Obstacle" }, new[] { "Hole", "Gem" },
            new[] { "Obstacle", "Obstacle" }, new[] { "Obstacle", "Default" }, new[] { "Obstacle", "Gem" },
            new[] { "Gem", "Default" },
        };
        foreach (var p in pairs) s.SetCollision(s.NameToLayer(p[0]), s.NameToLayer(p[1]), true);
        return s;
    }

    /// <summary>Reads a settings file; never fails: problems are logged and the built-in values fill in.</summary>
    public static ProjectSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("Project settings not found at " + path + "; using the built-in settings");
            return CreateDefault();
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("Project settings at " + path + " can't be read (" + e.Message + "); using the built-in settings");
            return CreateDefault();
        }
    }

    /// <summary>Parses settings JSON; members that are absent keep the built-in values. Throws on malformed text.</summary>
    public static ProjectSettings Parse(string json)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = JsonDocument.Parse(json, options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var s = CreateDefault();
        if (root.TryGetProperty("productName", out var e)) s.ProductName = Text(e);
        if (root.TryGetProperty("version", out e)) s.Version = Text(e);
        if (root.TryGetProperty("identifier", out e)) s.Identifier = Text(e);
        if (root.TryGetProperty("storeAddress", out e)) s.StoreAddress = Text(e);
        if (root.TryGetProperty("layers", out e))
        {
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException("\"layers\" is not a list");
            Array.Fill(s._layerNames, string.Empty);
            int i = 0;
            foreach (var name in e.EnumerateArray())
            {
                if (i == LayerCount) { Log.Warning("Project settings list more than 32 layers; the rest are ignored"); break; }
                s._layerNames[i++] = Text(name);
            }
        }
        if (root.TryGetProperty("collisions", out e))
        {
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException("\"collisions\" is not a list");
            Array.Clear(s._collisionMasks);
            foreach (var pair in e.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw new FormatException("a collision entry is not a pair of layers");
                int a = s.LayerOf(pair[0]), b = s.LayerOf(pair[1]);
                if (a < 0 || b < 0) { Log.Warning("Project settings: unknown layer in collision pair " + pair.GetRawText()); continue; }
                s.SetCollision(a, b, true);
            }
        }
        return s;
    }

    /// <summary>The layer's name, or the empty string for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => (uint)layer < LayerCount ? _layerNames[layer] : string.Empty;

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_layerNames, name);
    }

    public bool GetCollision(int layerA, int layerB)
    {
        Check(layerA); Check(layerB);
        return (_collisionMasks[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>Sets whether two layers collide (both ways).</summary>
    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA); Check(layerB);
        if (collide)
        {
            _collisionMasks[layerA] |= 1 << layerB;
            _collisionMasks[layerB] |= 1 << layerA;
        }
        else
        {
            _collisionMasks[layerA] &= ~(1 << layerB);
            _collisionMasks[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>Bit i set when the layer collides with layer i.</summary>
    public LayerMask CollisionMask(int layer)
    {
        Check(layer);
        return _collisionMasks[layer];
    }

    int LayerOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetInt32(out var i) && (uint)i < LayerCount => i,
        JsonValueKind.String => NameToLayer(e.GetString()!),
        _ => -1,
    };

    static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("expected a text, found " + e.ValueKind);

    static void Check(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }
}
