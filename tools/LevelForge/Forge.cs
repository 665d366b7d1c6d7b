/*
 * Regenerates the road content under one resources root. The constructor points the engine's
 * global resource root there, and Run then empties the owned folders, writes the materials and
 * builds each piece under a shared holder. Save turns each piece into JSON and destroys it, and
 * Configs finishes the run with the same Materials instance. Save and Configs both write through
 * WriteText, which keeps the count in Written.
 */
using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace LevelForge;

/// <summary>Writes every road piece, digit, material, colour set, hand-made level and the catalog asset.</summary>
sealed class Forge
{
    /// <summary>Segment templates per difficulty folder, by theme.</summary>
    public static readonly int[] VariantsPerTheme = [4, 5];

    // Folders this tool owns: emptied first, so a removed piece does not linger.
    static readonly string[] OwnedFolders = ["Game/Roads", "Game/Levels"];

    readonly SceneObject _holder;

    public Forge(string resourcesRoot)
    {
        ResourcesRoot = Path.GetFullPath(resourcesRoot);
        Resources.Root = ResourcesRoot;
        // Built under an inactive holder: the pieces keep their own active flag but run no callbacks while built.
        _holder = new SceneObject("Forge");
        _holder.SetActive(false);
    }

    public string ResourcesRoot { get; }
    public int Written { get; private set; }

    public void Run()
    {
        foreach (var folder in OwnedFolders)
        {
            var full = Path.Combine(ResourcesRoot, folder);
            // Recursive: anything placed in these folders by hand is lost as well.
            if (Directory.Exists(full)) Directory.Delete(full, true);
        }
        var materials = new Materials();
        materials.Write(this);
        var props = new Props(materials, this);
        var pieces = new Pieces(materials, props);
        var segments = new Segments(pieces, props);

        for (var theme = 0; theme <= 1; theme++)
        {
            var folder = KivoFactory.Roads.ThemeFolder(theme);
            Save(folder + "Start", pieces.Start(_holder.Transform, theme));
            Save(folder + "End", pieces.End(_holder.Transform, theme));
            Save(folder + "NumberSegment", pieces.NumberSegment(_holder.Transform, theme));
            for (var digit = 0; digit <= 9; digit++)
                Save(folder + "Numbers/" + Invariant(digit), pieces.Digit(_holder.Transform, digit));
            // Both difficulty bounds are included. Theme 0 gets Segment_0 to Segment_3 per
            // difficulty and theme 1 gets Segment_0 to Segment_4; a further theme needs its own
            // VariantsPerTheme entry, or the index throws.
            for (var d = LevelSegments.MinDifficulty; d <= LevelSegments.MaxDifficulty; d++)
                for (var v = 0; v < VariantsPerTheme[theme]; v++)
                    Save(KivoFactory.Roads.DifficultyFolder(theme, d) + "Segment_" + Invariant(v), segments.Build(_holder.Transform, theme, d, v));
        }
        Configs.Write(this, materials);
    }

    public static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing clip leaves a note on stderr and returns null without stopping the run; Configs
    /// skips it among the contact sounds.
    /// </summary>
    public AudioClip? Sound(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        if (clip == null) System.Console.Error.WriteLine($"note: sound {path} is missing");
        return clip;
    }

    void Save(string resourcePath, SceneObject root)
    {
        WriteText(resourcePath + ".json", Template.ToJson(root));
        // Only after serialising: the root is unusable from here on.
        EngineObject.DestroyImmediate(root);
    }

    /// <summary>
    /// Takes a path with its extension and overwrites an existing file; a final newline is added
    /// only if absent.
    /// </summary>
    public void WriteText(string relativePath, string text)
    {
        var full = Path.Combine(ResourcesRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.EndsWith('\n') ? text : text + "\n");
        Written++;
    }
}
