using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A contact sheet of the game's looks: every ball skin of the table in a row on a floor, turning,
/// under the skies of the table one after another, with the win, impact and coin effects bursting
/// in front and a reset point holding a spare ball in the middle.
/// </summary>
public static class SkinsDemo
{
    public const string SceneName = "skins-demo";

    /// <summary>Seconds each sky is shown.</summary>
    public const float SkySeconds = 3f;

    /// <summary>Builds the sheet in the current scene from the packed packages and built-in resources.</summary>
    public static GameObject Build()
    {
        var pages = ABPageMgr.Instance;
        var res = ResMgr.Instance;
        var root = new GameObject(SceneName);
        RenderSettings.AmbientColour = new Rgba(0.45f, 0.47f, 0.52f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.8f, 0f);
        sun.AddComponent<DirectionalLight>();

        var floor = new GameObject("Floor");
        floor.Transform.SetParent(root.Transform, worldPositionStays: false);
        floor.AddComponent<MeshShape>().Mesh = MeshBuilder.Cube(new Vector3(21f, 0.2f, 12f));
        floor.Transform.Position = new Vector3(0f, -0.1f, 1f);
        floor.AddComponent<MeshRenderer>().Material = new Material { Name = "Floor", Colour = new Rgba(0.55f, 0.62f, 0.72f), Specular = 0.1f };

        var balls = GameConfigDataBase.GetConfigDatas<balls>();
        const float spacing = 1.35f, fieldOfView = 50f;
        // One row in a wide window, rows of four in the game's tall one; the camera backs off until the row fits.
        float aspect = Application.ScreenHeight > 0 ? Application.ScreenWidth / (float)Application.ScreenHeight : 1f;
        int columns = aspect >= 1.2f ? Math.Max(1, balls.Count) : 4;
        float halfWidth = (columns - 1) / 2f * spacing + 1.2f;
        float distance = 1.3f * halfWidth / (MathF.Tan(fieldOfView / 2f * MathF.PI / 180f) * aspect);
        float front = MathF.Min(4.5f, halfWidth - 1.3f);
        for (int i = 0; i < balls.Count; i++)
        {
            var skin = pages.LoadABPageRes<GameObject>(ABName.ball, balls[i].name);
            if (skin is null)
            {
                Log.Warning($"{SceneName}: ball skin {balls[i].name} is missing.");
                continue;
            }
            skin.Transform.SetParent(root.Transform, worldPositionStays: false);
            skin.Transform.Position = new Vector3((i % columns - (columns - 1) / 2f) * spacing, 0.5f, 3f + i / columns * spacing * 1.5f);
            skin.AddComponent<DemoSpin>();
        }

        var reset = res.GetAssetCache<Template>("Prop/Obj_ResetObj")?.Instantiate(root.Transform);
        if (reset is not null)
        {
            reset.Transform.Position = new Vector3(-front, 0f, -1.6f);
            if (balls.Count > 0 && pages.LoadABPageRes<GameObject>(ABName.ball, balls[0].name) is { } spare)
            {
                spare.Transform.SetParent(reset.Transform, worldPositionStays: false);
                spare.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                spare.AddComponent<DemoSpin>().Speed = 300f;
            }
        }

        Effect(root, "Effects/GameWin", new Vector3(0f, 2.5f, 2f), delay: 0.2f, interval: 2.5f);
        Effect(root, "Effects/GameCollision", new Vector3(front * 0.1f, 0.15f, -1.2f), delay: 0.1f, interval: 0.8f);
        Effect(root, "Effects/GameGetCion", new Vector3(front * 0.8f, 1f, -1.2f), delay: 0.3f, interval: 0.8f);

        root.AddComponent<DemoSkyCycle>().Seconds = SkySeconds;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, (columns > 4 ? 0.4f : 0.75f) * distance + 1f, 3f - distance);
        camera.Transform.LookAt(new Vector3(0f, 1f, 1.5f));
        camera.AddComponent<Camera>().FieldOfView = fieldOfView;

        Log.Info($"{SceneName}: {balls.Count} skins");
        return root;
    }

    private static void Effect(GameObject root, string path, Vector3 position, float delay, float interval)
    {
        var effect = ResMgr.Instance.GetAssetCache<Template>(path)?.Instantiate(root.Transform);
        if (effect is null)
        {
            Log.Warning($"{SceneName}: effect {path} is missing.");
            return;
        }
        effect.Transform.GetChild(0).Position = position;
        var replay = effect.AddComponent<DemoEffectReplay>();
        replay.Delay = delay;
        replay.Interval = interval;
    }
}
