namespace Quenby.Platform.Assets;

/// <summary>
/// Where the assets that another asset names can be found: the package a template or sky came
/// from, so that "Ball_01" in a skin means the picture beside it and not a built-in resource.
/// </summary>
public interface IAssetSource
{
    /// <summary>The asset of that name as a T, or null when the source has none.</summary>
    T? LoadAsset<T>(string assetName) where T : class;
}
