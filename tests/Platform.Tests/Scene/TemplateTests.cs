/*
 * Checks how JSON templates become object trees: fields, references, nested templates, copies,
 * errors and scene loads. A test typically writes its JSON under a temporary folder with Write,
 * loads it through Resources by a path without extension, instantiates it and inspects the Spinner
 * components. The class is built anew for each test, so each has its own host and folder.
 * Resources.Root is static, though, so the constructor points it at the folder and Dispose puts it
 * back.
 */
using System.Numerics;
using Quenby.Platform.Assets;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Scene;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The JSON uses the public field names as keys, so renaming one breaks the templates below.
    /// The last two fields are filled by OnCreate and not by a template.
    /// </summary>
    public sealed class Spinner : Component
    {
        public float speed;
        public Vector3 axis;
        public Rgba tint;
        public List<int> steps = new();
        public GameObject? target;
        public Spinner? partner;
        public Transform[] points = [];
        public bool sawFieldsAtCreate;
        public string? childAtCreate;

        protected internal override void OnCreate()
        {
            // Records what is in place when OnCreate runs: a non-zero speed shows that fields were
            // set before it, a name shows that the child already exists. If the JSON leaves speed
            // out, the flag stays false.
            sawFieldsAtCreate = speed != 0;
            childAtCreate = Transform.Find("Arm")?.GameObject.Name;
        }
    }

    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("quenby-templates").FullName;

    public TemplateTests()
    {
        // Lets the JSON name the type as "Spinner". This runs again for each test, so a repeated
        // registration has to be accepted.
        ComponentRegistry.Register<Spinner>();
        Resources.Root = _dir;
    }

    public void Dispose()
    {
        _host.Dispose();
        Resources.Root = Resources.DefaultRoot();
        // The folder goes last, once the host is down and Resources no longer points into it.
        Directory.Delete(_dir, recursive: true);
    }

    private void Write(string path, string json)
    {
        var file = Path.Combine(_dir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void FieldsOfOneComponentTypeAreReadWithoutBuildingTheTree()
    {
        Write("Prop/Post", """{ "name": "Post", "components": [{ "type": "Spinner", "steps": [9] }] }""");
        var template = Template.Parse("""
        {
          "name": "Level", "components": [{ "type": "Spinner", "steps": [1, 2] }],
          "children": [
            { "name": "Arm", "components": [{ "type": "Spinner", "speed": 1 }, { "type": "Spinner", "steps": [3] }],
              "children": [{ "name": "Tip", "active": false, "components": [{ "type": "Spinner", "steps": [4] }] }] },
            { "name": "Left", "template": "Prop/Post" }
          ]
        }
        """, "level.json");

        // Every one that sets the field, in the tree's order, inactive ones too; not nested templates'.
        var steps = Task.Run(() => template.ReadFields<Spinner, List<int>>("steps")).Result;
        // Arm's first Spinner sets speed but not steps, so it adds no entry, not even an empty
        // list.
        Assert.Equal([[1, 2], [3], [4]], steps);
        // Read afresh: a copy changed does not change the next read.
        steps[0].Add(5);
        Assert.Equal([1, 2], template.ReadFields<Spinner, List<int>>("steps")[0]);
        Assert.Equal([1f], template.ReadFields<Spinner, float>("speed"));
        Assert.Empty(template.ReadFields<Spinner, List<int>>("target"));
        Assert.Empty(_host.Engine.Scene.Roots);
    }

    [Fact]
    public void BuildsTreeWithFieldsReferencesAndNestedTemplates()
    {
        Write("Prop/Post", """{ "name": "Post", "tag": "Collision_obstacle", "scale": [1, 3, 1] }""");
        // References are paths from the template's root, and the empty path is the root itself.
        // The type of the field decides what is taken from the object found: the object, its
        // Spinner or its Transform. They reach into Arm although it is inactive and comes later in
        // the JSON.
        Write("Level", """
        {
          "name": "Level1", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [{ "type": "Spinner", "speed": 2.5, "axis": [0, 1, 0], "tint": "#FF000080",
                           "steps": [1, 2], "target": { "$ref": "Arm/Tip" }, "partner": { "$ref": "Arm" },
                           "points": [{ "$ref": "" }, { "$ref": "Arm/Tip" }] }],
          "children": [
            { "name": "Arm", "active": false, "components": [{ "type": "Spinner", "speed": 1 }],
              "children": [{ "name": "Tip", "position": [0, 0, 2] }] },
            { "name": "Left", "template": "Prop/Post", "position": [-1, 0, 0] }
          ]
        }
        """);
        var level = Resources.LoadTemplate("Level")!.Instantiate();
        var spinner = level.GetComponent<Spinner>()!;
        Assert.Equal(2.5f, spinner.speed);
        Assert.Equal(Vector3.UnitY, spinner.axis);
        // The last two hex digits are alpha: 80 is 128 of 255, about 0.502, which equals 0.5 at
        // two decimals.
        Assert.Equal(0.5f, spinner.tint.A, 2);
        Assert.Equal([1, 2], spinner.steps);
        Assert.Same(level.Find("Arm/Tip"), spinner.target);
        Assert.Same(level.Find("Arm")!.GetComponent<Spinner>(), spinner.partner);
        Assert.Equal(["Level1", "Tip"], spinner.points.Select(p => p.GameObject.Name));
        Assert.True(spinner.sawFieldsAtCreate);
        Assert.Equal("Arm", spinner.childAtCreate);
        Assert.False(level.Find("Arm")!.ActiveSelf);

        // The node's own name and position win over those of Prop/Post, while the tag and scale,
        // which it does not set, come from there.
        var post = level.Find("Left")!;
        Assert.Equal("Collision_obstacle", post.Tag);
        Assert.Equal(new Vector3(1, 3, 1), post.Transform.LocalScale);
        Assert.Equal(new Vector3(-1, 0, 0), post.Transform.LocalPosition);
        // The tip sits 2 forward of a level turned to the right: 2 along +X from the level.
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), level.Find("Arm/Tip")!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void CopiesOfATemplateShareNoListOrArray()
    {
        Write("Row", """
        { "name": "Row", "position": [0, 1, 0],
          "components": [{ "type": "Spinner", "speed": 3, "axis": [1, 0, 0], "steps": [1, 2] }],
          "children": [{ "name": "Arm", "components": [{ "type": "Spinner", "steps": [7] }] }] }
        """);
        var template = Resources.LoadTemplate("Row")!;
        var first = template.Instantiate();
        var second = template.Instantiate();
        var a = first.GetComponent<Spinner>()!;
        var b = second.GetComponent<Spinner>()!;
        // The changes are made once both copies exist, and reach a list, a struct and a child's
        // list. The copy made at the end shows that the template's own list was not touched
        // either.
        a.steps.Add(3);
        a.axis.X = 9;
        first.Transform.LocalPosition = Vector3.Zero;
        first.Find("Arm")!.GetComponent<Spinner>()!.steps[0] = 8;

        Assert.NotSame(a, b);
        Assert.Equal([1, 2], b.steps);
        Assert.Equal(Vector3.UnitX, b.axis);
        Assert.Equal(3f, b.speed);
        Assert.Equal(new Vector3(0, 1, 0), second.Transform.LocalPosition);
        Assert.Equal([7], second.Find("Arm")!.GetComponent<Spinner>()!.steps);
        Assert.Equal([1, 2], template.Instantiate().GetComponent<Spinner>()!.steps);
    }

    /// <summary>
    /// Each row pairs a broken template with a piece of the message it must cause. In the second
    /// the piece starts with "A:", the path of the child at fault; the last row is JSON cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "R", "components": [{ "type": "NoSuchThing" }] }""", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "R", "children": [{ "name": "A", "components": [{ "type": "Spinner", "sped": 1 }] }] }""", "A: component 'Spinner' has no field 'sped'")]
    [InlineData("""{ "name": "R", "components": [{ "type": "Spinner", "speed": "fast" }] }""", "Spinner.speed")]
    [InlineData("""{ "name": "R", "components": [{ "type": "Spinner", "target": { "$ref": "Nope" } }] }""", "no object at 'Nope'")]
    [InlineData("""{ "name": "R", "template": "Missing" }""", "nested template 'Missing' not found")]
    [InlineData("""{ "name": "R", "position": [1, 2] }""", "position")]
    [InlineData("""{ "name": "R", """, "not valid JSON")]
    public void BadTemplatesNameTheFileAndPath(string json, string expected)
    {
        Write("Bad/One", json);
        // A second copy of a bad template fails the same way as the first.
        for (int copy = 0; copy < 2; copy++)
        {
            // Load and Instantiate share one lambda, so the error may come from either stage.
            var e = Assert.Throws<TemplateException>(() => Resources.LoadTemplate("Bad/One")!.Instantiate());
            Assert.Contains("One.json", e.Message);
            Assert.Contains(expected, e.Message);
        }
    }

    [Fact]
    public void NonTemplateResourcesAreNotTemplates()
    {
        // The file exists, but with a .txt ending it is no template: LoadTemplate gives null while
        // LoadText reads it. A missing file and a path that climbs out of the root give null too,
        // not an exception.
        File.WriteAllText(Path.Combine(_dir, "GameRoot.txt"), "just text");
        Assert.Null(Resources.LoadTemplate("GameRoot"));
        Assert.Equal("just text", Resources.LoadText("GameRoot"));
        Assert.Null(Resources.LoadText("Missing"));
        Assert.Null(Resources.LoadText("../escape"));
    }

    [Fact]
    public void SceneLoadKeepsOnlyMarkedObjects()
    {
        Write("Scene", """{ "name": "Fresh" }""");
        var kept = new GameObject("kept");
        kept.KeepAcrossSceneLoads();
        var dropped = new GameObject("dropped");
        _host.Engine.Scene.LoadScene(Resources.LoadTemplate("Scene")!);
        // Destroyed objects are only marked until a frame ends, so one frame runs before the
        // checks.
        _host.Step();
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.NotNull(GameObject.FindByName("Fresh"));
    }
}
