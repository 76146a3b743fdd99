using Quenby.Platform.Assets;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Teaches asset packages to hand out pictures (".png" entries) and skies (".json" entries read
/// as <see cref="SkyMaterial"/>). A sky's panorama is the picture of that name in the same package.
/// </summary>
public static class PackageLoaders
{
    private static int s_registered;

    /// <summary>Registers the loaders once; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        AssetPackage.RegisterLoader([".png"], entry => Texture.FromPng(entry.Location, entry.Bytes));
        AssetPackage.RegisterLoader([".json"], entry =>
        {
            var sky = SkyMaterial.FromJson(entry.Text(), entry.Location);
            if (entry.Package is { } package) sky.UseAssetSource(package);
            return sky;
        });
    }
}
