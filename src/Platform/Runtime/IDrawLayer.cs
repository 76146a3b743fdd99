namespace Quenby.Platform.Runtime;

/// <summary>Something the host draws each frame, in the order it was added with (3D, then UI, then overlays).</summary>
public interface IDrawLayer
{
    void Draw();
}
