/*
 * Reads the command line into an ArtOptions, resolves the content folder, then draws the art
 * inside a callback given to GeneratedContent.Run, which hands it the folder to write to. A
 * non-null result from reading the options, or a folder that does not resolve, ends the program
 * before any drawing. One Forge passes through the drawing calls and gathers an entry for each
 * sprite saved. The README, the sheet and the printed count read that list, so they must come
 * after the drawing.
 */
using ArtForge;
using ArtForge.Sprites;
using Engine;
using PotholeRush.Tools;

// Writes the sprites, icons, shop portraits and window icon (--help lists the options).
var options = new ArtOptions();
var table = ContentOptions.Table<ArtOptions>();
table.Add("--sheet", "FILE.png", "also draw a contact sheet of the sprites to FILE.png", (o, v) => o.Sheet = OptionValue.Text(v));
// Empty pieces are dropped, so "UI/,,Icons/Gem" gives two prefixes. With no prefixes the sheet
// shows every sprite.
table.Add("--only", "PREFIXES", "with --sheet: only these sprites (\"UI/,Icons/Gem\")", (o, v) => o.Only = OptionValue.Text(v).Split(',', StringSplitOptions.RemoveEmptyEntries));
table.Add("--zoom", "N", "with --sheet: scale (1)", (o, v) => o.Zoom = OptionValue.Number(v, 0.1f));
table.Add("--preview", "FILE.png", "also draw a preview of the menus' art to FILE.png", (o, v) => o.Preview = OptionValue.Text(v));
if (ContentOptions.Read("ArtForge", "Writes the sprites, icons, shop portraits and window icon under content/Resources.", table, args, options) is { } exit) return exit;
var content = options.Content;
var check = options.Check;
var sheet = options.Sheet;
var only = options.Only;
var zoom = options.Zoom;
var preview = options.Preview;

content = ContentFolder.Resolve(content);
if (content is null) return 1;

return GeneratedContent.Run("ArtForge", content, check, scratch =>
{
    var forge = new Forge(scratch);
    forge.Clean();
    UiSprites.DrawAll(forge);
    IconSprites.DrawAll(forge);
    ChestSprites.DrawAll(forge);
    HeroSprites.DrawAll(forge);
    HoleSprites.DrawAll(forge);
    GameSprites.DrawAll(forge);
    AppIcon.Draw(forge);
    forge.WriteReadme();
    if (sheet is not null)
    {
        forge.WriteSheet(sheet, only, zoom);
    }
    if (preview is not null)
    {
        Preview.Write(forge, preview);
    }
    Console.WriteLine($"drew {forge.Entries.Count} sprites");
    return 0;
});

sealed class ArtOptions : ContentOptions
{
    public string? Sheet { get; set; }
    public string[] Only { get; set; } = [];
    public float Zoom { get; set; } = 1f;
    public string? Preview { get; set; }
}
