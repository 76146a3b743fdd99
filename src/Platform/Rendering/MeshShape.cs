using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Rendering;

/// <summary>
/// The mesh of an object, in its local space: set in code, or built from a shape name and
/// parameters written in a template, for example
/// <c>{"type": "MeshShape", "Shape": "HalfPipe", "Parameters": {"Radius": 3, "Length": 12}}</c>.
/// A <see cref="MeshRenderer"/> draws it; a mesh collider can read the same vertices.
/// </summary>
public sealed class MeshShape : Component
{
    private Mesh? _mesh;
    private bool _built;
    private string? _shape;
    private MeshParameters? _parameters;

    /// <summary>Name of a <see cref="MeshBuilder"/> shape ("Cube", "HalfPipe"...), or null for a mesh set in code.</summary>
    public string? Shape
    {
        get => _shape;
        set { _shape = value; DropBuilt(); }
    }

    public MeshParameters? Parameters
    {
        get => _parameters;
        set { _parameters = value; DropBuilt(); }
    }

    /// <summary>Use the process-wide copy of a built shape (true), or build one for this object alone.</summary>
    public bool Shared { get; set; } = true;

    /// <summary>The mesh; built from <see cref="Shape"/> on first use. Setting it replaces the shape.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is null && _shape is not null)
            {
                _mesh = Shared ? MeshBuilder.Shared(_shape, _parameters) : MeshBuilder.Build(_shape, _parameters);
                _built = true;
            }
            return _mesh;
        }
        set
        {
            if (_built && !Shared) _mesh?.Release();
            _mesh = value;
            _built = false;
            _shape = null;
        }
    }

    /// <summary>
    /// Convex pieces whose union is the solid of the built shape (see <see cref="MeshBuilder.ConvexPieces"/>),
    /// for a collider that wants them; null for a mesh set in code or a shape without such pieces.
    /// </summary>
    public Vector3[][]? ConvexPieces => _shape is null ? null : MeshBuilder.ConvexPieces(_shape, _parameters);

    private void DropBuilt()
    {
        if (!_built) return;
        if (!Shared) _mesh?.Release();
        _mesh = null;
        _built = false;
    }

    protected internal override void OnDispose()
    {
        // A mesh built for this object alone goes with it; shared and assigned meshes belong to others.
        if (_built && !Shared) _mesh?.Release();
    }
}
