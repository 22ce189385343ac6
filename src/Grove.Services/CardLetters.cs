using System.Text;
using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// A small blocky alphabet (5 × 7 cells) for writing on pictures the game makes itself, such as the
/// share card: no font renderer is needed, so a card is made the same with or without a window.
/// Letters are written as capitals; accents are dropped, and a letter it has no cells for is left out.
/// </summary>
public static class CardLetters
{
    public const int Columns = 5;
    public const int Rows = 7;

    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = ".###.#...##...#######...##...##...#",
        ['B'] = "####.#...##...#####.#...##...#####.",
        ['C'] = ".###.#...##....#....#....#...#.###.",
        ['D'] = "####.#...##...##...##...##...#####.",
        ['E'] = "######....#....####.#....#....#####",
        ['F'] = "######....#....####.#....#....#....",
        ['G'] = ".###.#...##....#.####...##...#.####",
        ['H'] = "#...##...##...#######...##...##...#",
        ['I'] = ".###...#....#....#....#....#...###.",
        ['J'] = "..###...#....#....#....#.#..#..##..",
        ['K'] = "#...##..#.#.#..##...#.#..#..#.#...#",
        ['L'] = "#....#....#....#....#....#....#####",
        ['M'] = "#...###.###.#.##.#.##...##...##...#",
        ['N'] = "#...##...###..##.#.##..###...##...#",
        ['O'] = ".###.#...##...##...##...##...#.###.",
        ['P'] = "####.#...##...#####.#....#....#....",
        ['Q'] = ".###.#...##...##...##.#.##..#..##.#",
        ['R'] = "####.#...##...#####.#.#..#..#.#...#",
        ['S'] = ".#####....#.....###.....#....#####.",
        ['T'] = "#####..#....#....#....#....#....#..",
        ['U'] = "#...##...##...##...##...##...#.###.",
        ['V'] = "#...##...##...##...##...#.#.#...#..",
        ['W'] = "#...##...##...##.#.##.#.##.#.#.#.#.",
        ['X'] = "#...##...#.#.#...#...#.#.#...##...#",
        ['Y'] = "#...##...#.#.#...#....#....#....#..",
        ['Z'] = "#####....#...#...#...#...#....#####",
        ['0'] = ".###.#...##..###.#.###..##...#.###.",
        ['1'] = "..#...##....#....#....#....#...###.",
        ['2'] = ".###.#...#....#...#...#...#...#####",
        ['3'] = "####.....#....#.###.....#....#####.",
        ['4'] = "...#...##..#.#.#..#.#####...#....#.",
        ['5'] = "######....####.....#....##...#.###.",
        ['6'] = "..##..#...#....####.#...##...#.###.",
        ['7'] = "#####....#...#...#...#....#....#...",
        ['8'] = ".###.#...##...#.###.#...##...#.###.",
        ['9'] = ".###.#...##...#.####....#...#..##..",
        ['.'] = "..........................##...##..",
        [','] = ".....................##....#...#...",
        ['!'] = "..#....#....#....#....#.........#..",
        ['?'] = ".###.#...#....#...#...#.........#..",
        ['\''] = "..#....#...#.......................",
        ['-'] = "................###................",
        ['_'] = "..............................#####",
        ['&'] = ".##..#..#.#.#...#...#.#.##..#..##.#",
        [':'] = "......##...##........##...##.......",
        ['('] = "...#...#...#....#....#.....#.....#.",
        [')'] = ".#.....#.....#....#....#...#...#...",
        ['/'] = "....#....#...#...#...#...#....#....",
        ['+'] = ".......#....#..#####..#....#.......",
        ['*'] = ".......#..#.#.#.###.#.#.#..#.......",
        ['#'] = ".#.#..#.#.#####.#.#.#####.#.#..#.#.",
        ['@'] = ".###.#...##.####.#.##.####.....####",
    };

    // Latin-1's accented letters by their plain ones; the build runs without culture data, so no
    // decomposition is at hand, and the name field takes no letters beyond Latin-1 anyway.
    private const string Accented = "ÀÁÂÃÄÅÇÈÉÊËÌÍÎÏÐÑÒÓÔÕÖØÙÚÛÜÝàáâãäåçèéêëìíîïðñòóôõöøùúûüýÿ";
    private const string Plain = "AAAAAACEEEEIIIIDNOOOOOOUUUUYAAAAAACEEEEIIIIDNOOOOOOUUUUYY";

    /// <summary>The text as this alphabet writes it: capitals, accents dropped, unknown letters left out.</summary>
    public static string Writable(string text)
    {
        var folded = new StringBuilder();
        foreach (var c in text ?? "")
        {
            var spelled = c switch
            {
                'ß' => "SS",
                'Æ' or 'æ' => "AE",
                'Œ' or 'œ' => "OE",
                'Þ' or 'þ' => "TH",
                _ => null,
            };
            if (spelled != null)
            {
                folded.Append(spelled);
                continue;
            }
            var plain = Accented.IndexOf(c, StringComparison.Ordinal) is var i and >= 0 ? Plain[i] : char.ToUpperInvariant(c);
            if (plain == ' ' || Glyphs.ContainsKey(plain)) folded.Append(plain);
        }
        return folded.ToString();
    }

    /// <summary>The width in pixels the text takes at a cell size (a cell's gap between letters included).</summary>
    public static int Width(string text, int cell) => Math.Max(0, Writable(text).Length * (Columns + 1) - 1) * cell;

    /// <summary>Writes the text with its top-left corner at (x, y), each cell a square of <paramref name="cell"/> pixels.</summary>
    public static void Write(Picture picture, string text, int x, int y, int cell, Color color)
    {
        ArgumentNullException.ThrowIfNull(picture);
        foreach (var c in Writable(text))
        {
            if (Glyphs.TryGetValue(c, out var cells))
                for (var i = 0; i < cells.Length; i++)
                    if (cells[i] == '#') Square(picture, x + i % Columns * cell, y + i / Columns * cell, cell, color);
            x += (Columns + 1) * cell;
        }
    }

    /// <summary>Writes the text centred on a column.</summary>
    public static void WriteCentred(Picture picture, string text, int centreX, int y, int cell, Color color) =>
        Write(picture, text, centreX - Width(text, cell) / 2, y, cell, color);

    private static void Square(Picture picture, int x, int y, int size, Color color)
    {
        for (var py = Math.Max(0, y); py < Math.Min(picture.Height, y + size); py++)
            for (var px = Math.Max(0, x); px < Math.Min(picture.Width, x + size); px++)
                picture.SetPixel(px, py, color);
    }
}
