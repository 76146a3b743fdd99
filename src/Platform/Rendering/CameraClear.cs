namespace Quenby.Platform.Rendering;

/// <summary>What a camera paints before the scene.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky (or the background colour when there is none).</summary>
    Skybox,
    SolidColour,

    /// <summary>Clear nothing: draw over what is there (a camera drawn over another).</summary>
    Nothing,
}
