/*
 * Adds the second half of the play course to the level object that Course passes in, once the
 * earlier pieces are in place. Positions are local to the parent and run along +z, each piece
 * starting about where the one before ends, so moving or resizing one means shifting its
 * neighbours. Solid makes the box pieces and Child the bare objects, and the moving pieces then
 * get their behaviour component and its settings.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game;

public static partial class PlayDemo
{
    /// <summary>
    /// Shared by the disc and the lift, so a change here recolours both.
    /// </summary>
    private static readonly Material DiscLook = new() { Name = "DemoDisc", Colour = new Rgba(1f, 0.71f, 0.15f), Specular = 0.4f };
    private static readonly Material TileLook = new() { Name = "DemoTile", Colour = new Rgba(0.55f, 0.72f, 0.85f), Specular = 0.2f };
    private static readonly Material BoostLook = new() { Name = "DemoBoost", Colour = new Rgba(0.24f, 1f, 0.69f), Lit = false };

    /// <summary>
    /// The stretch after the spring (z 72 on): a boost pad, a turning disc with a bar, four tiles
    /// that drop once touched, and a lift with its wall up to the high floor of the goal.
    /// </summary>
    private static void NewerObjects(GameObject level)
    {
        // Positions are box centres: y -0.25 with height 0.5 puts the top at 0, and z 76 with
        // length 8 spans 72 to 80, from the end of Floor2.
        Solid(level, "Floor3", CollisionName.path, new Vector3(0f, -0.25f, 76f), new Vector3(8f, 0.5f, 8f), FloorLook);
        var boost = Child(level, "Boost");
        boost.Transform.LocalPosition = new Vector3(0f, 0f, 75f);
        var pad = boost.AddComponent<BoxCollider>();
        pad.Size = new Vector3(2.2f, 0.8f, 2.4f);
        pad.Center = new Vector3(0f, 0.4f, 0f);
        pad.IsTrigger = true;
        boost.AddComponent<BoostPad>().speed = 9f;
        // The plate has a mesh but no collider; its underside is at 0.005, just clear of the
        // floor's top.
        var plate = Child(boost, "Plate");
        plate.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        plate.AddComponent<MeshShape>().Mesh = MeshBuilder.Cube(new Vector3(2.2f, 0.03f, 2.4f));
        plate.AddComponent<MeshRenderer>().Material = BoostLook;

        // The disc (z 79.8 to 89.4) overlaps both floors a little, 3 cm proud of them.
        var disc = Child(level, "TurningDisc");
        disc.Transform.LocalPosition = new Vector3(0f, 0.03f, 84.6f);
        disc.AddComponent<Rigidbody>().MotionType = MotionType.Kinematic;
        disc.AddComponent<TurningDisc>().speed = 35f;
        var top = Child(disc, "Disc");
        top.Tag = CollisionName.path;
        top.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        top.AddComponent<MeshShape>().Mesh = MeshBuilder.Cylinder(4.8f, 0.5f, 48);
        top.AddComponent<MeshRenderer>().Material = DiscLook;
        var round = top.AddComponent<CylinderCollider>();
        round.Radius = 4.8f;
        round.Height = 0.5f;
        // Child of the disc, so it turns with it; its underside is at local y 0, level with the
        // disc's top.
        Solid(disc, "Bar", CollisionName.obstacle, new Vector3(0f, 0.25f, 0f), new Vector3(0.3f, 0.5f, 9f), ObstacleLook);

        Solid(level, "Floor4", CollisionName.path, new Vector3(0f, -0.25f, 92f), new Vector3(8f, 0.5f, 6f), FloorLook);
        for (int i = 0; i < 4; i++)
        {
            // Centres 3 apart with a length of 2.96 leave 4 cm between tiles: the first spans
            // 95.02 to 97.98, the last ends at 106.98, just short of Floor5 at 107.
            var tile = Solid(level, $"Tile{i + 1}", CollisionName.path, new Vector3(0f, -0.25f, 96.5f + i * 3f), new Vector3(5f, 0.5f, 2.96f), TileLook, kinematic: true);
            tile.AddComponent<FallingTile>().returnTime = 3f;
        }
        Solid(level, "Floor5", CollisionName.path, new Vector3(0f, -0.25f, 109.5f), new Vector3(8f, 0.5f, 5f), FloorLook);

        // The top starts at 0.03; a rise of 3 brings it to 3.03, just above Floor6.
        var lift = Solid(level, "Lift", CollisionName.path, new Vector3(0f, -0.22f, 114.8f), new Vector3(5f, 0.5f, 5.4f), DiscLook, kinematic: true);
        lift.AddComponent<Lift>().rise = 3f;
        Solid(lift, "RailLeft", CollisionName.obstacle, new Vector3(-2.6f, 0.55f, 0f), new Vector3(0.2f, 0.6f, 5.4f), FloorLook);
        Solid(lift, "RailRight", CollisionName.obstacle, new Vector3(2.6f, 0.55f, 0f), new Vector3(0.2f, 0.6f, 5.4f), FloorLook);
        // Spans y -1 to 3 and z 117.5 to 118, closing the face between the lift's far edge and
        // Floor6.
        Solid(level, "LiftWall", CollisionName.path, new Vector3(0f, 1f, 117.75f), new Vector3(8f, 4f, 0.5f), FloorLook);
        // Its top at y 3 must match the height of Goal, which stands on it at z 128.
        Solid(level, "Floor6", CollisionName.path, new Vector3(0f, 2.75f, 125f), new Vector3(8f, 0.5f, 14f), FloorLook);
    }
}
