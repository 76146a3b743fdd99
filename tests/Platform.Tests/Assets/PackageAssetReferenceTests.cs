/*
 * Checks where the texture names inside packaged templates and skies lead. Resources.Root points
 * at a temporary folder, so a test can put a picture there as a resource and one of the same name,
 * in another colour, into a package; the colour or SourceFile of the loaded texture then tells
 * which was used. Package builds and opens an archive and remembers it for Dispose, while Text and
 * Png make the bytes of its entries.
 */
using System.IO.Compression;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Assets;

/// <summary>Templates and skies in a package find the pictures they name beside them, before any resource of that name.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PackageAssetReferenceTests : IDisposable
{
    /// <summary>
    /// Text replaces %TEXTURE% with the picture's name, given without an extension.
    /// </summary>
    private const string SkinTemplate = """
        {"name": "Skin", "components": [
          {"type": "MeshShape", "Shape": "Sphere"},
          {"type": "MeshRenderer", "Material": {"Name": "Skin", "TexturePath": "%TEXTURE%"}}
        ]}
        """;

    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly List<AssetPackage> _packages = new();

    public PackageAssetReferenceTests()
    {
        ComponentRegistry.Register<MeshShape>();
        ComponentRegistry.Register<MeshRenderer>();
        // The loaders have to be registered before a test asks a package for a template, sky or
        // texture.
        PackageLoaders.Register();
        Resources.Root = _folder.Path;
    }

    public void Dispose()
    {
        // Packages are unloaded while the host still runs, and the resource root is put back
        // before its folder goes, so later tests do not look in a deleted folder.
        foreach (var package in _packages) package.Unload();
        _host.Dispose();
        Resources.Root = Resources.DefaultRoot();
        _folder.Dispose();
    }

    [Fact]
    public void ASkinTakesItsTextureFromItsOwnPackageBeforeAResourceOfTheSameName()
    {
        // The resource is blue and the package's picture red under the same name, so the red pixel
        // below can have come only from the package.
        File.WriteAllBytes(_folder.File("Skin.png"), Png(Rgba.Blue));
        var package = Package("ball", ("Skin.json", Text(SkinTemplate, "Skin")), ("Skin.png", Png(Rgba.Red)));

        var skin = package.LoadAsset<Template>("Skin")!.Instantiate();

        var texture = skin.GetComponent<MeshRenderer>()!.Material!.Texture!;
        // A texture read from a package has no file on disk behind it, unlike the resource in the
        // next test, whose SourceFile is its path.
        Assert.Null(texture.SourceFile);
        Assert.EndsWith("ball/Skin.png", texture.Name);
        Assert.Equal(Rgba.Red, texture.GetPixel(1, 1));
        // Every instance shares the package's one picture.
        Assert.Same(texture, package.LoadAsset<Template>("Skin")!.Instantiate().GetComponent<MeshRenderer>()!.Material!.Texture);
    }

    [Fact]
    public void ANameThePackageLacksIsStillAResourceOrFile()
    {
        File.WriteAllBytes(_folder.File("Shared.png"), Png(Rgba.Green));
        var package = Package("ball", ("Skin.json", Text(SkinTemplate, "Shared")));

        var texture = package.LoadAsset<Template>("Skin")!.Instantiate().GetComponent<MeshRenderer>()!.Material!.Texture!;

        Assert.Equal(_folder.File("Shared.png"), texture.SourceFile);
    }

    [Fact]
    public void EqualNamesFromTwoPackagesAreTwoLooks()
    {
        var first = Package("one", ("Skin.json", Text(SkinTemplate, "Skin")), ("Skin.png", Png(Rgba.Red)));
        var second = Package("two", ("Skin.json", Text(SkinTemplate, "Skin")), ("Skin.png", Png(Rgba.Blue)));

        // Materials a and b agree in name and texture path and differ just in the package their
        // picture comes from. A comparison by those names alone would take them for the same look.
        var a = first.LoadAsset<Template>("Skin")!.Instantiate().GetComponent<MeshRenderer>()!.Material!;
        var b = second.LoadAsset<Template>("Skin")!.Instantiate().GetComponent<MeshRenderer>()!.Material!;
        var a2 = first.LoadAsset<Template>("Skin")!.Instantiate().GetComponent<MeshRenderer>()!.Material!;

        Assert.False(a.LooksLike(b));
        Assert.True(a.LooksLike(a2));
    }

    [Fact]
    public void ASkyInAPackageShowsThePanoramaBesideIt()
    {
        var package = Package("skybox",
            ("Dusk.json", Text("""{"Name": "Dusk", "Kind": "Panorama", "Texture": "Dusk"}""")),
            ("Dusk.png", Png(new Rgba(1f, 0.6f, 0.2f))));

        var sky = package.LoadAsset<SkyMaterial>("Dusk")!;

        Assert.Same(sky, package.LoadAsset<SkyMaterial>("Dusk"));
        // The sky's green is 0.6, stored as a byte: 0.6 times 255 is 153. Finding it shows that
        // the panorama is the picture beside the sky.
        Assert.Equal(153, sky.PanoramaTexture!.GetPixel(0, 0).G8);
    }

    [Fact]
    public void APictureThatIsNoPngIsAnErrorNamingTheEntry()
    {
        var package = Package("ball", ("Broken.png", "not a picture"u8.ToArray()));

        // Opening the package raises no error over the bad picture; it is decoded, and refused,
        // when asked for.
        var error = Assert.Throws<AssetPackageException>(() => package.LoadAsset<Texture>("Broken"));

        Assert.Contains("ball/Broken.png", error.Message);
    }

    /// <summary>
    /// The name also serves as the package's address, which is why texture names and errors here
    /// read like "ball/Skin.png".
    /// </summary>
    private AssetPackage Package(string name, params (string Entry, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (entry, bytes) in entries)
            {
                // This stream closes at the end of each round, because the archive cannot start
                // another entry while one is open.
                using var stream = zip.CreateEntry(entry).Open();
                stream.Write(bytes);
            }
        var package = AssetPackage.Open(name, name, buffer.ToArray());
        _packages.Add(package);
        return package;
    }

    /// <summary>
    /// Text without the placeholder, such as the sky's, passes through unchanged.
    /// </summary>
    private static byte[] Text(string template, string texture = "") => System.Text.Encoding.UTF8.GetBytes(template.Replace("%TEXTURE%", texture));

    /// <summary>
    /// SavePng writes to a file, so the picture takes a detour through the temporary folder. A
    /// random name keeps it from overwriting a test's Skin.png there, and deleting it leaves no
    /// extra resource behind.
    /// </summary>
    private byte[] Png(Rgba colour)
    {
        var file = _folder.File(Guid.NewGuid().ToString("N") + ".png");
        new Texture(2, 2, colour).SavePng(file);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        return bytes;
    }
}
