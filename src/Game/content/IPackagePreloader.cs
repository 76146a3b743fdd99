namespace Quenby.Game;

/// <summary>What the preload procedure needs of the asset packages: their number, then one call per package opened.</summary>
public interface IPackagePreloader
{
    /// <summary>Finds the packages and reports how many there are, on this frame or a later one.</summary>
    void judgePlatform(Action<int> callBack);

    /// <summary>Opens every package, calling back once for each one added.</summary>
    void init(Action callBack);
}
