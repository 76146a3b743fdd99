using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// Feeds a flow-light material on a UI image (a light band sweeping over it): the band's colour,
/// strength, speed, widths and skew, the time it has moved for, and where the sprite lies in its
/// picture so the band crosses the sprite and not the whole atlas.
/// </summary>
public sealed class ImageFlow : Component
{
    private float widthRate = 1f;
    private float heightRate = 1f;
    private float xOffsetRate;
    private float yOffsetRate;

    /// <summary>The name of the flow-light shader registered with <see cref="UIShaders"/>.</summary>
    public string shader = FlowLightShader.Name;

    public Rgba color = new(1f, 0.92156863f, 0.015686275f, 1f);
    public float power = 0.55f;
    public float speed = 1f;
    public float largeWidth = 0.003f;
    public float littleWidth = 0.0003f;

    /// <summary>Kept within [0, 0.5] each time the material is fed.</summary>
    public float length = 0.1f;

    /// <summary>Kept within [0, 1] each time the material is fed.</summary>
    public float skewRadio = 0.2f;

    public float moveTime;
    private float endMoveTime = 0f;

    /// <summary>Kept for templates that name it; nothing reads it.</summary>
    public float EndMoveTime => endMoveTime;

    private Graphic? maskableGraphic;
    private Image? image;
    private UIMaterial? imageMat;

    /// <summary>The material the image draws with, or null when the object has no image.</summary>
    public UIMaterial? Material => imageMat;

    protected override void OnCreate()
    {
        maskableGraphic = GetComponent<Graphic>();
        image = maskableGraphic as Image;
        if (image is null) return;
        FlowLightShader.Register();
        imageMat = new UIMaterial(shader);
        if (image.sprite is { } sprite && sprite.TextureWidth > 0 && sprite.TextureHeight > 0)
        {
            var rect = sprite.Rect;
            widthRate = rect.Width / sprite.TextureWidth;
            heightRate = rect.Height / sprite.TextureHeight;
            xOffsetRate = rect.X / sprite.TextureWidth;
            yOffsetRate = rect.Y / sprite.TextureHeight;
        }
        image.Material = imageMat;
    }

    protected override void OnFirstFrame() => SetShader();

    protected override void OnFrame()
    {
        moveTime = Time.TimeSinceStart;
        SetShader();
    }

    /// <summary>Clamps the length and skew, then writes every value into the material.</summary>
    public void SetShader()
    {
        skewRadio = Math.Clamp(skewRadio, 0f, 1f);
        length = Math.Clamp(length, 0f, 0.5f);
        if (imageMat is null) return;
        imageMat.SetColor("_FlowlightColor", color);
        imageMat.SetFloat("_Power", power);
        imageMat.SetFloat("_MoveSpeed", speed);
        imageMat.SetFloat("_LargeWidth", largeWidth);
        imageMat.SetFloat("_LittleWidth", littleWidth);
        imageMat.SetFloat("_Lengthlitandlar", length);
        imageMat.SetFloat("_SkewRadio", skewRadio);
        imageMat.SetFloat("_MoveTime", moveTime);
        imageMat.SetFloat("_WidthRate", widthRate);
        imageMat.SetFloat("_HeightRate", heightRate);
        imageMat.SetFloat("_XOffset", xOffsetRate);
        imageMat.SetFloat("_YOffset", yOffsetRate);
    }
}
