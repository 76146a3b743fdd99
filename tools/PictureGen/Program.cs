using System.Globalization;
using System.Numerics;
using System.Text;
using Quenby.Game;
using Raylib_cs;

namespace Quenby.Tools.PictureGen;

/// <summary>
/// Renders the screens' localised pictures from tools/PictureGen/texts.csv with our font
/// (resources/Fonts/SIMHEI.ttf) and writes the localisation table that names them,
/// resources/Excels/LanguageConfig.csv. Rows whose size is "text" are drawn by the game as text
/// (toasts, the publisher's placeholders): they go to resources/Excels/LanguageText.csv instead.
/// Needs a display (run under xvfb-run): raylib draws text with the GPU. Usage: PictureGen [REPO_ROOT]
/// </summary>
public static class Program
{
    private const string PictureFolder = "Localized";

    /// <summary>The size of a row that is a text, not a picture.</summary>
    private const string TextRow = "text";

    /// <summary>One column of the table: the language's column name and the folder of its pictures.</summary>
    private static readonly (string Column, string Folder)[] s_languages =
    [
        ("ChineseSimplified", "zh_CN"),
        ("ChineseTraditional", "zh_TW"),
        ("English", "en"),
    ];

    public static int Main(string[] args)
    {
        var root = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        var texts = new CsvReaderByString(File.ReadAllText(Path.Combine(root, "tools/PictureGen/texts.csv")));
        var fontPath = Path.Combine(root, "resources/Fonts/SIMHEI.ttf");
        var images = Path.Combine(root, "resources/UGUI/UI_Images", PictureFolder);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "PictureGen");
        var codepoints = CodepointsOf(texts);
        var fonts = new Dictionary<int, Font>();

        var table = new StringBuilder();
        table.Append("key,Unspecified,ChineseSimplified,ChineseTraditional,English\n");
        table.Append("键,未指定语言的图片,简体中文图片,繁体中文图片,英文图片\n");
        var textTable = new StringBuilder();
        textTable.Append("key,ChineseSimplified,ChineseTraditional,English\n");
        textTable.Append("键,简体中文,繁体中文,英文\n");
        int written = 0, textRows = 0;
        for (int row = 2; row <= texts.RowCount; row++)
        {
            var key = texts[row, 1];
            if (key.Length == 0) continue;
            if (texts[row, 2] == TextRow)
            {
                textTable.Append(Cell(key));
                for (int l = 0; l < s_languages.Length; l++) textTable.Append(',').Append(Cell(texts[row, 3 + l]));
                textTable.Append('\n');
                textRows++;
                continue;
            }
            int size = int.Parse(texts[row, 2], CultureInfo.InvariantCulture);
            if (!fonts.TryGetValue(size, out var font))
            {
                font = Raylib.LoadFontEx(fontPath, size, codepoints, codepoints.Length);
                if (font.GlyphCount < codepoints.Length) throw new InvalidOperationException($"{fontPath} did not load at size {size}.");
                fonts[size] = font;
            }
            var fileName = key.Replace('/', '_');
            var names = new string[s_languages.Length];
            for (int l = 0; l < s_languages.Length; l++)
            {
                var text = texts[row, 3 + l];
                var folder = Path.Combine(images, s_languages[l].Folder);
                Directory.CreateDirectory(folder);
                Render(font, size, text, Path.Combine(folder, fileName + ".png"));
                names[l] = PictureFolder + "/" + s_languages[l].Folder + "/" + fileName;
                written++;
            }
            // The column for an unspecified language shows the English picture.
            table.Append(key).Append(',').Append(names[2]).Append(',').Append(names[0]).Append(',')
                 .Append(names[1]).Append(',').Append(names[2]).Append('\n');
        }
        File.WriteAllText(Path.Combine(root, "resources/Excels/LanguageConfig.csv"), table.ToString());
        File.WriteAllText(Path.Combine(root, "resources/Excels/LanguageText.csv"), textTable.ToString());
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        Console.WriteLine($"picturegen: {written} pictures in {images}, {textRows} texts in resources/Excels/LanguageText.csv");
        return 0;
    }

    // A table cell, quoted when it holds a comma or a quote.
    private static string Cell(string text) =>
        text.AsSpan().IndexOfAny(',', '"') < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";

    /// <summary>White lettering with a dark outline and a soft shadow, on a transparent picture just large enough.</summary>
    private static void Render(Font font, int size, string text, string path)
    {
        float spacing = size / 16f;
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        int outline = Math.Max(2, size / 14);
        int pad = outline * 2 + 4;
        int width = (int)MathF.Ceiling(measured.X) + pad * 2;
        int height = (int)MathF.Ceiling(measured.Y) + pad * 2;
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        var origin = new Vector2(pad, pad);
        var shadow = new Color(10, 20, 60, 110);
        var edge = new Color(28, 52, 120, 255);
        Raylib.ImageDrawTextEx(ref image, font, text, origin + new Vector2(outline, outline * 1.6f), size, spacing, shadow);
        for (int dy = -outline; dy <= outline; dy++)
            for (int dx = -outline; dx <= outline; dx++)
                if (dx * dx + dy * dy <= outline * outline)
                    Raylib.ImageDrawTextEx(ref image, font, text, origin + new Vector2(dx, dy), size, spacing, edge);
        Raylib.ImageDrawTextEx(ref image, font, text, origin, size, spacing, new Color(255, 255, 255, 255));
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static int[] CodepointsOf(CsvReaderByString texts)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        for (int row = 2; row <= texts.RowCount; row++)
            for (int col = 3; col <= texts.ColCount; col++)
            {
                var cell = texts[row, col];
                for (int i = 0; i < cell.Length; i += char.IsSurrogatePair(cell, i) ? 2 : 1)
                    set.Add(char.ConvertToUtf32(cell, i));
            }
        return set.ToArray();
    }
}
