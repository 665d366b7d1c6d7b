/*
 * Creates the materials shared by the road pieces, the props and the catalog. Write sends each one
 * through Make, which saves it as JSON and returns the instance loaded from that file. The fields
 * are null until Write has run, so it must come before anything that builds pieces or configs.
 */
using Engine;

namespace LevelForge;

/// <summary>The materials the road pieces name; written as files first, then loaded so templates refer to them by path.</summary>
sealed class Materials
{
    public const string Folder = "Game/Roads/Materials/";

    public Material Floor = null!, Walls = null!, A = null!, B = null!, EndA = null!, EndB = null!;
    public Material Dark = null!, Glass = null!, White = null!, Trunk = null!, Metal = null!, Hazard = null!, Glow = null!;
    public Material Spark = null!, Confetti = null!;

    public void Write(Forge forge)
    {
        // Entry 1 of the palette gives the colours stored in the files.
        var set = Palette.Themes[1];
        Floor = Make(forge, "RoadFloor", Shader.RoadFloorName, Palette.Rgb(set.Floor), f => f.floats = [new MaterialFloat("_HoleRadius", 0f)]);
        Walls = Make(forge, "RoadWalls", Shader.LitName, Palette.Rgb(set.Walls));
        A = Make(forge, "ObstaclesA", Shader.LitName, Palette.Rgb(set.A));
        B = Make(forge, "ObstaclesB", Shader.LitName, Palette.Rgb(set.B));
        // The level-end pair starts with the obstacle colours but has its own files, so either
        // pair can be changed alone.
        EndA = Make(forge, "LevelEndA", Shader.LitName, Palette.Rgb(set.A));
        EndB = Make(forge, "LevelEndB", Shader.LitName, Palette.Rgb(set.B));
        Dark = Make(forge, "Dark", Shader.LitName, Palette.Dark);
        Glass = Make(forge, "Glass", Shader.LitName, Palette.Glass);
        White = Make(forge, "White", Shader.LitName, Palette.White);
        Trunk = Make(forge, "Trunk", Shader.LitName, Palette.Trunk);
        Metal = Make(forge, "Metal", Shader.LitName, Palette.Metal);
        Hazard = Make(forge, "Hazard", Shader.LitName, Palette.Hazard);
        Glow = Make(forge, "Glow", Shader.UnlitName, Palette.Glow);
        Spark = Make(forge, "Spark", Shader.ParticleName, Palette.White, m => m.mainTexture = Resources.Load<Texture>("Sprites/Game/Sparkle"));
        Confetti = Make(forge, "Confetti", Shader.ParticleName, Palette.White, m => m.mainTexture = Resources.Load<Texture>("Sprites/Game/Confetti_0"));
    }

    /// <summary>
    /// The extra step runs before the file is written; a texture or float set on the material later
    /// would not reach the JSON. Returning the loaded material instead of the local one lets
    /// templates refer to it by path, and a failed load stops the run.
    /// </summary>
    static Material Make(Forge forge, string name, string shader, Color color, Action<Material>? extra = null)
    {
        var m = new Material(shader, color) { Name = name };
        extra?.Invoke(m);
        forge.WriteText(Folder + name + ".json", MaterialFile.ToJson(m));
        return Resources.Load<Material>(Folder + name) ?? throw new InvalidOperationException("material " + name + " did not load back");
    }
}
