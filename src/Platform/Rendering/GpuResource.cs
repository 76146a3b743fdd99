namespace Quenby.Platform.Rendering;

/// <summary>
/// Something the renderer made on the GPU for a CPU object (a mesh, a texture, a render target).
/// All live ones are freed together before the window closes, since the GL context dies with it.
/// </summary>
internal abstract class GpuResource : IDisposable
{
    private static readonly List<GpuResource> s_live = new();
    private bool _freed;

    protected GpuResource() => s_live.Add(this);

    public static int LiveCount => s_live.Count;

    public void Dispose()
    {
        if (_freed) return;
        _freed = true;
        s_live.Remove(this);
        Free();
    }

    protected abstract void Free();

    /// <summary>Frees every GPU object; their CPU owners make new ones when drawn again.</summary>
    public static void FreeAll()
    {
        for (int i = s_live.Count - 1; i >= 0; i--)
            if (i < s_live.Count) s_live[i].Dispose();
    }
}
