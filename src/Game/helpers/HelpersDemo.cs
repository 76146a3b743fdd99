/*
 * Assembles a scene in code as two separate trees: a root with the lit 3D world and the scene-wide
 * components, and a canvas with the widgets. The builders for the scratch card and the joystick
 * return their components, and Build hands these with the canvas to the status component on the
 * root, which reads them as frames pass. Construction runs once from top to bottom; after it, the
 * components' own callbacks do the work.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using UIImage = Quenby.Platform.UI.Image;

namespace Quenby.Game;

/// <summary>
/// The "helpers-demo" scene: static blocks merged into one mesh, a ball the pointer can point at,
/// and on the canvas a flow-light picture, a scratch card, a joystick, the screen copy (P), the
/// frame rate, the more-games widget and a button that loads the scene again.
/// </summary>
public static class HelpersDemo
{
    public const string SceneName = "helpers-demo";

    /// <summary>The picture the light band sweeps over.</summary>
    public const string FlowPicture = "UGUI/UI_Images/Localized/en/Main_Root_Tips";

    /// <summary>
    /// Returns only the root. The canvas gets no parent and is reached through the references
    /// stored in components on the root, so whoever takes the scene apart through the returned
    /// object must deal with the canvas as well.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject(SceneName);
        BuildWorld(root);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        var title = Rect(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(1000, 90), new Vector2(0, -30));
        var titleText = title.AddComponent<Text>();
        titleText.text = "Helpers";
        titleText.fontSize = 70;

        var flow = Rect(canvas, "Flow", new Vector2(0.5f, 0.5f), new Vector2(720, 168), new Vector2(0, 700));
        flow.AddComponent<UIImage>().spritePath = FlowPicture;
        // The image has to be there first, because ImageFlow looks for it on creation and makes no
        // material without one. At speed 0.8 the shader's cycle lasts 2 ÷ 0.8 = 2.5 s, half of it
        // spent crossing the sprite.
        flow.AddComponent<ImageFlow>().speed = 0.8f;

        var card = BuildScratchCard(canvas);
        var stick = BuildJoystick(canvas);

        var shotFrame = Rect(canvas, "ShotFrame", new Vector2(1f, 0f), new Vector2(286, 496), new Vector2(-30, 230));
        shotFrame.AddComponent<UIImage>().color = new Rgba(0.1f, 0.1f, 0.12f, 0.9f);
        var shot = Rect(shotFrame, "Shot", new Vector2(0.5f, 0.5f), new Vector2(270, 480), Vector2.Zero);
        var shotImage = shot.AddComponent<UIImage>();
        shotImage.color = new Rgba(0.3f, 0.3f, 0.34f);
        // Leaves the frame behind as the pointer's target, so the status line names ShotFrame here
        // and not Shot.
        shotImage.RaycastTarget = false;
        // Must share an object with HelpersDemoStatus, which finds it by GetComponent and takes a
        // shot at frame 50, ten frames after its scripted stroke ends, so the scratch is already
        // visible.
        root.AddComponent<ScreenShot>().img = shotImage;

        var test = Rect(canvas, "TestScene", new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero);
        var testScene = test.AddComponent<TestScene>();
        var reload = Rect(canvas, "Reload", new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(0, 60));
        reload.AddComponent<UIImage>().color = new Rgba(0.2f, 0.55f, 0.9f);
        reload.AddComponent<Button>().onClick.AddListener(testScene.onBtnClickListener);
        var reloadText = Rect(reload, "Label", new Vector2(0.5f, 0.5f), new Vector2(300, 110), Vector2.Zero).AddComponent<Text>();
        reloadText.text = "Reload";
        reloadText.fontSize = 50;

        var status = Rect(canvas, "Status", new Vector2(0.5f, 0.5f), new Vector2(1000, 200), new Vector2(0, -240));
        var statusText = status.AddComponent<Text>();
        statusText.fontSize = 38;
        var show = root.AddComponent<HelpersDemoStatus>();
        show.Label = statusText;
        show.Stick = stick;
        show.Card = card;
        show.Canvas = canvas;

        root.AddComponent<show_fps>();
        root.AddComponent<CheckFrame>();
        root.AddComponent<MouseOverController>().Canvas = canvas.GetComponent<Canvas>();
        return root;
    }

    private static void BuildWorld(GameObject root)
    {
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(root.Transform, worldPositionStays: false);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0f);
        sun.AddComponent<DirectionalLight>();

        // Blocks of two looks merged into one mesh of four sub-meshes.
        var level = new GameObject("Level");
        // Level keeps its place at the origin, unrotated and unscaled, because the merged vertices
        // are in world space and would otherwise be transformed twice.
        level.Transform.SetParent(root.Transform, worldPositionStays: false);
        var stone = new Material { Name = "Stone", Colour = new Rgba(0.6f, 0.64f, 0.7f) };
        var grass = new Material { Name = "Grass", Colour = new Rgba(0.4f, 0.72f, 0.38f) };
        // The floor's top lies at -0.25 + 0.5 ÷ 2 = 0, the height on which the walls, the step and
        // the ball stand.
        Block(level, "Floor", new Vector3(0, -0.25f, 3), new Vector3(8, 0.5f, 12), grass);
        Block(level, "WallLeft", new Vector3(-3.5f, 0.5f, 4), new Vector3(1, 1, 8), stone);
        Block(level, "WallRight", new Vector3(3.5f, 0.5f, 4), new Vector3(1, 1, 8), stone);
        Block(level, "Step", new Vector3(0, 0.25f, 7), new Vector3(3, 0.5f, 2), grass);
        level.AddComponent<CombineMesh>();

        var ball = new GameObject("Ball");
        ball.Transform.SetParent(root.Transform, worldPositionStays: false);
        ball.Transform.Position = new Vector3(0, 0.6f, 2);
        ball.AddComponent<MeshShape>().Mesh = MeshBuilder.Sphere(0.6f);
        ball.AddComponent<MeshRenderer>().Material = new Material { Name = "Ball", Colour = new Rgba(0.95f, 0.45f, 0.2f) };
        // The only collider in this scene: the blocks have none, so the pointer's ray can report
        // the ball and nothing else.
        ball.AddComponent<SphereCollider>().Radius = 0.6f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(root.Transform, worldPositionStays: false);
        camera.Transform.Position = new Vector3(0, 3, -7);
        // Comes after the position is set, since the direction is worked out from where the camera
        // stands.
        camera.Transform.LookAt(new Vector3(0, 0, 3));
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.AddComponent<CameraFllower>().obj = ball;
    }

    /// <summary>
    /// Gives each block one mesh and one renderer, as CombineMesh pairs them by index and throws
    /// when their counts differ. The size goes into the mesh itself, not into the transform's
    /// scale.
    /// </summary>
    private static void Block(GameObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var block = new GameObject(name);
        block.Transform.SetParent(parent.Transform, worldPositionStays: false);
        block.Transform.Position = position;
        block.AddComponent<MeshShape>().Mesh = MeshBuilder.Cube(size);
        block.AddComponent<MeshRenderer>().Material = material;
    }

    private static ScratchTest BuildScratchCard(GameObject canvas)
    {
        const int w = 600, h = 260;
        var prize = Rect(canvas, "Prize", new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(0, 330));
        prize.AddComponent<UIImage>().color = new Rgba(1f, 0.85f, 0.3f);
        var prizeText = Rect(prize, "Text", new Vector2(0.5f, 0.5f), new Vector2(w, h), Vector2.Zero).AddComponent<Text>();
        prizeText.text = "500 coins";
        prizeText.fontSize = 80;
        prizeText.color = new Rgba(0.45f, 0.2f, 0.05f);

        // Same size as the picture, because ScratchTest treats one canvas unit as one pixel. The
        // scripted stroke runs from x = -220 to 220, inside the half width of 300; a much narrower
        // card would lose its ends. Being a child, the layer can be hidden while the prize stays.
        var layer = Rect(prize, "Layer", new Vector2(0.5f, 0.5f), new Vector2(w, h), Vector2.Zero);
        var picture = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Silver with faint diagonal stripes, like foil.
                float shade = 0.72f + 0.08f * (((x + y) / 12) % 2);
                // Integer division makes bands 12 pixels wide: x + y = 11 gives 0 and shade 0.72,
                // 12 gives 1 and shade 0.80. Each row shifts the bands by one pixel, hence the
                // slant.
                picture.SetPixel(x, y, new Rgba(shade, shade, shade + 0.03f));
            }
        layer.AddComponent<UIImage>().sprite = Sprite.Create(picture, new UIRect(0, 0, w, h), new Vector2(0.5f, 0.5f), "ScratchLayer");
        var scratch = layer.AddComponent<ScratchTest>();
        scratch.uiTex = layer.GetComponent<UIImage>();
        // The layer is assigned only after the component was added, so the copy is taken here,
        // once uiTex has its sprite. The first-frame step then finds the copy and does not repeat
        // it.
        scratch.Prepare();
        return scratch;
    }

    private static joystick BuildJoystick(GameObject canvas)
    {
        // Centred pivot: the knob's place is measured from the pad's centre.
        var pad = Rect(canvas, "Joystick", new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(-310, -560));
        pad.AddComponent<UIImage>().color = new Rgba(1f, 1f, 1f, 0.25f);
        var knob = Rect(pad, "Stick", new Vector2(0.5f, 0.5f), new Vector2(120, 120), Vector2.Zero);
        var knobImage = knob.AddComponent<UIImage>();
        knobImage.color = new Rgba(1f, 1f, 1f, 0.8f);
        // Presses on the knob go to the pad beneath, which carries the joystick component.
        knobImage.RaycastTarget = false;
        var stick = pad.AddComponent<joystick>();
        stick.stick = knob;
        stick.max_R = 100f;
        return stick;
    }

    /// <summary>
    /// Makes a child with a rectangle and no graphic; callers add what it shows. Offsets count from
    /// the anchor with y upward, so -30 at the title's top anchor moves down and 60 at the reload
    /// button's bottom anchor moves up.
    /// </summary>
    private static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<RectTransform>().Place(anchor, size, position);
        return go;
    }
}
