/*
 * Runs drawing components on a headless host, where no scene renderer exists, and checks the
 * picture and sky loading that needs none. Scene state is built on the host's engine, so the host
 * is created first. The file tests write real pictures and JSON to temporary paths, because
 * textures and skies are looked up by path.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

public sealed class HeadlessDrawingTests
{
    [Fact]
    public void ASceneOfEveryDrawingComponentRunsWithoutTouchingTheGpu()
    {
        using var host = new HeadlessHost();
        // The sky and the material below both name pictures that do not exist, so thirty frames
        // must pass without a missing file stopping them.
        RenderSettings.Skybox = new SkyMaterial { Kind = SkyKind.Panorama, Texture = "no/such/sky" };
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().TargetTexture = new RenderTarget(32, 32);
        new GameObject("sun").AddComponent<DirectionalLight>();
        var piece = new GameObject("piece");
        piece.AddComponent<MeshShape>().Shape = "HalfPipe";
        piece.AddComponent<MeshRenderer>().Material = new Material { TexturePath = "no/such/picture" };
        var fx = piece.AddComponent<ParticleSystem>();
        fx.Bursts = [new ParticleBurst(0, 5)];
        host.RunFrames(30);

        Assert.Null(host.Engine.GetService<SceneRenderer>());
        Assert.Equal(0, GpuResource.LiveCount);
        // The mesh is still built, since it is plain data in memory; reading the target's pixels
        // is what throws.
        Assert.NotNull(piece.GetComponent<MeshShape>()!.Mesh);
        Assert.Throws<InvalidOperationException>(() => cam.GetComponent<Camera>()!.TargetTexture!.ReadPixels());
    }

    [Fact]
    public void SurfacesNamingOnePictureShareOneCopyOfIt()
    {
        // A fresh name for each run, so that no picture already held under the same path can stand
        // in for this one.
        var file = Path.Combine(Path.GetTempPath(), $"quenby-shared-{Guid.NewGuid():N}.png");
        new Texture(4, 4, Rgba.Blue).SavePng(file);
        try
        {
            // One level's floor and the next level's floor: a copy each would be decoded and uploaded again, and kept.
            var floor = new Material { TexturePath = file };
            var nextFloor = new Material { TexturePath = file };
            Assert.NotNull(floor.Texture);
            Assert.Same(floor.Texture, nextFloor.Texture);
            Assert.True(floor.Texture!.Mipmaps);
            Assert.Null(new Material { TexturePath = file + ".missing" }.Texture);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void SkyJsonNamesTheSourceOnError()
    {
        var sky = SkyMaterial.FromJson("""{"Name": "Dusk", "TopColour": "#203060", "HorizonColour": "#F0A070"}""", "Sky_02.json");
        Assert.Equal("Dusk", sky.Name);
        Assert.Equal(Rgba.ParseHex("#203060"), sky.TopColour);
        // An unknown key is an error, not ignored, and the message carries the source name given
        // as the second argument.
        var unknown = Assert.Throws<InvalidDataException>(() => SkyMaterial.FromJson("""{"Colour": "#FFFFFF"}""", "Sky_03.json"));
        Assert.Contains("Sky_03.json", unknown.Message);
        // A panorama is refused without its picture, and the message names the key that is absent.
        var panorama = Assert.Throws<InvalidDataException>(() => SkyMaterial.FromJson("""{"Kind": "Panorama"}""", "Sky_04.json"));
        Assert.Contains("Texture", panorama.Message);
    }

    [Fact]
    public void SkiesLoadFromPanoramaPicturesOrJson()
    {
        using var folder = new TempFolder();
        var png = Path.Combine(folder.Path, "Sky_05.png");
        var picture = new Texture(8, 4, Rgba.Blue);
        picture.SavePng(png);
        var json = Path.Combine(folder.Path, "dusk.json");
        File.WriteAllText(json, """{"Name": "Dusk", "TopColour": [0.1, 0.1, 0.3, 1]}""");

        var panorama = SkyMaterial.Load(png)!;
        // A picture needs no description: the sky takes its name from the file name without the
        // extension.
        Assert.Equal(("Sky_05", SkyKind.Panorama), (panorama.Name, panorama.Kind));
        Assert.Equal(8, panorama.PanoramaTexture!.Width);
        Assert.Equal(Rgba.Blue, panorama.PanoramaTexture.GetPixel(3, 2));
        var dusk = SkyMaterial.Load(json)!;
        // The JSON gives no Kind, so it loads as a gradient; in a colour array the third number,
        // 0.3, is blue.
        Assert.Equal((SkyKind.Gradient, 0.3f), (dusk.Kind, dusk.TopColour.B));
        // A missing file gives null, where malformed JSON throws.
        Assert.Null(SkyMaterial.Load(Path.Combine(folder.Path, "none.png")));
    }
}
