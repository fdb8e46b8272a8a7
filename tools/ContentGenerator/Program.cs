using Blockwalk.ContentGenerator;

// Usage: ContentGenerator <Resources folder> <contact sheet folder> <promotion banner folder> <desktop icon folder> <music renders folder>
Png.ResourcesRoot = Path.GetFullPath(args.Length > 0 ? args[0] : "src/Game/Resources");
string sheets = Path.GetFullPath(args.Length > 1 ? args[1] : "docs/contact-sheets");
PromoBanners.Folder = Path.GetFullPath(args.Length > 2 ? args[2] : "tools/PromoService/banners");
string desktopIcons = Path.GetFullPath(args.Length > 3 ? args[3] : "packaging/icons");
// tools/content/music.py renders the music loops there first (generate-content.sh passes the folder).
Sounds.MusicRenders = Path.GetFullPath(args.Length > 4 ? args[4] : "music-renders");
string font = Path.Combine(Png.ResourcesRoot, "Fonts/Rounded.ttf");
Interface.FontPath = font;

// Start from empty output folders so a picture that is no longer drawn does not linger.
// Levels/ itself holds the level files, which are not generated: only its Sprites folder is ours.
foreach (var dir in new[] { "Levels/Sprites", "Worlds", "Goals", "Pieces", "Character", "UI", "Sounds", "Music" })
{
    string full = Path.Combine(Png.ResourcesRoot, dir);
    if (Directory.Exists(full)) Directory.Delete(full, true);
    Directory.CreateDirectory(full);
}
if (Directory.Exists(sheets)) Directory.Delete(sheets, true);

foreach (var w in WorldTheme.All)
{
    Tiles.DrawAll(w);
    Scenery.DrawAll(w);
    Story.DrawAll(w);
}
foreach (var g in WorldTheme.All.SelectMany(w => w.Goals).Distinct().Order(StringComparer.Ordinal))
    Png.Draw("Goals", g, "Goals/" + g + ".png", 256, 256, c => Props.Draw(c, g, 16, 16, 224));
Pieces.DrawAll();
Character.DrawAll();
Interface.DrawAll();
Interface.DrawDesktopIcons(desktopIcons);
PromoBanners.DrawAll();
Manifest.WriteSpriteDb();
Manifest.WriteWorlds();
Sounds.DrawAll();
ContactSheets.WriteAll(sheets, font);
SoundSheet.Write(Path.Combine(sheets, "Sounds.png"), font);
LevelSheets.WriteAll(sheets, font);
Console.WriteLine($"content: {Png.Sheets.Sum(s => s.Value.Count)} pictures, {Sounds.Written.Count} sounds");
