using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Flagflow.Desktop;

// Bakes what a published game would otherwise bake on a player's first start (the icons at both sizes and the
// font atlases for every text) into its content folder, under the key of the game build found there. Only the
// CPU draws them, so no window is needed and the same build always ships the same bytes.
if (args.Length != 2 || args[0] != "--game")
{
    Console.Error.WriteLine("Usage: Flagflow.Bake --game PUBLISHED_FOLDER");
    return 2;
}
var game = Path.GetFullPath(args[1]);
var assembly = Path.Combine(game, "Flagflow.Desktop.dll");
var content = Path.Combine(game, "content");
if (!File.Exists(assembly) || !Directory.Exists(content))
{
    Console.Error.WriteLine($"Flagflow.Bake: no published game in {game} (Flagflow.Desktop.dll and content/ beside it).");
    return 2;
}
var key = BuildKeyOf(assembly);
var folder = BakeCache.ShippedFolder(content);
if (Directory.Exists(folder)) Directory.Delete(folder, true);
Directory.CreateDirectory(folder);
foreach (var size in new[] { SpriteAtlas.SizeFor(GraphicsQuality.High), SpriteAtlas.SizeFor(GraphicsQuality.Low) }) SpriteAtlas.Bake(folder, key, size);
FontSet.BakeInto(folder, content, key);
Console.WriteLine($"Flagflow.Bake: {Directory.GetFiles(folder).Length} files for build {key} in {folder}");
return 0;

// The identity the game checks a bake against (its assembly's module id), read without loading that assembly:
// it may be built for another system than this one.
static string BuildKeyOf(string path)
{
    using var pe = new PEReader(File.OpenRead(path));
    var md = pe.GetMetadataReader();
    return md.GetGuid(md.GetModuleDefinition().Mvid).ToString("N");
}
