/*
 * Parses the options, resolves the content folder and hands GeneratedContent.Run a callback that
 * draws the sprites into the folder it is given. Inside the callback one Forge collects entries
 * from each drawing class, and the README, sheet and preview are then made from that list. Bad
 * arguments return 2 and an unresolved folder returns 1.
 */
using ArtForge;
using ArtForge.Sprites;
using PotholeRush.Tools;

// Usage: ArtForge [--content DIR] [--check] [--sheet FILE.png [--only UI/,Icons/Gem] [--zoom 2]] [--preview FILE.png]
// --check only compares and exits 1 when a committed file differs.
string? content = null;
var check = false;
string? sheet = null;
// An empty list puts every sprite on the sheet.
string[] only = [];
float zoom = 1f;
string? preview = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last without its value fails this guard and ends up in the default case
        // as unknown.
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        case "--preview" when i + 1 < args.Length:
            preview = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
            break;
        case "--check":
            check = true;
            break;
        case "--zoom" when i + 1 < args.Length:
            zoom = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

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
    // Lists the entries registered so far, so new drawing calls belong above it.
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
