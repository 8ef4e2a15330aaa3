/*
 * Turns the command line into a run of the asset generators: the first argument picks one group or
 * all of them, and the options after it set the output folders. Arguments are checked before the
 * first generator runs, so a mistyped call writes nothing and exits with 2. The chosen groups then
 * run in the order below.
 */
using AssetGen.Shapes;
using AssetGen.Pictures;
using AssetGen.Sounds;
using AssetGen.Ads;
using AssetGen.Icons;
using AssetGen.Backgrounds;

// With no arguments the target stays empty, matches no name below and ends in Usage.
var target = args.Length > 0 ? args[0] : "";
var outDir = "assets";
string? pngDir = null;
for (var i = 1; i < args.Length; i++)
{
    // A flag given last, with no value after it, fails the length test and falls through to Usage.
    if (args[i] == "--out" && i + 1 < args.Length)
    {
        outDir = args[++i];
    }
    else if (args[i] == "--png" && i + 1 < args.Length)
    {
        pngDir = args[++i];
    }
    else
    {
        return Usage();
    }
}

var all = target == "all";
if (!all && target is not ("shapes" or "sounds" or "pictures" or "pack" or "ads" or "filtericons" or "backgrounds"))
{
    return Usage();
}

if (all || target == "shapes")
{
    ShapeLibrary.Write(Path.Combine(outDir, "shapes"));
    Console.WriteLine("shapes written");
}
if (all || target == "sounds")
{
    SoundLibrary.Write(Path.Combine(outDir, "sounds"));
    Console.WriteLine("sounds written");
}
if (all || target == "pictures")
{
    PictureLibrary.Write(Path.Combine(outDir, "pictures"));
    UnreadyBackground.Write(Path.Combine(outDir, "pictures"));
    ShareImage.Write(Path.Combine(outDir, "pictures"));
    AddPhotoBackground.Write(Path.Combine(outDir, "pictures"));
    Console.WriteLine("pictures written");
}
if (all || target == "pack")
{
    // Receives the output root itself, not a subfolder like "ads"; pngDir is null unless --png was
    // given.
    BuiltInPack.Write(outDir, pngDir);
    Console.WriteLine("built-in pack written" + (pngDir != null ? ", PNG copies in " + pngDir : ""));
}
if (all || target == "ads")
{
    AdCreatives.Write(Path.Combine(outDir, "ads"), pngDir);
    Console.WriteLine("own ad creatives written" + (pngDir != null ? ", PNG copies in " + pngDir : ""));
}
if (all || target == "filtericons")
{
    FilterIcons.Write(Path.Combine(outDir, "atlases"));
    Console.WriteLine("filter icons written");
}
if (all || target == "backgrounds")
{
    BoardBackgrounds.Write(Path.Combine(outDir, BoardBackgrounds.Folder));
    Console.WriteLine("board backgrounds written");
}
return 0;

static int Usage()
{
    Console.Error.WriteLine("usage: AssetGen all|shapes|sounds|pictures|pack|ads|filtericons|backgrounds [--out assets] [--png DIR (pack, ads: PNG copies to look at)]");
    return 2;
}
