using System.Numerics;
using Quenby.ContentGen.Imaging;

namespace Quenby.ContentGen.Icons;

/// <summary>
/// The knob of the settings screen's on/off switches: a round knob with a soft rim and a sign in
/// its middle. On is green with a tick-like bar; off is grey with a ring.
/// </summary>
public static class SwitchIcon
{
    private const int Samples = 4;

    public static Image RenderOn(int size) => Render(size, on: true);

    public static Image RenderOff(int size) => Render(size, on: false);

    private static Image Render(int size, bool on)
    {
        var image = new Image(size, size);
        var body = on ? new Vector3(0.30f, 0.80f, 0.42f) : new Vector3(0.62f, 0.64f, 0.70f);
        var rim = on ? new Vector3(0.12f, 0.42f, 0.20f) : new Vector3(0.30f, 0.32f, 0.38f);
        image.Fill((x, y) =>
        {
            Vector3 sum = Vector3.Zero;
            float cover = 0;
            for (int j = 0; j < Samples; j++)
            {
                for (int i = 0; i < Samples; i++)
                {
                    // -1..1 across the icon, y up.
                    float px = ((x + (i + 0.5f) / Samples) / size) * 2 - 1;
                    float py = 1 - ((y + (j + 0.5f) / Samples) / size) * 2;
                    var p = new Vector2(px, py);
                    float r = p.Length();
                    if (r > 0.94f) continue;
                    cover++;
                    if (r > 0.84f)
                    {
                        sum += rim;
                        continue;
                    }
                    // Lit from above: lighter towards the top.
                    var c = body * Math.Clamp(0.85f + 0.3f * py, 0.6f, 1.15f);
                    if (on ? Math.Abs(px) < 0.09f && Math.Abs(py) < 0.42f : Math.Abs(r - 0.36f) < 0.08f) c = Vector3.One;
                    sum += Vector3.Min(c, Vector3.One);
                }
            }
            if (cover == 0) return Vector4.Zero;
            return new Vector4(sum / cover, cover / (Samples * Samples));
        });
        return image;
    }
}
