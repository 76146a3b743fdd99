using Quenby.ContentGen.Balls;
using Quenby.ContentGen.Imaging;
using Quenby.ContentGen.Skies;

namespace Quenby.ContentGen;

/// <summary>Command line of the content generator.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string dir = args[0];
        Directory.CreateDirectory(dir);
        var pans = new List<Image>();
        var prevs = new List<Image>();
        foreach (var sky in SkyCatalog.All)
        {
            var big = SkyRenderer.RenderPanorama(sky, 1024);
            var pan = big.Downsample(2);
            pans.Add(pan);
            prevs.Add(SkyRenderer.RenderPreview(sky, big, 256));
            File.WriteAllBytes(Path.Combine(dir, sky.Name + ".png"), pan.EncodePng(3));
        }
        File.WriteAllBytes(Path.Combine(dir, "skies.png"), ContactSheet.Compose(pans, 2).EncodePng(3));
        File.WriteAllBytes(Path.Combine(dir, "skyprev.png"), ContactSheet.Compose(prevs, 3).EncodePng(3));
        return 0;
    }
}
