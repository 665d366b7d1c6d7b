using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace LevelForge;

/// <summary>Colour sets, the hand-made first levels and the catalog asset with its sounds and road materials.</summary>
static class Configs
{
    /// <summary>
    /// (difficulty, index) pairs of levels 1 to 7, 22 and 30 (rank 0 is a placeholder no level number reaches; an empty
    /// list leaves the level to the difficulty curves); a gem-rush level number skips its list. Chosen over balance
    /// runs: steered they are won, a hole left where it is loses them.
    /// </summary>
    static readonly (int D, int I)[][] HandMade =
    [
        [],
        [(1, 0), (1, 1)],
        [(1, 2), (1, 3), (1, 4)],
        [(1, 1), (2, 0), (2, 2)],
        [(2, 1), (1, 0), (2, 3), (2, 4)],
        [(1, 2), (2, 0), (2, 1), (3, 0)],
        [(2, 2), (2, 0), (2, 3), (3, 1)],
        [(2, 3), (3, 1), (3, 3), (2, 0), (3, 4)],
        [], [], [], [], [], [], [], [], [], [], [], [], [], [],
        // 22 and 30: the curve's draw gave a still hole full combos just as each fence came
        [(1, 2), (1, 1), (2, 1), (2, 0), (2, 3), (3, 3), (3, 0), (3, 1)],
        [], [], [], [], [], [], [],
        [(1, 0), (1, 2), (2, 3), (2, 2), (2, 4), (2, 0), (3, 1), (3, 3), (3, 4)],
    ];

    public static void Write(Forge forge, Materials materials)
    {
        // The position in Palette.Themes becomes the number in the file name, so reordering the
        // table moves colours between Theme_N files.
        for (var i = 0; i < Palette.Themes.Length; i++)
        {
            var set = Palette.Themes[i];
            var theme = new ThemeConfig
            {
                Name = "Theme_" + i,
                uiColor = Palette.Rgb(set.Ui),
                floorColor = Palette.Rgb(set.Floor),
                wallColor = Palette.Rgb(set.Walls),
                obstaclesColorA = Palette.Rgb(set.A),
                obstaclesColorB = Palette.Rgb(set.B),
                skyColor = Palette.Rgb(set.Sky),
            };
            forge.WriteText(KivoFactory.Levels.Themes.Folder + "Theme_" + Forge.Invariant(i) + ".json", ConfigAsset.ToJson(theme));
        }

        for (var level = 0; level < HandMade.Length; level++)
        {
            var config = new LevelConfig { Name = "Level_" + level };
            // Each pair becomes one segment, in list order: level 1 gets (1, 0) then (1, 1), while
            // level 0 is written with no segments at all.
            foreach (var (d, i) in HandMade[level]) config.segments.Add(new Vector2Int(d, i));
            forge.WriteText(KivoFactory.Levels.Configs.Folder + "Level_" + Forge.Invariant(level) + ".json", ConfigAsset.ToJson(config));
        }

        var factory = new KivoFactory { Name = "KivoFactory" };
        var s = factory.soundEffects;
        s.buttonClick = forge.Sound("Sounds/Click");
        s.start = forge.Sound("Sounds/Start");
        s.win = forge.Sound("Sounds/Win");
        s.lose = forge.Sound("Sounds/Lose");
        s.combo = forge.Sound("Sounds/Combo");
        s.unlockHero = forge.Sound("Sounds/Unlock");
        s.unlockHole = forge.Sound("Sounds/Unlock");
        s.unlockChest = forge.Sound("Sounds/Chest");
        s.gem = forge.Sound("Sounds/Gem");
        // A missing contact sound is skipped, so the list holds no nulls and may be shorter than
        // three. The single fields above simply stay null when their sound is missing.
        foreach (var contact in new[] { "Sounds/Contact", "Sounds/Contact_1", "Sounds/Contact_2" })
            if (forge.Sound(contact) is { } clip) s.contacts.Add(clip);
        var r = factory.roadMaterials;
        r.floor = materials.Floor;
        r.walls = materials.Walls;
        r.obstaclesA = materials.A;
        r.obstaclesB = materials.B;
        r.levelEndA = materials.EndA;
        r.levelEndB = materials.EndB;
        // This path lies outside the folders Forge empties, so the catalog is replaced by
        // overwriting it.
        forge.WriteText("Configs/KivoFactory.json", ConfigAsset.ToJson(factory));
    }
}
