using System.Runtime.CompilerServices;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A sheet of small pixel pictures laid out 4 × 4, as content writes it (content/Pictures/&lt;Sheet&gt;.json): each
/// picture is <see cref="size"/> rows of <see cref="size"/> letters, top row first, each letter a colour of the
/// palette. A texture offset picks a picture: a quarter across per column, a quarter up per row.
/// </summary>
public sealed class PictureSheet : IAsset
{
    /// <summary>Pictures across and up the sheet.</summary>
    public const int Across = 4;

    /// <summary>Pixels along each side of a picture.</summary>
    public int size = 12;

    public List<PictureColor> palette = new();

    /// <summary>The pictures by number: along the bottom row first, four to a row.</summary>
    public List<SheetPicture> pictures = new();

    [ModuleInitializer]
    internal static void RegisterLoader() => ContentRecords.RegisterLoader<PictureSheet>();

    /// <summary>The picture number a texture offset picks (offsets outside the sheet wrap round).</summary>
    public static int IndexAt(System.Numerics.Vector2 offset)
    {
        var column = Wrap((int)MathF.Round(offset.X * Across));
        var row = Wrap((int)MathF.Round(offset.Y * Across));
        return row * Across + column;
    }

    private static int Wrap(int i) => ((i % Across) + Across) % Across;

    /// <summary>The colour of a pixel of a picture (x from the left, y from the top); clear for a letter the palette lacks.</summary>
    public Color Pixel(int picture, int x, int y)
    {
        if ((uint)picture >= (uint)pictures.Count) return Color.Clear;
        var rows = pictures[picture].rows;
        if ((uint)y >= (uint)rows.Count || (uint)x >= (uint)rows[y].Length) return Color.Clear;
        var letter = rows[y][x];
        foreach (var p in palette)
            if (p.key.Length == 1 && p.key[0] == letter) return p.color;
        return Color.Clear;
    }

    /// <summary>Where picture sheets live.</summary>
    public const string Folder = "Pictures";

    /// <summary>What is wrong with the sheet, each with its place in the file (a JSON path) and what is wrong there.</summary>
    public IEnumerable<(string at, string problem)> Problems()
    {
        if (pictures.Count != Across * Across) yield return ("$.pictures", $"the sheet has {pictures.Count} pictures, not {Across * Across}");
        for (var k = 0; k < palette.Count; k++)
            if (palette[k].key.Length != 1) yield return ($"$.palette[{k}].key", $"the palette key \"{palette[k].key}\" is not one letter");
        for (var i = 0; i < pictures.Count; i++)
        {
            var rows = pictures[i].rows;
            if (rows.Count != size) yield return ($"$.pictures[{i}].rows", $"picture {i} has {rows.Count} rows, not {size}");
            for (var y = 0; y < rows.Count; y++)
            {
                var at = $"$.pictures[{i}].rows[{y}]";
                if (rows[y].Length != size) yield return (at, $"picture {i}, row {y}, has {rows[y].Length} pixels, not {size}");
                foreach (var letter in rows[y])
                    if (!palette.Exists(p => p.key.Length == 1 && p.key[0] == letter))
                        yield return (at, $"picture {i}, row {y}: \"{letter}\" is no colour of the palette");
            }
        }
    }

    /// <summary>Checks every sheet under <see cref="Folder"/> into a report: each file's fields, then its pictures.</summary>
    public static void Check(Resources resources, ContentValidation report)
    {
        ContentValidator.CheckRecords(resources, report, Folder, typeof(PictureSheet));
        foreach (var path in ContentValidator.ObjectFiles(resources, Folder))
        {
            PictureSheet sheet;
            try
            {
                sheet = ContentRecords.Read<PictureSheet>(resources, path);
            }
            catch (ContentException)
            {
                continue; // the record check has said what is wrong
            }
            foreach (var (at, problem) in sheet.Problems()) report.Add(new ContentException(ContentJson.DisplayName(path), at, problem));
        }
    }
}

/// <summary>One letter of a picture sheet's palette.</summary>
public sealed class PictureColor
{
    public string key = ".";
    public Color color = Color.Black;
}

/// <summary>One picture of a sheet, its rows top first.</summary>
public sealed class SheetPicture
{
    public string name = "";
    public List<string> rows = new();
}
