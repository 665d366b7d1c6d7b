using System.Reflection;
using Engine;
using HeroForge;
using Kivo.Config;
using Kivo.Gameplay;
using PotholeRush.Tools;
using Vardek;
using Console = System.Console;

// Usage: HeroForge [--content DIR] [--check]. Writes, under content/Resources: Game/Heros/Hero_N[_L].json, Game/Holes/Hole_N[_L].json,
// Game/Prefabs/{Gem,Key,Player}.json, Game/Meshes/{HoleRim,Gem}.obj, Game/Clips/Hero*.json. Deterministic: same input, same files.
// --check only compares and exits 1 when a committed file differs.
return GeneratedContent.RunFromCommandLine("HeroForge", "Writes the heroes, holes, their clips, the gem, key and player templates under content/Resources.", args, scratch =>
{
    var resources = Path.Combine(scratch, "Resources");
    using var host = new HeadlessHost();
    Resources.Root = resources;
    Kit.ResourceFolder = resources;

    void Save(SceneObject root, string path)
    {
        Template.Save(root, Path.Combine(resources, path + ".json"));
        Console.WriteLine("wrote " + path);
        EngineObject.DestroyImmediate(root);
    }

    void WriteText(string path, string text)
    {
        var full = Path.Combine(resources, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
        Console.WriteLine("wrote " + path);
    }

    // Meshes and clips first: the templates refer to them as assets.
    WriteText(Holes.RimMesh + ".obj", Kit.ToObj(MeshFactory.CreateRing(1f, 1.09f, 64)));
    WriteText(Pickups.GemCrownPath + ".obj", Kit.ToObj(Kit.GemMesh(upper: true, lower: false)));
    WriteText(Pickups.GemPavilionPath + ".obj", Kit.ToObj(Kit.GemMesh(upper: false, lower: true)));
    var clips = Clips.All().Append(Clips.KeyCollect()).ToArray();
    foreach (var clip in clips) WriteText(Clips.Folder + clip.clipName + ".json", "{\n  \"asset\": \"Engine.AnimationClipAsset\",\n  \"fields\": " + JsonData.ToJson(clip, indented: true).Replace("\n", "\n  ") + "\n}\n");
    Resources.Root = resources;

    var clipAssets = Clips.Names.Select(n => Resources.Load<AnimationClipAsset>(Clips.Folder + n)).ToArray();
    var rim = Resources.Load<Mesh>(Holes.RimMesh)!;
    var gemCrown = Resources.Load<Mesh>(Pickups.GemCrownPath)!;
    var gemPavilion = Resources.Load<Mesh>(Pickups.GemPavilionPath)!;
    var gemGlow = Resources.Load<Sprite>("Sprites/Game/Particle");
    var highlight = Resources.Load<Sprite>("Sprites/Game/HoleHighlight");
    var arc = Resources.Load<Sprite>("Sprites/Game/ComboArc");
    // the road's spark material (written by LevelForge) for the full combo's burst
    var spark = Resources.Load<Material>("Game/Roads/Materials/Spark");

    Clean(Path.Combine(resources, "Game/Heros"));
    Clean(Path.Combine(resources, "Game/Holes"));
    for (int id = 0; id < Heroes.All.Length; id++)
    {
        var spec = Heroes.All[id];
        var root = Heroes.Build(id, spec);
        var hero = root.GetComponent<Hero>()!;
        hero.sprite = Resources.Load<Sprite>($"Sprites/Shop/Hero_{id}");
        var player = root.AddComponent<ClipPlayer>();
        // The clip list is stored private state of the player; the editor would fill it, so the forge does too.
        typeof(ClipPlayer).GetField("clips", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(player, clipAssets.Where(c => c != null).ToArray());
        player.Clip = clipAssets[0];
        player.PlayAutomatically = true;
        var animation = root.AddComponent<SimpleAnimation>();
        animation.target = player;
        for (int i = 0; i < Clips.Names.Length; i++) animation.animations.Add(new SimpleAnimation.AnimationData { name = Clips.Names[i], id = i, group = i });
        hero.animator = animation;
        Save(root, "Game/Heros/" + SkinName("Hero", id, spec.Type, spec.Level));
    }
    for (int id = 0; id < Holes.All.Length; id++)
    {
        var spec = Holes.All[id];
        var root = Holes.Build(id, spec, rim, highlight, arc, spark);
        root.GetComponent<Hole>()!.sprite = Resources.Load<Sprite>($"Sprites/Shop/Hole_{id}");
        Save(root, "Game/Holes/" + SkinName("Hole", id, spec.Type, spec.Level));
    }
    Save(Pickups.Gem(gemCrown, gemPavilion, gemGlow), "Game/Prefabs/Gem");
    var key = Pickups.Key();
    var keyPlayer = key.AddComponent<ClipPlayer>();
    var keyClip = Resources.Load<AnimationClipAsset>(Clips.Folder + Clips.KeyCollectName);
    typeof(ClipPlayer).GetField("clips", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(keyPlayer, keyClip != null ? new[] { keyClip } : Array.Empty<AnimationClipAsset>());
    keyPlayer.PlayAutomatically = false;
    // SpawnKey finds the token by this and plays clip 0 when the hero picks it up
    var keyAnimation = key.AddComponent<SimpleAnimation>();
    keyAnimation.target = keyPlayer;
    keyAnimation.animations.Add(new SimpleAnimation.AnimationData { name = Clips.KeyCollectName, id = 0, group = 0 });
    Save(key, "Game/Prefabs/Key");
    Save(Pickups.Player(), "Game/Prefabs/Player");
    return 0;
});

// "Hero_3" for a bought skin, "Hero_3_10" for one reached at level 10: the catalog reads both numbers.
static string SkinName(string kind, int id, Purchasable.Type type, int level)
    => type == Purchasable.Type.ReachLevel && level > 0 ? $"{kind}_{id}_{level}" : $"{kind}_{id}";

// Removes just the JSON files directly inside the folder. The early return is needed because
// GetFiles throws when the directory does not exist.
static void Clean(string folder)
{
    if (!Directory.Exists(folder)) return;
    foreach (var f in Directory.GetFiles(folder, "*.json")) File.Delete(f);
}
