namespace Quenby.Platform.Assets;

/// <summary>
/// A component whose fields name assets (a renderer's textures): a template read from a package
/// hands it that package right after its fields are set, so the names resolve there first.
/// </summary>
public interface IAssetSourceUser
{
    void UseAssetSource(IAssetSource assets);
}
