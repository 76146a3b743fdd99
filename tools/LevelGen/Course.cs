using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// One level template being laid out like a road: a cursor on the top of the floor with a heading,
/// pieces that extend the road from it (floors, slopes, curves, pipes, gaps), objects set beside
/// the cursor, and a route of waypoints (the node "Route", children in order, each with the
/// speed to hold there) that the autopilot follows. Coordinates are the game's: +Y up, +Z ahead
/// at heading 0, Euler degrees applied Z, X, then Y.
/// </summary>
public sealed partial class Course
{
    private readonly JsonArray _geometry = new();
    private readonly JsonArray _objects = new();
    private readonly JsonArray _points = new();
    private readonly JsonArray _resets = new();
    private readonly JsonArray _route = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly List<Vector3> _path = new();
    private readonly FloorRun _run = new();

    /// <summary>How far a slab's box stops below the road's surface.</summary>
    private const float SlabSink = 0.1f;
    private float _lowest;

    public Course(string name, Palette palette, WorldStyle style)
    {
        Name = name;
        Colours = palette;
        Style = style;
        _points.Add(Node("Point_Start", Vector3.Zero, Vector3.Zero));
    }

    /// <summary>The pad the ball waits on, reaching back under the camera so the road has no visible front edge.</summary>
    public Course StartPad(float width, float behind)
    {
        AddSlab("StartPad", new Vector3(0f, 0f, -behind / 2f), new Vector3(width, 1f, behind + 0.02f), Vector3.Zero, Colours.Floor, Rails.None);
        RunAlong(new Vector3(0f, 0f, -behind), 0f, Vector3.Zero, 0f, width);
        return this;
    }

    public string Name { get; }
    public Palette Colours { get; }

    /// <summary>The name of the world the course belongs to (its look): as its first line names it, or the one of its level number.</summary>
    public string World => Style.Name;

    /// <summary>The world the course is in: its surfaces, the goal's colour and the scenery.</summary>
    public WorldStyle Style { get; }

    /// <summary>Centre of the road's top surface at its current end.</summary>
    public Vector3 Pos { get; set; }

    /// <summary>Heading in degrees about +Y; 0 runs along +Z.</summary>
    public float Yaw { get; set; }

    public Vector3 Forward => Heading(Yaw);
    public Vector3 Right => Heading(Yaw + 90f);

    public static Vector3 Heading(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>A point <paramref name="ahead"/> along the heading, <paramref name="side"/> to the right and <paramref name="up"/> above the road end.</summary>
    public Vector3 At(float ahead, float side = 0f, float up = 0f) => Pos + Forward * ahead + Right * side + new Vector3(0f, up, 0f);

    private string Next(string kind)
    {
        _counts.TryGetValue(kind, out int n);
        _counts[kind] = ++n;
        return $"{kind}_{n:00}";
    }

    private void Track(float y) => _lowest = MathF.Min(_lowest, y);

    // ---- road pieces ----

    /// <summary>Height of a road's rails unless a course says otherwise.</summary>
    public const float RailHeight = 0.6f;

    /// <summary>
    /// A flat floor of <paramref name="length"/> ahead; rails on both sides when asked, <paramref name="railHeight"/>
    /// tall (taller ones keep a ball a hammer knocks on the road).
    /// </summary>
    public Course Straight(float length, float width, bool rails, float speed, string? colour, float railHeight = RailHeight)
    {
        if (railHeight is < 0.3f or > 3f) throw new CourseFormatException($"{Where}: wall={railHeight} must be from 0.3 to 3");
        float rail = rails ? railHeight : 0f;
        FloorStarts(width, rail);
        var centre = At(length / 2f);
        AddSlab(Next("Floor"), centre, new Vector3(width, 1f, length + 0.02f), new Vector3(0f, Yaw, 0f), colour ?? Colours.Floor, rails ? Rails.Both : Rails.None, ownColour: colour is not null, railHeight: railHeight);
        // Long roads stand on a column, so the course reads as a structure in the sky.
        if (length >= 10f) Support(centre, MathF.Min(width * 0.35f, 1.6f));
        Begin();
        RunTo(At(length), Yaw, width);
        FloorEnds(width, rail);
        Mark();
        Waypoint(speed);
        return this;
    }

    /// <summary>A straight slope rising by <paramref name="rise"/> (falling when negative) over <paramref name="length"/> of ground.</summary>
    public Course Slope(float length, float rise, float width, bool rails, float speed)
    {
        float pitch = -MathF.Atan2(rise, length) * 180f / MathF.PI;
        float along = MathF.Sqrt(length * length + rise * rise);
        FloorStarts(width, rails ? RailHeight : 0f);
        var centre = At(length / 2f, 0f, rise / 2f);
        AddSlab(Next("Slope"), centre, new Vector3(width, 1f, along + 0.1f), new Vector3(pitch, Yaw, 0f), Colours.Slope, rails ? Rails.Both : Rails.None, surface: "Slope");
        Begin();
        RunTo(At(length, 0f, rise), Yaw, width);
        FloorEnds(width, rails ? RailHeight : 0f);
        Mark();
        Waypoint(speed);
        return this;
    }

    /// <summary>
    /// A curve turning by <paramref name="degrees"/> (right when positive) on a centre line of
    /// <paramref name="radius"/>, in straight pieces: rising by <paramref name="rise"/>
    /// over its length (a spiral when it turns far enough), and leaning into the bend by
    /// <paramref name="bank"/> degrees, eased in over its first pieces and out over its last.
    /// </summary>
    public Course Turn(float degrees, float radius, float width, bool rails, float speed, float rise = 0f, float bank = 0f)
    {
        // Pieces of at most 15 degrees and about 3 long: fewer on a wide bend than a tight one.
        float arc = MathF.Abs(degrees) * MathF.PI / 180f * radius;
        int pieces = Math.Max(2, (int)MathF.Ceiling(MathF.Max(MathF.Abs(degrees) / 15f, arc / 3.2f)));
        float step = degrees / pieces;
        float chord = 2f * radius * MathF.Sin(MathF.Abs(step) * MathF.PI / 360f);
        float up = rise / pieces;
        float pitch = -MathF.Atan2(up, chord) * 180f / MathF.PI;
        float along = MathF.Sqrt(chord * chord + up * up);
        float ease = MathF.Min(2f, pieces / 2f);
        // The inner side goes down: a right turn leans right (a roll to the left is positive).
        float Roll(int i) => i < 0 || i >= pieces ? 0f
            : (degrees > 0f ? -1f : 1f) * bank * MathF.Min(1f, MathF.Min((i + 0.5f) / ease, (pieces - i - 0.5f) / ease));
        // What is seen is one smooth bend (floor and rails, rising and leaning as the pieces do);
        // the pieces below carry the collision.
        FloorStarts(width, rails ? RailHeight : 0f);
        AddBend(degrees, radius, width, rails, rise, (degrees > 0f ? -1f : 1f) * bank, ease / pieces);
        for (int i = 0; i < pieces; i++)
        {
            // Each piece runs along the chord of its part of the arc, a little longer to close the seams.
            float heading = Yaw + step / 2f;
            float roll = Roll(i);
            // The surface leans between its pieces' leans where they meet; each piece's box stops
            // below it by as much more as its own lean differs at its edge.
            float startLean = (Roll(i - 1) + roll) / 2f, endLean = (roll + Roll(i + 1)) / 2f;
            float twist = MathF.Max(MathF.Abs(roll - startLean), MathF.Abs(roll - endLean)) * MathF.PI / 180f;
            var centre = Pos + Heading(heading) * (chord / 2f) + new Vector3(0f, up / 2f, 0f);
            AddSlab(Next("Curve"), centre, new Vector3(width, 1f, along + width * MathF.Abs(MathF.Sin(step * MathF.PI / 180f)) + 0.05f),
                new Vector3(pitch, heading, roll), Colours.Curve, rails ? Rails.Both : Rails.None, SlabSink + width / 2f * MathF.Sin(twist), seen: false, surface: "Curve");
            Begin(lean: roll, heading: heading);
            RunTo(Pos + Heading(heading) * chord + new Vector3(0f, up, 0f), Yaw + step, width, startLean, endLean);
            Mark(lean: roll, heading: heading);
            Waypoint(speed);
        }
        FloorEnds(width, rails ? RailHeight : 0f);
        return this;
    }

    /// <summary>No road for <paramref name="length"/>: the ball has to fly.</summary>
    public Course Gap(float length, float drop)
    {
        Begin();
        Pos = At(length, 0f, -drop);
        Mark();
        return this;
    }

    /// <summary>
    /// A half-pipe channel of <paramref name="length"/>, its bottom on the road, its wall going
    /// <paramref name="arc"/> degrees round (from 180, a plain half, to 300). With a
    /// <paramref name="mouth"/>, two rails over that much of the road before it narrow the way
    /// to the pipe's low middle: a ball that comes at the pipe off the middle would otherwise
    /// roll into the rim of its wall and stay there.
    /// </summary>
    public Course Pipe(float length, float radius, float speed, float arc = PipeArc, float mouth = 0f)
    {
        if (arc is < 180f or > 300f) throw new CourseFormatException($"{Where}: arc={arc} must be from 180 to 300 degrees");
        Mouth(radius, mouth);
        AddPipe(Next("Pipe"), At(length / 2f, 0f, radius), Yaw, length, radius, arc);
        Begin(pipe: radius);
        Pos = At(length);
        Mark(pipe: radius);
        Waypoint(speed);
        return this;
    }

    // Width of the road last laid, for what stands on its end.
    private float _roadWidth = 6f;

    /// <summary>
    /// Two rails over the last <paramref name="mouth"/> of the road before a pipe (none for 0),
    /// from the road's edges (against its rails, leaving no pocket) to where the pipe's wall is still low.
    /// </summary>
    private void Mouth(float radius, float mouth)
    {
        if (mouth < 0f) throw new CourseFormatException($"{Where}: mouth={mouth} must not be below 0");
        if (mouth == 0f) return;
        float outer = _roadWidth / 2f - 0.1f, inner = radius * 0.55f;
        for (int s = -1; s <= 1; s += 2)
        {
            Vector3 from = At(-mouth, s * outer, 0.3f), to = At(-0.05f, s * inner, 0.3f), d = to - from;
            float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            _geometry.Add(Turned(Solid(Next("PipeMouth"), (from + to) / 2f, new Vector3(0.2f, 0.6f, d.Length()), Colours.Rail, Tags.Obstacle), heading));
        }
    }

    /// <summary>A curved half-pipe turning by <paramref name="degrees"/> along a centre line of <paramref name="bend"/>, with a <see cref="Mouth"/>.</summary>
    public Course PipeBend(float degrees, float bend, float radius, float speed, float mouth = 0f)
    {
        Mouth(radius, mouth);
        int pieces = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(degrees) / 7.5f));
        float step = degrees / pieces;
        float chord = 2f * bend * MathF.Sin(MathF.Abs(step) * MathF.PI / 360f);
        string name = Next("PipeBend");
        var bendNode = Node(name, Vector3.Zero, Vector3.Zero);
        // One smooth bent pipe is what is seen; the pieces carry the collision.
        var parts = new JsonArray(Node("Look", At(0f, 0f, radius), new Vector3(0f, Yaw, 0f), null,
            Shape("HalfPipe", new JsonObject { ["Radius"] = radius, ["Thickness"] = 0.25, ["Segments"] = 28, ["Arc"] = 200, ["Bend"] = degrees, ["BendRadius"] = bend }),
            Shadowless(Renderer(Colours.Pipe, "Pipe", 0.6f, 48f))));
        for (int i = 0; i < pieces; i++)
        {
            float heading = Yaw + step / 2f;
            var centre = Pos + Heading(heading) * (chord / 2f) + new Vector3(0f, radius, 0f);
            parts.Add(Seen(PipeNode($"Part_{i + 1:00}", centre, heading, chord + 0.35f, radius), false));
            Begin(pipe: radius, heading: heading);
            Pos += Heading(heading) * chord;
            Yaw += step;
            Mark(pipe: radius, heading: heading);
            if (i % 2 == 1 || i == pieces - 1) Waypoint(speed);
        }
        bendNode["children"] = parts;
        _geometry.Add(bendNode);
        return this;
    }

    /// <summary>A wedge that lifts the ball at its end: <paramref name="height"/> over <paramref name="length"/>.</summary>
    public Course Kicker(float length, float height, float width, float speed)
    {
        var foot = At(length / 2f);
        var node = Node(Next("Kicker"), foot, new Vector3(0f, Yaw, 0f), Tags.Path,
            Shape("Ramp", new JsonObject { ["Width"] = width, ["Length"] = length, ["Height"] = height }),
            Shadowless(Renderer(Colours.Accent, "Kicker", 0.35f)));
        _geometry.Add(node);
        Begin();
        // The ball rolls up the wedge on the road's own surface, so the foot has no edge to catch on.
        RunTo(At(length, 0f, height), Yaw, width);
        Mark();
        Waypoint(speed);
        return this;
    }

    // ---- objects beside the cursor ----

    /// <summary>One coin <paramref name="ahead"/> along the road from its end, wherever the road laid next goes.</summary>
    public Course Coin(float ahead, float side) => Coins(ahead, 1, 1f, side, side, 0f);

    /// <summary>
    /// A row of coins along the road laid from here on (through its bends, slopes and pipes),
    /// <paramref name="spacing"/> apart, the first <paramref name="from"/> ahead; the row runs from
    /// <paramref name="side"/> to <paramref name="toSide"/> right of the centre line, so it can mark a
    /// line across the road, and floats <paramref name="up"/> higher than a coin on the road.
    /// </summary>
    public Course Coins(float from, int count, float spacing, float side, float toSide, float up)
    {
        _rows.Add(new CoinRow(_strand, _strand.Points.Count - 1, from, count, spacing, side, toSide, up, Where));
        return this;
    }

    private void PlaceCoin(Vector3 p)
    {
        // Each coin starts turned a little further than the last, so a row shows as coins one
        // behind another (some face on, some edge on) rather than one yellow strip.
        float turn = _counts.GetValueOrDefault("Coin") * 47f % 180f;
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Coin"),
            ["position"] = V(p),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Coin" },
                new JsonObject { ["type"] = "SphereCollider", ["IsTrigger"] = true, ["Radius"] = 0.8 }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Coin",
                ["rotation"] = V(new Vector3(0f, turn, 0f)),
                ["children"] = new JsonArray(Node("Disc", Vector3.Zero, new Vector3(90f, 0f, 0f), null,
                    Shape("Coin", new JsonObject { ["Radius"] = 0.42, ["Thickness"] = 0.12, ["Segments"] = 20 }),
                    new JsonObject
                    {
                        ["type"] = "MeshRenderer",
                        ["CastShadows"] = false,
                        ["Material"] = new JsonObject { ["Name"] = "Coin", ["Colour"] = "#FFFFFF", ["TexturePath"] = "Worlds/coin_face", ["Specular"] = 0.9, ["Shininess"] = 40, ["Glow"] = 0.3 },
                    })),
            }),
        });
    }

    public Course Key(float ahead, float side)
    {
        var p = At(ahead, side, 1.0f);
        var circle = Node("circle", new Vector3(0f, 0.35f, 0f), Vector3.Zero, null,
            Shape("Tube", new JsonObject { ["Radius"] = 0.26, ["Length"] = 0.1, ["Thickness"] = 0.09, ["Segments"] = 28 }),
            Renderer("#FFD84A", "KeyBow", 0.9f, 64f));
        var shaft = Node("Shaft", new Vector3(0f, -0.2f, 0f), Vector3.Zero, null,
            Shape("Cube", new JsonObject { ["Size"] = V(new Vector3(0.1f, 0.75f, 0.1f)) }),
            Renderer("#FFD84A", "KeyShaft", 0.9f, 64f));
        var bit = Node("Bit", new Vector3(0.12f, -0.45f, 0f), Vector3.Zero, null,
            Shape("Cube", new JsonObject { ["Size"] = V(new Vector3(0.2f, 0.1f, 0.1f)) }),
            Renderer("#FFD84A", "KeyShaft", 0.9f, 64f));
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Key"),
            ["position"] = V(p),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Key" },
                new JsonObject { ["type"] = "SphereCollider", ["IsTrigger"] = true, ["Radius"] = 0.9 }),
            ["children"] = new JsonArray(new JsonObject { ["name"] = "key", ["children"] = new JsonArray(circle, shaft, bit) }),
        });
        return this;
    }

    /// <summary>
    /// An anchor of a reset point on the road, facing along it. Its "ResetSpan" says how wide the
    /// road is there, so the point's trigger spans it: the narrower of the road it follows and the
    /// next one laid (it stands a little ahead of the road's end), set when that one is laid.
    /// </summary>
    public Course ResetPoint(float ahead, float side)
    {
        var span = new JsonObject { ["type"] = "ResetSpan", ["Width"] = _roadWidth };
        _resets.Add(Node(Next("Reset"), At(ahead, side), new Vector3(0f, Yaw, 0f), null, span));
        _openSpans.Add(span);
        return this;
    }

    // Spans of reset points still waiting for the road laid after them.
    private readonly List<JsonObject> _openSpans = new();

    private void CloseSpans(float width)
    {
        foreach (var span in _openSpans)
            span["Width"] = MathF.Min((float)span["Width"]!, width);
        _openSpans.Clear();
    }

    /// <summary>A pendulum hammer hung across the road, swinging side to side.</summary>
    public Course Hammer(float ahead, float speed, float height, bool startLeft)
    {
        var pivot = At(ahead, 0f, height);
        float arm = height - 1.1f;
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Hammer"),
            ["position"] = V(pivot),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Hammer", ["Speed"] = speed, ["left"] = startLeft },
                new JsonObject { ["type"] = "Rigidbody", ["IsKinematic"] = true }),
            ["children"] = new JsonArray(
                Node("Axle", Vector3.Zero, new Vector3(90f, 0f, 0f), null,
                    Shape("Cylinder", new JsonObject { ["Radius"] = 0.3, ["Height"] = 0.8 }), Renderer("#4A4E5A", "Axle", 0.5f)),
                Solid("Arm", new Vector3(0f, -arm / 2f, 0f), new Vector3(0.25f, arm, 0.25f), "#6B7080", Tags.Obstacle),
                Node("Head", new Vector3(0f, -arm - 0.55f, 0f), new Vector3(0f, 0f, 90f), Tags.Obstacle,
                    Shape("Cylinder", new JsonObject { ["Radius"] = 0.6, ["Height"] = 2.2 }),
                    Renderer(Colours.Danger, "HammerHead", 0.5f),
                    new JsonObject { ["type"] = "CylinderCollider", ["Radius"] = 0.6, ["Height"] = 2.2 })),
        });
        return this;
    }

    /// <summary>A bar turning flat above the road about an upright post.</summary>
    public Course Sweeper(float ahead, float speed, float length)
    {
        var hub = At(ahead, 0f, 0.5f);
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Sweeper"),
            ["position"] = V(hub),
            // Turned so that its local z (the hammer's axis) points up.
            ["rotation"] = V(new Vector3(-90f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Hammer", ["isCircle"] = true, ["Speed"] = speed },
                new JsonObject { ["type"] = "Rigidbody", ["IsKinematic"] = true }),
            ["children"] = new JsonArray(
                Solid("Bar", Vector3.Zero, new Vector3(length, 0.35f, 0.35f), Colours.Danger, Tags.Obstacle),
                Node("Post", new Vector3(0f, 0f, 0.4f), new Vector3(90f, 0f, 0f), null,
                    Shape("Cylinder", new JsonObject { ["Radius"] = 0.3, ["Height"] = 1.0 }), Renderer("#4A4E5A", "Post", 0.4f))),
        });
        return this;
    }

    /// <summary>A plank over a gap in the road that rocks from side to side while the ball crosses it.</summary>
    public Course Seesaw(float length, float width, float speed, float maxTilt)
    {
        var pivot = At(length / 2f);
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Seesaw"),
            ["position"] = V(pivot),
            // Its local x runs along the road, so the plank tips to the sides.
            ["rotation"] = V(new Vector3(0f, Yaw - 90f, 0f)),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Obj_QiaoQiaoBan", ["Speed"] = speed, ["MaxRota"] = maxTilt }),
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Plank",
                    ["children"] = new JsonArray(Dress(Solid("Board", new Vector3(0f, -0.25f, 0f), new Vector3(length + 0.2f, 0.5f, width), Colours.Accent, Tags.Path), "Mover")),
                },
                Node("Stand", new Vector3(0f, -1.6f, 0f), Vector3.Zero, null,
                    Shape("Cube", new JsonObject { ["Size"] = V(new Vector3(0.6f, 2.4f, 0.6f)) }), Renderer("#4A4E5A", "Stand", 0.3f))),
        });
        Begin();
        Pos = At(length);
        Mark();
        Waypoint(5f);
        return this;
    }

    /// <summary>A pad that throws the ball by <paramref name="push"/> (up, ahead) as a velocity change.</summary>
    public Course Spring(float ahead, Vector2 push, float width = 2.6f)
    {
        var p = At(ahead);
        var force = Forward * push.Y + new Vector3(0f, push.X, 0f);
        // A pad wider than the standard one is the standard pad drawn out across the road.
        var across = new Vector3(width / 2.6f, 1f, 1f);
        var pad = Node("Pad", new Vector3(0f, 0.06f, 0f), Vector3.Zero, null,
            Shape("Cylinder", new JsonObject { ["Radius"] = 1.1, ["Height"] = 0.12, ["Segments"] = 32 }), Renderer("#FF5FA2", "SpringPad", 0.6f));
        var coil = Node("Coil", new Vector3(0f, 0.2f, 0f), new Vector3(90f, 0f, 0f), null,
            Shape("Tube", new JsonObject { ["Radius"] = 0.8, ["Length"] = 0.16, ["Thickness"] = 0.12, ["Segments"] = 32 }), Renderer("#F2F2F2", "SpringCoil", 0.8f));
        if (across.X != 1f)
        {
            pad["scale"] = V(across);
            coil["scale"] = V(across);
        }
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Spring"),
            ["position"] = V(p),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Obj_Spring", ["addForce"] = V(force) },
                new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = V(new Vector3(width, 0.8f, 2.2f)), ["Center"] = V(new Vector3(0f, 0.4f, 0f)) }),
            ["children"] = new JsonArray(pad, coil),
        });
        return this;
    }

    /// <summary>A round pipe on the road that turns about its own axis while the ball rolls through it.</summary>
    public Course RollingTube(float length, float radius, float degreesPerStep, float speed)
    {
        var centre = At(length / 2f, 0f, radius);
        var tube = new JsonObject { ["Radius"] = radius, ["Length"] = length, ["Segments"] = 40 };
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Cylinder"),
            ["position"] = V(centre),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Cylinder", ["speed"] = degreesPerStep },
                new JsonObject { ["type"] = "Rigidbody", ["IsKinematic"] = true }),
            ["children"] = new JsonArray(
                Node("Shell", Vector3.Zero, Vector3.Zero, null,
                    Shape("Tube", new JsonObject { ["Radius"] = radius, ["Length"] = length, ["Thickness"] = 0.3, ["Segments"] = 40 }),
                    new JsonObject
                    {
                        ["type"] = "MeshRenderer",
                        ["Material"] = new JsonObject { ["Name"] = "TubeStripes", ["Colour"] = Colours.Pipe, ["Specular"] = 0.5, ["Shininess"] = 48 },
                    }),
                Node("Surface", Vector3.Zero, Vector3.Zero, Tags.Pipe,
                    Shape("Tube", tube),
                    new JsonObject { ["type"] = "MeshCollider", ["Friction"] = 0.8 },
                    new JsonObject { ["type"] = "ShapeCollider" }),
                Solid("Stripe", new Vector3(0f, radius + 0.2f, 0f), new Vector3(0.5f, 0.12f, length), "#FFFFFF", null, collide: false)),
        });
        Begin(pipe: radius);
        Pos = At(length);
        Mark(pipe: radius);
        Waypoint(speed);
        return this;
    }

    /// <summary>
    /// A moving bridge over a gap of <paramref name="gap"/>: a kinematic floor that travels and
    /// comes back, pausing at each end. It slides <paramref name="slide"/> along the road and
    /// <paramref name="across"/> it (centred on the road), always long enough to rest on both banks.
    /// With <paramref name="up"/> it is a ferry instead: it fits between the banks, starts level
    /// with the near one and rises (or sinks) to the far one, where the road goes on that much
    /// higher; the ball has to board it in time.
    /// </summary>
    /// <remarks>Moving platforms sit right under the level root (at the origin, unturned): they move in world space.</remarks>
    public Course MovingFloor(float gap, float slide, float width, float speed, float pause, float across = 0f, float up = 0f, bool rails = false)
    {
        bool ferry = up != 0f;
        // A few centimetres proud of the banks, so the two surfaces never fight on screen.
        var start = ferry ? At(gap / 2f, 0f, -0.46f) : At(gap / 2f - slide / 2f, -across / 2f, -0.46f);
        var size = new Vector3(width, 1f, ferry ? gap - 0.3f : gap + slide + 1f);
        var end = ferry ? start + new Vector3(0f, up, 0f) : start + Forward * slide + Right * across;
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Platform"),
            ["tag"] = Tags.Path,
            ["position"] = V(start),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "MovingPlatform", ["speed"] = speed, ["stopTime"] = pause, ["EndPosition"] = V(end) },
                new JsonObject { ["type"] = "Rigidbody", ["IsKinematic"] = true },
                new JsonObject { ["type"] = "BoxCollider", ["Size"] = V(size), ["Friction"] = 0.9 },
                Shape("Cube", new JsonObject { ["Size"] = V(size) }),
                Renderer(Colours.Accent, "Platform", 0.4f)),
        });
        Dress((JsonObject)_objects[^1]!, "Mover");
        // Rails ride on the bridge itself, so they slide with it.
        if (rails)
            ((JsonObject)_objects[^1]!)["children"] = new JsonArray(
                Solid("RailLeft", new Vector3(-(width / 2f + 0.1f), 0.8f, 0f), new Vector3(0.2f, 0.6f, size.Z), Colours.Rail, Tags.Obstacle),
                Solid("RailRight", new Vector3(width / 2f + 0.1f, 0.8f, 0f), new Vector3(0.2f, 0.6f, size.Z), Colours.Rail, Tags.Obstacle));
        Begin();
        Pos = At(gap, 0f, up);
        Mark();
        Waypoint(5f);
        return this;
    }

    /// <summary>
    /// A round floor of <paramref name="radius"/> in the road, turning at <paramref name="speed"/>
    /// degrees per second (and the other way every <paramref name="swap"/> seconds when above zero),
    /// with <paramref name="bars"/> low bars across it. It overlaps both banks a little and stands
    /// a few centimetres proud of them, so the ball rolls on and off without meeting an edge.
    /// </summary>
    public Course TurningDisc(float radius, float speed, int bars, float swap, float pace)
    {
        const float overlap = 0.4f, proud = 0.03f;
        var centre = At(radius - overlap, 0f, proud);
        var children = new JsonArray(Dress(Node("Disc", new Vector3(0f, -0.25f, 0f), Vector3.Zero, Tags.Path,
            Shape("Cylinder", new JsonObject { ["Radius"] = radius, ["Height"] = 0.5, ["Segments"] = 48 }),
            Renderer(Colours.Accent, "Disc", 0.4f),
            new JsonObject { ["type"] = "CylinderCollider", ["Radius"] = radius, ["Height"] = 0.5, ["Friction"] = 0.9 }), "Mover"));
        for (int i = 0; i < bars; i++)
            children.Add(Turned(Solid($"Bar_{i + 1:00}", new Vector3(0f, 0.25f, 0f), new Vector3(0.3f, 0.5f, radius * 2f - 0.3f), Colours.Danger, Tags.Obstacle), 180f * i / bars));
        _objects.Add(new JsonObject
        {
            ["name"] = Next("TurningDisc"),
            ["position"] = V(centre),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "TurningDisc", ["speed"] = speed, ["swapTime"] = swap },
                new JsonObject { ["type"] = "Rigidbody", ["IsKinematic"] = true }),
            ["children"] = children,
        });
        Track(centre.Y);
        Waypoint(pace);
        Begin();
        Pos = At(radius * 2f - overlap * 2f);
        Mark();
        Waypoint(pace);
        return this;
    }

    /// <summary>
    /// A lift over <paramref name="length"/> of road: a floor with rails that carries the ball up by
    /// <paramref name="rise"/> once it is on, and a wall at its far end, as high as the road goes on,
    /// that holds the ball until the floor is up.
    /// </summary>
    public Course Lift(float length, float rise, float width, float speed, float delay, float stop, float pace)
    {
        const float wall = 0.5f, proud = 0.03f;
        float floor = length - wall - 0.1f;
        var size = new Vector3(width, 1f, floor);
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Lift"),
            ["tag"] = Tags.Path,
            ["position"] = V(At(0.05f + floor / 2f, 0f, proud - 0.5f)),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Lift", ["rise"] = rise, ["speed"] = speed, ["delay"] = delay, ["stopTime"] = stop },
                new JsonObject { ["type"] = "Rigidbody", ["IsKinematic"] = true },
                new JsonObject { ["type"] = "BoxCollider", ["Size"] = V(size), ["Friction"] = 0.9 },
                Shape("Cube", new JsonObject { ["Size"] = V(size) }),
                Dress(Renderer(Colours.Accent, "Lift", 0.4f), "Mover")),
            ["children"] = new JsonArray(
                Solid("RailLeft", new Vector3(-width / 2f - 0.1f, 0.8f, 0f), new Vector3(0.2f, 0.6f, floor), Colours.Rail, Tags.Obstacle),
                Solid("RailRight", new Vector3(width / 2f + 0.1f, 0.8f, 0f), new Vector3(0.2f, 0.6f, floor), Colours.Rail, Tags.Obstacle)),
        });
        Waypoint(pace);
        // The wall stands from under the low road to the top of the high one.
        float tall = rise + 1f;
        _geometry.Add(Turned(Solid(Next("LiftWall"), At(length - wall / 2f, 0f, rise - tall / 2f), new Vector3(width, tall, wall), Colours.Rail, Tags.Path), Yaw));
        Begin();
        Pos = At(length, 0f, rise);
        Mark();
        Waypoint(pace);
        return this;
    }

    /// <summary>
    /// <paramref name="length"/> of road in <paramref name="count"/> tiles that drop
    /// <paramref name="delay"/> seconds after the ball touches them and are back
    /// <paramref name="back"/> seconds later.
    /// </summary>
    public Course FallingTiles(float length, int count, float width, float delay, float back, float pace)
    {
        const float seam = 0.04f, thick = 0.5f;
        float each = length / count;
        var size = new Vector3(width, thick, each - seam);
        for (int i = 0; i < count; i++)
        {
            _objects.Add(new JsonObject
            {
                ["name"] = Next("Tile"),
                ["tag"] = Tags.Path,
                ["position"] = V(At(each * (i + 0.5f), 0f, -thick / 2f)),
                ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "FallingTile", ["delay"] = delay, ["returnTime"] = back },
                    new JsonObject { ["type"] = "Rigidbody", ["IsKinematic"] = true },
                    new JsonObject { ["type"] = "BoxCollider", ["Size"] = V(size), ["Friction"] = 0.9 }),
                ["children"] = new JsonArray(Dress(Solid("Look", Vector3.Zero, size, i % 2 == 0 ? Colours.Accent : Colours.Curve, null, collide: false), "Mover")),
            });
        }
        Track(Pos.Y);
        Begin();
        Pos = At(length);
        Mark();
        Waypoint(pace);
        return this;
    }

    /// <summary>An arrow head of two bars on a boost pad, pointing along the road.</summary>
    private static JsonObject Arrow(string name, float ahead)
    {
        var bar = new Vector3(0.22f, 0.03f, 0.9f);
        return new JsonObject
        {
            ["name"] = name,
            ["position"] = V(new Vector3(0f, 0.03f, ahead)),
            ["children"] = new JsonArray(
                Turned(Solid("Left", new Vector3(-0.3f, 0f, 0f), bar, "#3DFFB0", null, collide: false), 35f),
                Turned(Solid("Right", new Vector3(0.3f, 0f, 0f), bar, "#3DFFB0", null, collide: false), -35f)),
        };
    }

    /// <summary>A pad on the road that speeds the ball up to <paramref name="speed"/> along the road.</summary>
    public Course BoostPad(float ahead, float side, float speed)
    {
        _objects.Add(new JsonObject
        {
            ["name"] = Next("Boost"),
            ["position"] = V(At(ahead, side)),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "BoostPad", ["speed"] = speed },
                new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = V(new Vector3(2.2f, 0.8f, 2.4f)), ["Center"] = V(new Vector3(0f, 0.4f, 0f)) }),
            ["children"] = new JsonArray(
                Solid("Plate", new Vector3(0f, 0.015f, 0f), new Vector3(2.2f, 0.03f, 2.4f), "#1F2A36", null, collide: false),
                Arrow("ArrowA", -0.3f), Arrow("ArrowB", 0.6f)),
        });
        return this;
    }

    /// <summary>A stack of loose crates or balls on the road that the ball knocks off.</summary>
    public Course Props(float ahead, int columns, int rows, bool balls)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                float side = (c - (columns - 1) / 2f) * 0.95f + (r % 2) * 0.3f;
                var p = At(ahead + r * 0.05f, side, 0.45f + r * 0.9f);
                var collider = balls
                    ? new JsonObject { ["type"] = "SphereCollider", ["Radius"] = 0.42, ["Friction"] = 0.6 }
                    : new JsonObject { ["type"] = "BoxCollider", ["Size"] = V(new Vector3(0.85f, 0.85f, 0.85f)), ["Friction"] = 0.6 };
                var shape = balls
                    ? Shape("Sphere", new JsonObject { ["Radius"] = 0.42, ["Segments"] = 18, ["Rings"] = 10 })
                    : Shape("Cube", new JsonObject { ["Size"] = V(new Vector3(0.85f, 0.85f, 0.85f)) });
                _objects.Add(new JsonObject
                {
                    ["name"] = Next(balls ? "PropBall" : "PropBox"),
                    ["tag"] = Tags.Obstacle,
                    ["position"] = V(p),
                    ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
                    ["components"] = new JsonArray(
                        shape,
                        Renderer(balls ? "#7FD1FF" : "#C98A4B", balls ? "PropBall" : "Crate", 0.2f),
                        collider,
                        new JsonObject { ["type"] = "Rigidbody", ["Mass"] = 4, ["Drag"] = 0.1, ["AngularDrag"] = 0.2 },
                        new JsonObject { ["type"] = "Prop_BoxOrBall" }),
                });
            }
        return this;
    }

    /// <summary>The starting line: a trigger band across the road with a chequered strip.</summary>
    public Course StartLine(float ahead, float width)
    {
        var p = At(ahead);
        _objects.Add(new JsonObject
        {
            ["name"] = "StartLine",
            ["position"] = V(p),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "StartStop" },
                new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = V(new Vector3(width, 2f, 0.6f)), ["Center"] = V(new Vector3(0f, 1f, 0f)) }),
            ["children"] = new JsonArray(
                Solid("Strip", new Vector3(0f, 0.015f, 0f), new Vector3(width, 0.03f, 0.6f), "#F4F4F4", null, collide: false),
                // Tall enough that the banner passes over the camera's view of the road.
                Solid("PostLeft", new Vector3(-width / 2f - 0.2f, 2.6f, 0f), new Vector3(0.25f, 5.2f, 0.25f), "#F4F4F4", Tags.Obstacle),
                Solid("PostRight", new Vector3(width / 2f + 0.2f, 2.6f, 0f), new Vector3(0.25f, 5.2f, 0.25f), "#F4F4F4", Tags.Obstacle),
                Solid("Banner", new Vector3(0f, 5.4f, 0f), new Vector3(width + 0.7f, 0.6f, 0.15f), Colours.Accent, null, collide: false)),
        });
        return this;
    }

    /// <summary>Scenery: a column standing beside the road.</summary>
    public Course Pillar(float ahead, float side, float height, string colour)
    {
        var p = At(ahead, side, -height / 2f - 1f);
        _geometry.Add(Solid(Next("Pillar"), p, new Vector3(1.2f, height, 1.2f), colour, null, collide: false));
        return this;
    }

    private void Support(Vector3 top, float thickness)
    {
        const float height = 24f;
        _geometry.Add(Shadowless(Dress(Solid(Next("Column"), top + new Vector3(0f, -1f - height / 2f, 0f), new Vector3(thickness, height, thickness), Colours.Rail, null, collide: false), "Column")));
    }

    // ---- points ----

    /// <summary>The goal: a pad tagged for the win on the road ahead, a saucer hovering over it, and the win camera.</summary>
    public Course Goal(float ahead, GoalFloor floor = GoalFloor.Road, float width = 6f, bool rails = false)
    {
        var pad = At(ahead);
        _points.Add(new JsonObject
        {
            ["name"] = "UFO",
            ["position"] = V(pad),
            ["rotation"] = V(new Vector3(0f, Yaw, 0f)),
            ["children"] = new JsonArray(
                // A hair above the road around it, so the pad shows and the ball rolls onto it.
                Node("WinPad", new Vector3(0f, -0.22f, 0f), Vector3.Zero, Tags.Win,
                    Shape("Cylinder", new JsonObject { ["Radius"] = 2.2, ["Height"] = 0.5, ["Segments"] = 40 }),
                    new JsonObject
                    {
                        ["type"] = "MeshRenderer",
                        ["Material"] = new JsonObject { ["Name"] = "WinPad", ["Colour"] = Style.Highlight, ["TexturePath"] = "Worlds/goal_pad", ["Specular"] = 0.6, ["Glow"] = 0.25 },
                    },
                    new JsonObject { ["type"] = "BoxCollider", ["Size"] = V(new Vector3(3.6f, 0.5f, 3.6f)) }),
                Node("Beam", new Vector3(0f, 2.6f, 0f), Vector3.Zero, null,
                    Shape("Cylinder", new JsonObject { ["Radius"] = 1.6, ["Height"] = 5.2, ["Segments"] = 32 }),
                    new JsonObject { ["type"] = "MeshRenderer", ["Material"] = new JsonObject { ["Name"] = "Beam", ["Colour"] = Style.Highlight + "70", ["Transparent"] = true, ["Lit"] = false } }),
                Node("Saucer", new Vector3(0f, 5.6f, 0f), Vector3.Zero, null,
                    Shape("Sphere", new JsonObject { ["Radius"] = 1.0, ["Segments"] = 32, ["Rings"] = 12 }),
                    Renderer("#B8C4D6", "Saucer", 0.9f, 96f)),
                // A ring of light round the saucer's rim, in the colour that marks the goal in this world.
                Node("Lights", new Vector3(0f, 5.6f, 0f), new Vector3(90f, 0f, 0f), null,
                    Shape("Tube", new JsonObject { ["Radius"] = 3.0, ["Length"] = 0.14, ["Thickness"] = 0.14, ["Segments"] = 40 }),
                    new JsonObject { ["type"] = "MeshRenderer", ["Material"] = new JsonObject { ["Name"] = "SaucerLights", ["Colour"] = Style.Highlight, ["Lit"] = false } }),
                Node("Dome", new Vector3(0f, 6.1f, 0f), Vector3.Zero, null,
                    Shape("Sphere", new JsonObject { ["Radius"] = 0.8, ["Segments"] = 24, ["Rings"] = 10 }),
                    new JsonObject { ["type"] = "MeshRenderer", ["Material"] = new JsonObject { ["Name"] = "Dome", ["Colour"] = "#7FE7FFB0", ["Transparent"] = true, ["Specular"] = 1.0, ["Shininess"] = 128 } })),
        });
        // The saucer's disc is a sphere flattened by the scale of its node.
        var saucer = (JsonObject)((JsonArray)((JsonObject)_points[^1]!)["children"]!)[2]!;
        saucer["scale"] = V(new Vector3(3.2f, 0.45f, 3.2f));
        _points.Add(Node("CameraPoint", pad - Forward * 4f + new Vector3(0f, 4f, 0f), Vector3.Zero));
        AddRoutePoint(pad + new Vector3(0f, 0.5f, 0f), 5f);
        switch (floor)
        {
            case GoalFloor.Road:
                // A little road beyond the pad, so a fast ball still meets it.
                var floorSize = new Vector3(width, 1f, ahead * 2f + 2f);
                FloorStarts(width, rails ? RailHeight : 0f);
                AddSlab("GoalFloor", At(ahead), floorSize, new Vector3(0f, Yaw, 0f), Colours.Floor, rails ? Rails.Both : Rails.None);
                // With rails, one across the far end too: a ball that misses the pad stays on the floor.
                if (rails)
                    ((JsonArray)((JsonObject)_geometry[^1]!)["children"]!).Add(Solid("RailEnd", new Vector3(0f, 0.3f, floorSize.Z / 2f - 0.1f),
                        new Vector3(width + 0.4f, 0.6f, 0.2f), Colours.Rail, Tags.Obstacle));
                RunAlong(Pos, Yaw, At(ahead * 2f + 1f), Yaw, width);
                break;
            case GoalFloor.Island:
                // A round island about the pad, wide enough to land on from a jump.
                Track(pad.Y);
                _geometry.Add(Node("GoalIsland", pad + new Vector3(0f, -0.5f, 0f), Vector3.Zero, Tags.Path,
                    Shape("Cylinder", new JsonObject { ["Radius"] = 4.5, ["Height"] = 1.0, ["Segments"] = 40 }),
                    Shadowless(Dress(Renderer(Colours.Floor, "GoalIsland", 0.3f), "Floor")),
                    new JsonObject { ["type"] = "CylinderCollider", ["Radius"] = 4.5, ["Height"] = 1.0, ["Friction"] = 0.9 }));
                // A rail round its far half: a ball that lands long stays on the island.
                const int parts = 9;
                var rim = new JsonArray();
                for (int i = 0; i < parts; i++)
                {
                    float angle = Yaw - 90f + 180f * (i + 0.5f) / parts;
                    rim.Add(Turned(Solid($"Part_{i + 1:00}", Heading(angle) * 4.35f + new Vector3(0f, 0.3f, 0f),
                        new Vector3(2f * 4.5f * MathF.Sin(MathF.PI / (2f * parts)) + 0.1f, 0.6f, 0.2f), Colours.Rail, Tags.Obstacle), angle));
                }
                _geometry.Add(new JsonObject { ["name"] = "GoalRim", ["position"] = V(pad), ["children"] = rim });
                break;
        }
        return this;
    }

    /// <summary>Extends the road's surface from its end to <paramref name="end"/>, where it heads <paramref name="endYaw"/>, and moves the end there.</summary>
    private void RunTo(Vector3 end, float endYaw, float width, float fromLean = 0f, float toLean = 0f)
    {
        _roadWidth = width;
        CloseSpans(width);
        RunAlong(Pos, Yaw, end, endYaw, width, fromLean, toLean);
        Pos = end;
        Yaw = endYaw;
    }

    /// <summary>A piece of the road's surface; one that does not start where the last one ended begins a new run.</summary>
    private void RunAlong(Vector3 from, float fromYaw, Vector3 to, float toYaw, float width, float fromLean = 0f, float toLean = 0f)
    {
        if (!_run.Continues(from, fromYaw)) EndRun();
        _run.Add(from, fromYaw, to, toYaw, width, fromLean, toLean);
    }

    private void EndRun()
    {
        if (_run.Build(Next("Run"), Tags.Path) is { } node) _geometry.Add(node);
        _run.Clear();
    }

    /// <summary>A waypoint at the road end with the speed the autopilot holds toward it.</summary>
    public Course Waypoint(float speed, float side = 0f)
    {
        AddRoutePoint(At(0f, side, 0.5f), speed);
        return this;
    }

    /// <summary>A point of the autopilot's route, or of the lane being laid when inside a fork.</summary>
    private void AddRoutePoint(Vector3 p, float speed)
    {
        Track(p.Y);
        // Every lane's points, taken or not: the scenery keeps off all of them.
        _path.Add(p);
        if (_lane is { } lane) lane.Route.Add((p, speed));
        else _route.Add(RoutePoint(p, speed));
    }

    // ---- output ----

    /// <summary>The level template: what the game loads. Finishes the course first (see <see cref="Finish"/>).</summary>
    public string ToJson()
    {
        Finish();
        var points = _points.DeepClone().AsArray();
        points.Add(Node("Point_Die", new Vector3(0f, _lowest - 12f, 0f), Vector3.Zero));
        var groups = new JsonArray(
            new JsonObject { ["name"] = "PointRoot", ["children"] = points },
            new JsonObject { ["name"] = "ResetRoot", ["children"] = _resets.DeepClone() },
            new JsonObject { ["name"] = "Route", ["children"] = _route.DeepClone() },
            new JsonObject { ["name"] = "Road", ["children"] = _geometry.DeepClone() },
            new JsonObject { ["name"] = "Objects", ["children"] = _objects.DeepClone() });
        // The lanes of forks the route does not take, as bare points for a designer's tools.
        if (_otherLanes.Count > 0) groups.Add(new JsonObject { ["name"] = "Lanes", ["children"] = _otherLanes.DeepClone() });
        groups.Add(WorldNode());
        return new JsonObject { ["name"] = Name, ["children"] = groups }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>The world the level is in, for the game to light it, and the scenery placed round the route.</summary>
    private JsonObject WorldNode()
    {
        var items = new JsonArray();
        foreach (var item in SceneryPlacer.Place(_path, Style.Scenery, Name))
        {
            var o = new JsonObject { ["Kind"] = item.Kind, ["At"] = V(item.At), ["Turn"] = Round(item.Turn), ["Size"] = Round(item.Size), ["Variant"] = item.Variant };
            if (item.Spin != 0f) o["Spin"] = Round(item.Spin);
            items.Add(o);
        }
        return new JsonObject
        {
            ["name"] = "World",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "WorldLook", ["World"] = Style.Name }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Scenery",
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Scenery", ["Items"] = items }),
            }),
        };
    }

    private JsonObject RoutePoint(Vector3 p, float speed)
    {
        return new JsonObject
        {
            ["name"] = $"P{_route.Count + 1:00}",
            ["position"] = V(p),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "RoutePoint", ["speed"] = speed }),
        };
    }

    private void AddSlab(string name, Vector3 topCentre, Vector3 size, Vector3 euler, string colour, Rails rails, float sink = SlabSink,
        bool seen = true, string surface = "Floor", bool ownColour = false, float railHeight = RailHeight)
    {
        Track(topCentre.Y);
        // The node sits on the top surface; the slab hangs below it, so slopes pivot about their surface.
        var slab = Seen(Shadowless(Dress(Solid("Slab", new Vector3(0f, -size.Y / 2f, 0f), size, colour, Tags.Path), surface, ownColour)), seen);
        // The ball rolls on the run's surface (FloorRun); the slab's own box stops a little below
        // it, so its edges at the joints are never met from above, and still catches a ball from the side.
        var box = (JsonObject)((JsonArray)slab["components"]!)[2]!;
        box["Size"] = V(size - new Vector3(0f, sink, 0f));
        box["Center"] = V(new Vector3(0f, -sink / 2f, 0f));
        var children = new JsonArray(slab);
        for (int s = -1; s <= 1; s += 2)
            if (rails == Rails.Both || rails == (s < 0 ? Rails.Left : Rails.Right))
                children.Add(Seen(Shadowless(Dress(Solid(s < 0 ? "RailLeft" : "RailRight", new Vector3(s * (size.X / 2f + 0.1f), railHeight / 2f, 0f), new Vector3(0.2f, railHeight, size.Z), Colours.Rail, Tags.Obstacle), "Rail")), seen));
        _geometry.Add(new JsonObject { ["name"] = name, ["position"] = V(topCentre), ["rotation"] = V(euler), ["children"] = children });
    }

    private void AddPipe(string name, Vector3 axisCentre, float yaw, float length, float radius, float arc)
    {
        Track(axisCentre.Y - radius);
        _geometry.Add(PipeNode(name, axisCentre, yaw, length, radius, arc));
    }

    /// <summary>Degrees of a pipe's wall round its axis unless a course says otherwise.</summary>
    public const float PipeArc = 200f;

    private JsonObject PipeNode(string name, Vector3 axisCentre, float yaw, float length, float radius, float arc = PipeArc)
    {
        Track(axisCentre.Y - radius);
        var look = Shape("HalfPipe", new JsonObject { ["Radius"] = radius, ["Length"] = length, ["Thickness"] = 0.25, ["Segments"] = 28, ["Arc"] = arc });
        var surface = Shape("HalfPipe", new JsonObject { ["Radius"] = radius, ["Length"] = length, ["Thickness"] = 0, ["Segments"] = 28, ["Arc"] = arc });
        return new JsonObject
        {
            ["name"] = name,
            ["position"] = V(axisCentre),
            ["rotation"] = V(new Vector3(0f, yaw, 0f)),
            ["components"] = new JsonArray(look, Shadowless(Renderer(Colours.Pipe, "Pipe", 0.6f, 48f))),
            ["children"] = new JsonArray(Node("Surface", Vector3.Zero, Vector3.Zero, Tags.Pipe, surface,
                new JsonObject { ["type"] = "MeshCollider", ["Friction"] = 0.9 },
                new JsonObject { ["type"] = "ShapeCollider" })),
        };
    }

    /// <summary>
    /// The floor and rails of a bend as the eye sees them: one smooth piece from the road's end,
    /// turning about the same centre as the road, rising by <paramref name="rise"/> and leaning by
    /// <paramref name="roll"/> (eased in and out over <paramref name="ease"/> of its length) as its pieces do.
    /// </summary>
    private void AddBend(float degrees, float radius, float width, bool rails, float rise, float roll, float ease)
    {
        int segments = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(degrees) / 3f));
        var parameters = new JsonObject { ["Radius"] = radius, ["Arc"] = degrees, ["Width"] = width, ["Height"] = 1, ["Segments"] = segments };
        if (rise != 0f) parameters["Rise"] = rise;
        if (roll != 0f)
        {
            parameters["Roll"] = roll;
            parameters["Ease"] = Round(ease);
        }
        if (rails) parameters["Rails"] = 3;
        var look = Node(Next("Bend"), At(0f), new Vector3(0f, Yaw, 0f), null, Shape("Bend", parameters));
        var renderer = Dress(Renderer(Colours.Curve, "Floor", 0.2f), "Curve");
        var components = (JsonArray)look["components"]!;
        components.Add(Shadowless(renderer));
        if (rails)
        {
            // The rails are the bend's second part, in the rails' material.
            var rail = Dress(Renderer(Colours.Rail, "Rail", 0.2f), "Rail");
            renderer["Materials"] = new JsonArray(renderer["Material"]!.DeepClone(), rail["Material"]!.DeepClone());
            renderer.Remove("Material");
        }
        _geometry.Add(look);
    }

    /// <summary>
    /// The node's material (or the renderer's, when given one) dressed as the world's <paramref name="surface"/>
    /// ("Floor", "Slope", "Curve", "Rail", "Column", "Mover" for floors that move), when the world has
    /// one: its picture, and its colour where the world fixes one (unless <paramref name="ownColour"/>:
    /// a line that chose its colour keeps it).
    /// </summary>
    private JsonObject Dress(JsonObject node, string surface, bool ownColour = false)
    {
        if (!Style.Surfaces.TryGetValue(surface, out var look)) return node;
        // A thing that moves wears its picture in its own space, so the picture moves with it.
        bool moves = surface == "Mover";
        foreach (var c in RenderersOf(node))
        {
            var material = (JsonObject)c["Material"]!;
            material["TexturePath"] = look.Texture;
            material["WorldScale"] = moves ? -look.Scale : look.Scale;
            if (look.Specular is { } specular) material["Specular"] = specular;
            if (look.Colour is { } colour && !ownColour) material["Colour"] = colour;
        }
        return node;
    }

    /// <summary>
    /// The node's renderers (or the renderer itself) cast no shadow: the road's floors, rails, pipes
    /// and columns (and the coins). They take the shadows of the ball and the obstacles, and drawing
    /// the whole road into the sun's map each frame would cost more than its shadow on itself is worth.
    /// </summary>
    private static JsonObject Shadowless(JsonObject node)
    {
        foreach (var c in RenderersOf(node)) c["CastShadows"] = false;
        return node;
    }

    /// <summary>The node drawn or not (a piece kept for its collision and the plan, drawn by another).</summary>
    private static JsonObject Seen(JsonObject node, bool seen)
    {
        if (!seen)
            foreach (var c in RenderersOf(node)) c["Visible"] = false;
        return node;
    }

    /// <summary>The renderer components of a node, or the node itself when it is one.</summary>
    private static IEnumerable<JsonObject> RenderersOf(JsonObject node)
    {
        if ((string?)node["type"] == "MeshRenderer") return [node];
        return (node["components"] as JsonArray ?? []).OfType<JsonObject>().Where(c => (string?)c["type"] == "MeshRenderer");
    }

    /// <summary>The node turned by <paramref name="yaw"/> degrees about the vertical.</summary>
    private static JsonObject Turned(JsonObject node, float yaw)
    {
        node["rotation"] = V(new Vector3(0f, yaw, 0f));
        return node;
    }

    private static JsonObject Solid(string name, Vector3 position, Vector3 size, string colour, string? tag, bool collide = true)
    {
        var components = new JsonArray(Shape("Cube", new JsonObject { ["Size"] = V(size) }), Renderer(colour, name, 0.2f));
        if (collide) components.Add(new JsonObject { ["type"] = "BoxCollider", ["Size"] = V(size), ["Friction"] = 0.9 });
        var node = new JsonObject { ["name"] = name, ["position"] = V(position), ["components"] = components };
        if (tag is not null) node["tag"] = tag;
        return node;
    }

    private static JsonObject Node(string name, Vector3 position, Vector3 euler, string? tag = null, params JsonObject[] components)
    {
        var node = new JsonObject { ["name"] = name, ["position"] = V(position) };
        if (euler != Vector3.Zero) node["rotation"] = V(euler);
        if (tag is not null) node["tag"] = tag;
        if (components.Length > 0) node["components"] = new JsonArray(components);
        return node;
    }

    private static JsonObject Shape(string shape, JsonObject parameters) =>
        new() { ["type"] = "MeshShape", ["Shape"] = shape, ["Parameters"] = parameters };

    private static JsonObject Renderer(string colour, string name, float specular, float shininess = 24f) => new()
    {
        ["type"] = "MeshRenderer",
        ["Material"] = new JsonObject { ["Name"] = name, ["Colour"] = colour, ["Specular"] = specular, ["Shininess"] = shininess },
    };

    /// <summary>A vector as the template's number array, rounded to millimetres so the output is stable.</summary>
    internal static JsonArray V(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static JsonNode Round(float f)
    {
        double r = Math.Round(f, 3);
        if (r == 0) r = 0; // no "-0"
        return JsonValue.Create(double.Parse(r.ToString("0.###", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture))!;
    }
}

/// <summary>The contact tags of level content.</summary>
public static class Tags
{
    public const string Path = "Collision_path";
    public const string Pipe = "Collision_pipe";
    public const string Obstacle = "Collision_obstacle";
    public const string Win = "Collision_Win";
}

/// <summary>Which sides of a piece of road have a rail.</summary>
public enum Rails { None, Left, Right, Both }

/// <summary>What the goal pad stands on: a short road beyond it, a round island, or only the road before it.</summary>
public enum GoalFloor { Road, Island, None }

/// <summary>The colours of one course.</summary>
public sealed record Palette(string Floor, string Slope, string Curve, string Rail, string Pipe, string Accent, string Danger);
