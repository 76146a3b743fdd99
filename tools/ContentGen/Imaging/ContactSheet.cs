using System.Numerics;

namespace Quenby.ContentGen.Imaging;

/// <summary>
/// Lays pictures out in a grid on a light checkerboard (so transparency shows), for a person to
/// review a whole set at a glance. Not part of the game's content.
/// </summary>
public static class ContactSheet
{
    public static Image Compose(IReadOnlyList<Image> pictures, int columns, int gap = 8)
    {
        int cellWidth = pictures.Max(p => p.Width), cellHeight = pictures.Max(p => p.Height);
        int rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Image(columns * (cellWidth + gap) + gap, rows * (cellHeight + gap) + gap);
        sheet.Fill((x, y) =>
        {
            float check = ((x / 16) + (y / 16)) % 2 == 0 ? 0.86f : 0.74f;
            return new Vector4(check, check, check, 1);
        });
        for (int index = 0; index < pictures.Count; index++)
        {
            Image picture = pictures[index];
            int left = gap + (index % columns) * (cellWidth + gap);
            int top = gap + (index / columns) * (cellHeight + gap);
            for (int y = 0; y < picture.Height; y++)
            {
                for (int x = 0; x < picture.Width; x++)
                {
                    Vector4 p = picture[x, y];
                    Vector4 under = sheet[left + x, top + y];
                    sheet[left + x, top + y] = new Vector4(Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), new Vector3(p.X, p.Y, p.Z), p.W), 1);
                }
            }
        }
        return sheet;
    }
}
