using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using RenderCamera = Quenby.Platform.Rendering.Camera;

namespace Quenby.Game;

/// <summary>What lies under the pointer: the topmost UI object of a canvas, or the nearest 3D object a camera sees there.</summary>
public sealed class MouseOverController : Component
{
    /// <summary>A canvas for templates to name; the look-ups take theirs as an argument.</summary>
    public Canvas? Canvas;

    /// <summary>The UI object of <paramref name="canvas"/>'s tree under the pointer that takes pointer events, or null.</summary>
    public static GameObject? GetOverUI(GameObject? canvas)
    {
        if (canvas is null || Engine.CurrentOrNull is not { } engine) return null;
        return UISystem.For(engine).HitTest(engine.Input.PointerPosition, canvas.Transform)?.GameObject;
    }

    /// <summary>The object whose collider the ray from <paramref name="camera"/>'s camera through the pointer meets first, or null.</summary>
    public static GameObject? GetOverObject(GameObject? camera)
    {
        if (camera?.GetComponent<RenderCamera>() is not { } view || Engine.CurrentOrNull is not { } engine) return null;
        view.ScreenPointToRay(engine.Input.PointerPosition, out var origin, out var direction);
        return PhysicsWorld.Of(engine).Raycast(origin, direction, out var hit, view.FarClip) ? hit.GameObject : null;
    }
}
