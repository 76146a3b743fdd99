/*
 * Builds an object from template JSON and checks that nested values reach its components: shape
 * parameters, a material with a hex colour, and a list of bursts.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

public sealed class RenderingTemplateTests
{
    [Fact]
    public void TemplatesDescribeMeshesMaterialsAndEffects()
    {
        // Registered before parsing, so that the type names in the JSON can be matched to
        // component classes.
        ComponentRegistry.Register<MeshShape>();
        ComponentRegistry.Register<MeshRenderer>();
        ComponentRegistry.Register<ParticleSystem>();
        using var host = new HeadlessHost();
        var template = Template.Parse("""
            {"name": "Pipe", "components": [
              {"type": "MeshShape", "Shape": "HalfPipe", "Parameters": {"Radius": 3, "Length": 12, "Segments": 8}},
              {"type": "MeshRenderer", "Material": {"Name": "Blue", "Colour": "#3060FF", "Specular": 0.5}},
              {"type": "ParticleSystem", "Bursts": [{"Time": 0, "Count": 12}], "Additive": true}
            ]}
            """, "Prop/Pipe.json");
        var pipe = template.Instantiate();

        var mesh = pipe.GetComponent<MeshShape>()!.Mesh!;
        Assert.Equal(-3.1f, mesh.BoundsMin.Y, 4); // radius plus the default wall
        // The length of 12 is centred on the origin, so it starts at -6.
        Assert.Equal(-6f, mesh.BoundsMin.Z, 4);
        var material = pipe.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(Rgba.ParseHex("#3060FF"), material.Colour);
        Assert.Equal(0.5f, material.Specular);
        var fx = pipe.GetComponent<ParticleSystem>()!;
        // Nothing here calls Play: the effect starts by itself, and its burst at time 0 is out
        // after one step.
        host.Step();
        Assert.Equal(12, fx.ParticleCount);
    }
}
