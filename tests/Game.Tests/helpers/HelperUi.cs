using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game.Tests;

/// <summary>Small UI fixtures for the helper tests: the canvas named "Canvas" and rectangles on it.</summary>
internal static class HelperUi
{
    public static GameObject Canvas(string name = "Canvas")
    {
        var canvas = new GameObject(name);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="position"/> from its parent's centre.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), size, position);
        return go;
    }

    public static Vector2 ToScreen(GameObject rect, Vector2 local) => rect.GetComponent<RectTransform>()!.LocalToScreen(local);
}
