/*
 * Checks the values ImageFlow writes into its image's material and the text show_fps puts in its
 * label. Most flow tests build their object with Flow, set fields if needed, and run a frame
 * before reading the material, since fields reach it during frames. The host runs frames of a set
 * length, so expected times and rates can be worked out exactly. One case creates the component
 * from a JSON template, to cover values that arrive by loading.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Xunit;

namespace Quenby.Game.Tests;

/// <summary>The flow light's material values and the frame-rate label.</summary>
public sealed class VisualHelperTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The image goes on before ImageFlow, which works on the image of its own object. With no
    /// sprite the picture counts as whole: width rate 1 and x offset 0.
    /// </summary>
    private static ImageFlow Flow(Sprite? sprite = null)
    {
        var canvas = HelperUi.Canvas();
        var go = HelperUi.Rect(canvas, "Shiny", new Vector2(200, 100));
        go.AddComponent<Image>().sprite = sprite;
        return go.AddComponent<ImageFlow>();
    }

    [Fact]
    public void The_material_gets_every_value_with_its_defaults_colour_first()
    {
        var flow = Flow();
        _world.Host.Step();
        var m = flow.Material!;

        Assert.Same(m, flow.GetComponent<Image>()!.Material);
        Assert.Equal(FlowLightShader.Name, m.Shader);
        // Compares the sequence as well as the names, so adding or reordering a property in
        // ImageFlow means changing this list too.
        Assert.Equal(new[]
        {
            "_FlowlightColor", "_Power", "_MoveSpeed", "_LargeWidth", "_LittleWidth", "_Lengthlitandlar",
            "_SkewRadio", "_MoveTime", "_WidthRate", "_HeightRate", "_XOffset", "_YOffset",
        }, m.PropertyNames);
        Assert.Equal(new Rgba(1f, 0.92156863f, 0.015686275f, 1f), m.GetColor("_FlowlightColor"));
        Assert.Equal(0.55f, m.GetFloat("_Power"));
        Assert.Equal(1f, m.GetFloat("_MoveSpeed"));
        Assert.Equal(0.003f, m.GetFloat("_LargeWidth"));
        Assert.Equal(0.0003f, m.GetFloat("_LittleWidth"));
        Assert.Equal(0.1f, m.GetFloat("_Lengthlitandlar"));
        Assert.Equal(0.2f, m.GetFloat("_SkewRadio"));
        Assert.Equal(1f, m.GetFloat("_WidthRate"));
        Assert.Equal(0f, m.GetFloat("_XOffset"));
        // The material holds only the shader's name, so the name must also be known to UIShaders.
        Assert.NotNull(UIShaders.Find(FlowLightShader.Name));
    }

    [Fact]
    public void The_move_time_follows_the_time_since_start_and_stops_with_the_game()
    {
        var flow = Flow();
        _world.Host.RunFrames(30);
        Assert.Equal(Time.TimeSinceStart, flow.Material!.GetFloat("_MoveTime"));
        // Thirty frames make half a second, at 60 frames a second.
        Assert.Equal(0.5f, flow.moveTime, 2);

        Time.TimeScale = 0f;
        _world.Host.RunFrames(30);
        // TimeScale is static, so it is put back before the assertion; a failure there would
        // otherwise leave time stopped for later tests.
        Time.TimeScale = 1f;
        Assert.Equal(0.5f, flow.Material.GetFloat("_MoveTime"), 2);
    }

    [Fact]
    public void A_sprite_cut_from_an_atlas_gives_its_place_in_the_picture()
    {
        var atlas = new Texture(256, 128);
        var flow = Flow(Sprite.Create(atlas, new UIRect(64, 32, 128, 32), new Vector2(0.5f, 0.5f)));
        _world.Host.Step();
        var m = flow.Material!;

        // Rates are the cut's size over the atlas size, 128/256 and 32/128; offsets are its corner
        // over the same sizes, 64/256 and 32/128.
        Assert.Equal(0.5f, m.GetFloat("_WidthRate"));
        Assert.Equal(0.25f, m.GetFloat("_HeightRate"));
        Assert.Equal(0.25f, m.GetFloat("_XOffset"));
        Assert.Equal(0.25f, m.GetFloat("_YOffset"));
    }

    /// <summary>
    /// Length is held to 0 to 0.5 and skew to 0 to 1. The limited value is written back to the
    /// field as well as to the material, so 0.8 reads as 0.5 in both.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, 0.2f, 0.2f)]
    [InlineData(-0.1f, 0f, 1.5f, 1f)]
    [InlineData(0.3f, 0.3f, -2f, 0f)]
    public void Length_and_skew_are_clamped_and_kept_clamped(float length, float wantLength, float skew, float wantSkew)
    {
        var flow = Flow();
        flow.length = length;
        flow.skewRadio = skew;
        _world.Host.Step();

        Assert.Equal(wantLength, flow.length);
        Assert.Equal(wantSkew, flow.skewRadio);
        Assert.Equal(wantLength, flow.Material!.GetFloat("_Lengthlitandlar"));
        Assert.Equal(wantSkew, flow.Material.GetFloat("_SkewRadio"));
    }

    [Fact]
    public void A_template_length_beyond_half_reaches_the_material_as_half()
    {
        // The template names its components as text, so the UI types and ImageFlow must be
        // registered before it is instantiated.
        ComponentRegistry.RegisterAssembly(typeof(Canvas).Assembly);
        ComponentRegistry.Register<ImageFlow>();
        var template = Template.Parse("""
            {"name": "Canvas", "components": [{"type": "RectTransform"}, {"type": "Canvas"}],
             "children": [{"name": "Shiny", "components": [{"type": "RectTransform"}, {"type": "Image"}, {"type": "ImageFlow", "length": 0.8}]}]}
            """, "flow test");
        var flow = template.Instantiate().Transform.Find("Shiny")!.GameObject.GetComponent<ImageFlow>()!;
        _world.Host.Step();

        Assert.Equal(0.5f, flow.length);
        Assert.Equal(0.5f, flow.Material!.GetFloat("_Lengthlitandlar"));
    }

    [Fact]
    public void Without_an_image_there_is_no_material()
    {
        var canvas = HelperUi.Canvas();
        var go = HelperUi.Rect(canvas, "Words", new Vector2(200, 100));
        // A Text is a graphic too, but ImageFlow must leave its material alone and make none of
        // its own.
        go.AddComponent<Text>();
        var flow = go.AddComponent<ImageFlow>();
        _world.Host.RunFrames(3);

        Assert.Null(flow.Material);
        Assert.Null(go.GetComponent<Text>()!.Material);
    }

    [Theory]
    [InlineData(60, "FPS:60.00")]
    [InlineData(30, "FPS:30.00")]
    [InlineData(50, "FPS:50.00")]
    public void The_frame_rate_is_counted_over_each_half_second_of_real_time(int framesPerSecond, string label)
    {
        _world.Host.FrameSeconds = 1f / framesPerSecond;
        // A different value is set first, so the 60 read after adding the component can only come
        // from show_fps, before any frame.
        Application.TargetFrameRate = 30;
        var fps = new GameObject("Fps").AddComponent<show_fps>();
        Assert.Equal(60, Application.TargetFrameRate);

        // A quarter second does not complete the first half-second count, so the label still shows
        // its starting zero.
        _world.Host.RunFor(0.25f);
        Assert.Equal("FPS:0.00", fps.Label);

        // The first half second also counts the frame it began in; each later one is exact.
        _world.Host.RunFor(1f);
        // After 1.25 seconds the second count has closed too, and it is the one shown: at 50
        // frames a second, 25 frames in 0.5 seconds give 50.00.
        Assert.Equal(label, fps.Label);
    }
}
