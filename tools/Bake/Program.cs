/*
 * Reads the switches, loads the art from the content folder and writes the requested files. The
 * contact sheet and the WAV files are made on request, while the tile sets are baked on each run
 * that gets past the arguments, into the content folder itself. The exit code is 0 on success, 1
 * when the content is at fault and 2 for bad arguments.
 */
using Lanternfield.Bake;
using Lanternfield.Engine;

// Bakes art that other tools need as files: each tile set's Tiled tileset image and .tsj. With
// --contact-sheet FILE it also writes every sprite (and the font) at x4 for a look-over.
string? content = null;
string? sheet = null;
int scale = 4;
string only = "";
string? wavFolder = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A switch that lacks its value fails the guard and falls through to the default case, so
        // it ends the program with code 2.
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--contact-sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        // The number must be from 1 to 16. With "--scale 0" the guard fails, and the message names
        // --scale as the unknown argument.
        case "--scale" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n is > 0 and <= 16:
            scale = n;
            i++;
            break;
        case "--wav" when i + 1 < args.Length:
            wavFolder = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("Bake [--content DIR] [--contact-sheet FILE.png [--scale N] [--only NAME_PREFIX]] [--wav FOLDER]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)");
            return 2;
    }
}

try
{
    string root = ContentPaths.FindContentRoot(content, content == null ? Directory.GetCurrentDirectory() : null);
    var art = ArtLibrary.Load(root);
    if (sheet != null)
    {
        // The font is optional: with null, Render leaves out the sample and reserves no lines for
        // it.
        var font = File.Exists(Path.Combine(root, "font", "lanternfield.font")) ? BitmapFont.Load(root) : null;
        PngCodec.Save(ContactSheet.Render(art, font, scale, only), sheet);
        Console.WriteLine($"wrote {sheet}");
    }

    if (wavFolder != null)
    {
        var sounds = SoundLibrary.Load(root);
        Directory.CreateDirectory(wavFolder);
        foreach (string name in sounds.Names)
        {
            var clip = sounds.Get(name);
            float peak = 0;
            int clipped = 0;
            foreach (float v in clip.Samples)
            {
                // The peak uses absolute values, so a deep negative swing counts like a positive
                // one. Samples at 0.999 or beyond are counted as clipped, which makes sounds that
                // are too loud show up in the listing.
                peak = Math.Max(peak, Math.Abs(v));
                clipped += Math.Abs(v) >= 0.999f ? 1 : 0;
            }

            WavWriter.Write(clip, Path.Combine(wavFolder, name + ".wav"));
            Console.WriteLine($"{name,-16} {clip.Length,6:0.00} s  peak {peak:0.00}  clipped {clipped}");
        }
    }

    foreach (string set in TilesetBaker.Sets)
    {
        var (image, tileset) = TilesetBaker.Bake(art, set);
        string imagePath = Path.Combine(root, TilesetBaker.ImagePathOf(set));
        string tilesetPath = Path.Combine(root, TilesetBaker.TilesetPathOf(set));
        // The image and the tileset may lie in different folders, so both are created; a folder
        // that already exists is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(imagePath)!);
        Directory.CreateDirectory(Path.GetDirectoryName(tilesetPath)!);
        PngCodec.Save(image, imagePath);
        File.WriteAllText(tilesetPath, tileset);
        Console.WriteLine($"wrote {imagePath} and {tilesetPath}");
    }

    return 0;
}
catch (ContentException e)
{
    // Content errors are reported by message alone. Other exceptions, such as a failed write, are
    // not caught here.
    Console.Error.WriteLine(e.Message);
    return 1;
}
