/*
 * Holds a corpus of damaged game copies, each case pairing an edit with the words its log report
 * must contain and the run that reaches the damage. The edits are delegates, so nothing is read or
 * written until Spoil is called with a GameCopy. The helpers below work at different depths: some
 * replace a whole package, some rewrite one entry and zip the package again, and others edit
 * parsed JSON, a loose resource or one line of a table. Most edits leave the surrounding content
 * well formed, so that the run gets as far as the spoiled piece. Cases on the pause screen and the
 * turntable use the run through every screen.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Quenby.Tests.Shared;

namespace Quenby.Game.Tests.content;

/// <summary>
/// One spoiled piece of the shipped content: what is done to a copy of the game, the words that
/// the log's report of it must hold (the file, and the entry or row where there is one), and the
/// command line of the run that meets it.
/// </summary>
internal sealed record BadContent(string Name, Action<GameCopy> Spoil, string[] Named, string[]? Arguments = null)
{
    /// <summary>The menu, then level 1 played by the autopilot for a while.</summary>
    public static readonly string[] Play = ["--headless", "--dev", "--autoplay", "--frames", "1500"];

    /// <summary>Every screen in turn (the turntable, the shop, the pause screen...).</summary>
    public static readonly string[] EveryScreen = ["--headless", "--scene", "screens-demo", "--frames", "1200"];

    /// <summary>
    /// A case without its own arguments gets Play. EveryScreen has to stay declared above All:
    /// static fields are initialised in textual order, so below it the cases naming it would store
    /// null and fall back to Play here.
    /// </summary>
    public IReadOnlyList<string> CommandLine => Arguments ?? Play;

    /// <summary>
    /// Replaces the text a record generates, which would list its public properties, with the short
    /// case name.
    /// </summary>
    public override string ToString() => Name;

    /// <summary>The corpus: packages, templates and tables, each spoiled one way.</summary>
    public static readonly BadContent[] All =
    [
        // ---- packages ----
        new("the main package is missing", c => c.Delete(c.Package("Android")), ["StreamingAssets/Android"]),
        new("the main package is not a zip", c => c.Write(c.Package("Android"), "PK not really"), ["StreamingAssets/Android"]),
        new("the main package is empty", c => c.Write(c.Package("Android"), []), ["StreamingAssets/Android"]),
        new("the main package has no manifest", c => c.Write(c.Package("Android"), ZipCraft.Zip([("Readme.txt", "hi"u8.ToArray())])),
            ["StreamingAssets/Android", "AssetBundleManifest"]),
        new("the manifest is not JSON", c => Manifest(c, "{\"packages\": ["), ["AssetBundleManifest"]),
        new("the manifest names a package by a path", c => Manifest(c, """{"packages":[{"name":"../level"}]}"""), ["AssetBundleManifest", "../level"]),
        new("the manifest names a dependency it does not list",
            c => Manifest(c, """{"packages":[{"name":"level","dependencies":["props"]},{"name":"ball"},{"name":"skybox"},{"name":"audioclip"}]}"""),
            ["AssetBundleManifest", "props"]),
        new("the level package is missing", c => c.Delete(c.Package("level")), ["StreamingAssets/level"]),
        new("the level package is not a zip", c => c.Write(c.Package("level"), Noise(5000)), ["StreamingAssets/level"]),
        new("the level package is empty", c => c.Write(c.Package("level"), []), ["StreamingAssets/level"]),
        new("the level package is cut short", c => c.Write(c.Package("level"), Half(c, "level")), ["StreamingAssets/level"]),
        new("a level package entry is named by a path", c => Repack(c, "level", e => e.Add(("../Level1.json", e[0].Bytes))),
            ["StreamingAssets/level", "../Level1.json"]),
        new("a level package entry comes twice", c => Repack(c, "level", e => e.Add(e.Find(x => x.Name == "Level1.json"))),
            ["StreamingAssets/level", "Level1.json", "twice"]),
        new("a level is a zip bomb", c => c.Write(c.Package("level"), Bomb(c, "level", "Level1.json", 100 << 20)),
            ["StreamingAssets/level", "Level1.json"]),
        new("a level declares 2 GB", c => c.Write(c.Package("level"), Declare(c, "level", "Level1.json", 0x8000_0000u)),
            ["StreamingAssets/level", "Level1.json"]),
        new("a level declares less than it holds", c => c.Write(c.Package("level"), Declare(c, "level", "Level1.json", 100)),
            ["StreamingAssets/level", "Level1.json"]),
        new("a level is not JSON", c => Entry(c, "level", "Level1.json", "{\"name\": \"Level1\", \"children\": ["),
            ["StreamingAssets/level/Level1.json"]),
        new("a level is a JSON array", c => Entry(c, "level", "Level1.json", "[1, 2, 3]"), ["StreamingAssets/level/Level1.json"]),
        new("a level names an unknown component", c => EditLevel(c, l => Components(l, "Point_Start").Add(new JsonObject { ["type"] = "Teleporter" })),
            ["Level1.json", "Teleporter"]),
        new("a level gives a field the wrong type", c => EditLevel(c, l => ((JsonObject)Find(l, "WinPad")!["components"]![2]!)["Size"] = "big"),
            ["Level1.json", "Size"]),
        new("a level nests too deeply", c => Entry(c, "level", "Level1.json", Nested(5000)), ["StreamingAssets/level/Level1.json"]),
        new("level 1 is missing", c => Repack(c, "level", e => e.RemoveAll(x => x.Name == "Level1.json")), ["Level1"]),
        new("a level lacks its start point", c => EditLevel(c, l => ((JsonArray)Find(l, "PointRoot")!["children"]!).RemoveAt(0)),
            ["Level1", "PointRoot/Point_Start"]),
        new("a level places its goal at 1e39", c => EditLevel(c, l => Find(l, "UFO")!["position"] = new JsonArray(1e39, 2.5, 69)),
            ["Level1.json", "UFO"]),
        new("a ball template is not JSON", c => Entry(c, "ball", "Ball_01.json", "{\"name\":"), ["StreamingAssets/ball/Ball_01.json"]),
        new("a ball picture is not a picture", c => Entry(c, "ball", "Ball_01.png", Noise(3000)), ["StreamingAssets/ball", "Ball_01"]),
        new("a sky material is not JSON", c => Entry(c, "skybox", "Sky_01.json", "{{{"), ["StreamingAssets/skybox/Sky_01.json"]),
        new("a sky picture is not a picture", c => Entry(c, "skybox", "Sky_01.png", Noise(3000)), ["StreamingAssets/skybox", "Sky_01"]),
        new("the music is not a sound", c => Entry(c, "audioclip", "music iron ball ride.wav", Noise(4000)),
            ["StreamingAssets/audioclip", "music iron ball ride.wav"]),
        new("a sound has no channels", c => Entry(c, "audioclip", "UI - click 08.wav", SilentWave()),
            ["StreamingAssets/audioclip", "UI - click 08.wav"]),
        new("the audio package is missing", c => c.Delete(c.Package("audioclip")), ["StreamingAssets/audioclip"]),

        // ---- templates ----
        new("the loading screen is not JSON", c => c.Write(c.Resource("UGUI/UI_Prefabs/UI_Loading.json"), "{\"name\""),
            ["UGUI/UI_Prefabs/UI_Loading"]),
        new("the main menu is not JSON", c => c.Write(c.Resource("UGUI/UI_Prefabs/UI_Main.json"), "not json"), ["UGUI/UI_Prefabs/UI_Main"]),
        new("the main menu is missing", c => c.Delete(c.Resource("UGUI/UI_Prefabs/UI_Main.json")), ["UI_Main"]),
        new("the main menu gives a field the wrong type",
            c => EditResource(c, "UGUI/UI_Prefabs/UI_Main.json", t => ((JsonObject)t["components"]![0]!)["AnchorMin"] = "left"),
            ["UGUI/UI_Prefabs/UI_Main", "AnchorMin"]),
        new("the HUD names an unknown component",
            c => EditResource(c, "UGUI/UI_Prefabs/UI_Game.json", t => ((JsonArray)t["components"]!).Add(new JsonObject { ["type"] = "Minimap" })),
            ["UGUI/UI_Prefabs/UI_Game", "Minimap"]),
        new("the tip toast is not JSON", c => c.Write(c.Resource("UGUI/UI_Prefabs/UI_Tips.json"), "[}"), ["UGUI/UI_Prefabs/UI_Tips"]),
        new("the pause screen is not JSON", c => c.Write(c.Resource("UGUI/UI_Prefabs/UI_Pause.json"), "{"), ["UGUI/UI_Prefabs/UI_Pause"],
            EveryScreen),
        new("the game root is not JSON", c => c.Write(c.Resource("GameRoot.json"), "{\"name\": \"GameRoot\", "), ["GameRoot"]),
        new("the game root is missing", c => c.Delete(c.Resource("GameRoot.json")), ["GameRoot"]),
        new("the coin effect is not JSON", c => c.Write(c.Resource("Effects/GameGetCion.json"), "{"), ["Effects/GameGetCion"]),
        new("the collision effect names an unknown component",
            c => EditResource(c, "Effects/GameCollision.json", t => t["components"] = new JsonArray(new JsonObject { ["type"] = "Sparkler" })),
            ["Effects/GameCollision", "Sparkler"]),
        new("the reset point is not JSON", c => c.Write(c.Resource("Prop/Obj_ResetObj.json"), "]"), ["Prop/Obj_ResetObj"]),
        new("the publisher configuration is not JSON", c => c.Write(c.Resource("KoConfig/configs.json"), "{\"test\": "), ["KoConfig/configs"]),
        new("a menu picture is not a picture", c => c.Write(c.Resource("UGUI/UI_Images/Public/KeyOn.png"), Noise(2000)),
            ["UGUI/UI_Images/Public/KeyOn"]),

        // ---- tables ----
        new("the ball table names an unknown column", c => Table(c, "balls", 0, "id,name,is_unlock,unlock_type,unlock_price,colour"),
            ["Excels/balls", "colour"]),
        new("a ball id is not a number", c => Table(c, "balls", 2, "one,Ball_01,TRUE,0,0"), ["Excels/balls", "row 3", "id"]),
        new("a ball price overflows", c => Table(c, "balls", 3, "2,Ball_02,FALSE,0,99999999999"), ["Excels/balls", "row 4", "unlock_price"]),
        new("a ball flag is not true or false", c => Table(c, "balls", 2, "1,Ball_01,maybe,0,0"), ["Excels/balls", "row 3", "is_unlock"]),
        new("a ball row is cut short", c => Table(c, "balls", 3, "2,Ball_02"), ["Excels/balls", "row 4", "is_unlock"]),
        new("a ball id comes twice", c => Table(c, "balls", 3, "1,Ball_02,FALSE,0,500"), ["Excels/balls", "row 4", "1"]),
        new("a ball cell has an unmatched quote", c => Table(c, "balls", 3, "2,\"Ball_02,FALSE,0,500"), ["Excels/balls"]),
        new("a ball cell has a stray quote", c => Table(c, "balls", 3, "2,\"Ball\"_02,FALSE,0,500"), ["Excels/balls"]),
        new("the ball table has no balls", c => c.Write(c.Resource("Excels/balls.csv"), Lines(c, "balls")[0] + "\n" + Lines(c, "balls")[1] + "\n"),
            ["Excels/balls"]),
        new("the ball table is missing", c => c.Delete(c.Resource("Excels/balls.csv")), ["Excels/balls"]),
        new("the ball table is binary", c => c.Write(c.Resource("Excels/balls.csv"), Noise(800)), ["Excels/balls"]),
        new("a ball names a template the package lacks", c => Table(c, "balls", 2, "1,Ball_99,TRUE,0,0"), ["Ball_99"]),
        new("the sky table names an unknown column", c => Table(c, "skys", 0, "id,name,is_unlock,unlock_type,cost"), ["Excels/skys", "cost"]),
        new("the sky table has no skies", c => c.Write(c.Resource("Excels/skys.csv"), Lines(c, "skys")[0] + "\n" + Lines(c, "skys")[1] + "\n"),
            ["Excels/skys"]),
        new("the language table has an unmatched quote", c => Table(c, "LanguageConfig", 3, "\"Loading/Slider/Image,a,b,c,d"),
            ["Excels/LanguageConfig"]),
        new("the language table is missing", c => c.Delete(c.Resource("Excels/LanguageConfig.csv")), ["Excels/LanguageConfig"]),
        new("a turntable prize overflows", c => Table(c, "Turntable", 2, "1,coin100,3,4294967296"), ["Excels/Turntable", "row 3", "awardNum"],
            EveryScreen),
    ];

    // ---- how the pieces are spoiled ----

    private static byte[] Noise(int length)
    {
        // The generator is seeded with the length, so the same length gives the same bytes in each
        // run, while 2000 and 3000 give different data. A failure can therefore be repeated.
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Half(GameCopy c, string package)
    {
        // Keeps the first half, rounded down. A zip has its central directory at the end, so the
        // cut removes the index of entries while the start of the file still looks like a zip.
        var bytes = File.ReadAllBytes(c.Package(package));
        return bytes[..(bytes.Length / 2)];
    }

    /// <summary>
    /// The whole main package is replaced by an archive with this one entry, so the text given is
    /// the complete manifest and must list whatever packages the case still wants loaded.
    /// </summary>
    private static void Manifest(GameCopy c, string text) =>
        c.Write(c.Package("Android"), ZipCraft.Zip([("AssetBundleManifest.json", Encoding.UTF8.GetBytes(text))]));

    private static void Repack(GameCopy c, string package, Action<List<(string Name, byte[] Bytes)>> edit)
    {
        // The edit changes this list in place and the package is then zipped from it. Being a list
        // and not a dictionary, it can hold the same name twice, which the repeated entry case
        // relies on.
        var entries = c.Entries(package);
        edit(entries);
        c.Write(c.Package(package), ZipCraft.Zip(entries));
    }

    /// <summary>
    /// Encoding.UTF8.GetBytes adds no byte order mark, so the entry holds exactly the text given.
    /// </summary>
    private static void Entry(GameCopy c, string package, string entry, string text) => Entry(c, package, entry, Encoding.UTF8.GetBytes(text));

    private static void Entry(GameCopy c, string package, string entry, byte[] bytes) => Repack(c, package, entries =>
    {
        // An unknown entry name gives -1 and the assignment below throws, so a misspelt case fails
        // while spoiling instead of running on undamaged content.
        int i = entries.FindIndex(e => e.Name == entry);
        // The replacement keeps its place in the list, so the order of the entries is unchanged.
        entries[i] = (entry, bytes);
    });

    private static void EditLevel(GameCopy c, Action<JsonObject> edit)
    {
        // Find returns a default tuple when Level1.json is absent; its Bytes are then null and
        // GetString throws before anything is written.
        var text = Encoding.UTF8.GetString(c.Entries("level").Find(e => e.Name == "Level1.json").Bytes);
        var level = JsonNode.Parse(text)!.AsObject();
        // The edit works on the parsed tree, so the result is valid JSON however wrong its values
        // are. A position of 1e39, for example, is written as a normal number, although it lies
        // beyond the largest float, about 3.4e38.
        edit(level);
        Entry(c, "level", "Level1.json", level.ToJsonString());
    }

    private static void EditResource(GameCopy c, string path, Action<JsonObject> edit)
    {
        // The same parse, edit and write as for the level, but on a loose resource file, so no
        // package has to be zipped again.
        var node = JsonNode.Parse(File.ReadAllText(c.Resource(path)))!.AsObject();
        edit(node);
        c.Write(c.Resource(path), node.ToJsonString());
    }

    /// <summary>The first object named <paramref name="name"/> in a template tree.</summary>
    private static JsonObject? Find(JsonObject node, string name)
    {
        // Searches depth first: the node itself, then each child's whole subtree in order. With
        // two objects of the same name, the one met first in that walk wins. A node without a name
        // compares as null and is passed over.
        if ((string?)node["name"] == name) return node;
        if (node["children"] is JsonArray children)
            foreach (var child in children)
                if (child is JsonObject o && Find(o, name) is { } found) return found;
        // Reached when neither this node nor its subtree matches; the caller then goes on to the
        // next sibling.
        return null;
    }

    private static JsonArray Components(JsonObject level, string name)
    {
        // The name must exist in the level; otherwise the next line throws on null.
        var node = Find(level, name)!;
        // An object without a component list gets a new one attached to it. The list returned is
        // part of the tree in both cases, so adding to it changes the level that is written back.
        if (node["components"] is not JsonArray list) node["components"] = list = new JsonArray();
        return list;
    }

    /// <summary>
    /// Builds balanced JSON, so its depth is the only thing wrong with it. Nested(1) gives
    /// {"name":"n","children":[{"name":"leaf"}]}. Each step adds an object and an array, so 5000
    /// steps put the leaf object at JSON depth 10001.
    /// </summary>
    private static string Nested(int depth)
    {
        var text = new StringBuilder();
        // Loops and does not recurse, so making the text does not itself use up the stack.
        for (int i = 0; i < depth; i++) text.Append("{\"name\":\"n\",\"children\":[");
        text.Append("{\"name\":\"leaf\"}");
        for (int i = 0; i < depth; i++) text.Append("]}");
        return text.ToString();
    }

    /// <summary>
    /// Line endings are made uniform and trailing newlines dropped, so the last element is a real
    /// line and not an empty one. Index 0 is the header, and the table cases keep index 1 as well
    /// when they remove all data, so data starts at index 2. Reports count from 1: index 2 is "row
    /// 3".
    /// </summary>
    private static string[] Lines(GameCopy c, string table) =>
        File.ReadAllText(c.Resource("Excels/" + table + ".csv")).Replace("\r\n", "\n").TrimEnd('\n').Split('\n');

    /// <summary>The table with line <paramref name="index"/> (0 is the header) replaced.</summary>
    private static void Table(GameCopy c, string table, int index, string line)
    {
        var lines = Lines(c, table);
        // The line goes in as it stands, with no quoting or check of its cells, which is how a
        // stray quote or a short row gets into the file. The index must lie within the table, or
        // this throws.
        lines[index] = line;
        c.Write(c.Resource("Excels/" + table + ".csv"), string.Join("\n", lines) + "\n");
    }

    /// <summary>A wave whose format says it has no channels.</summary>
    private static byte[] SilentWave()
    {
        // A 44-byte header followed by 20 bytes of samples, all zero at first. Fields not written
        // below stay 0, among them the channel count at offset 22, which is the damage this case
        // wants.
        var bytes = new byte[44 + 20];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes: 64 - 8 = 56.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The length of a plain PCM format block, which runs from offset 20 to 36, where the data
        // tag follows.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        // Format 1 is uncompressed PCM. The format, the sample rate and the 16 bits per sample are
        // ordinary values, so they give a reader no other reason to refuse the sound.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 44100);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        // Matches the 20 bytes present, so the data is not cut short.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), 20);
        return bytes;
    }

    /// <summary>The package with one entry replaced by <paramref name="size"/> zero bytes, deflated as tightly as can be.</summary>
    public static byte[] Bomb(GameCopy c, string package, string entry, long size)
    {
        // Rebuilds the package entry by entry, so its other files stay readable. The level case
        // passes 100 << 20, which is 104,857,600 bytes once unpacked, though runs of zeros deflate
        // to very little.
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in c.Entries(package))
            {
                if (name == entry)
                {
                    // The original bytes are dropped, and the zeros go in under the same name and
                    // at the same place in the order.
                    ZipCraft.WriteZeros(zip, name, size);
                    continue;
                }
                // The stream is closed at the end of each pass, which is required because an
                // archive being created allows only one open entry at a time.
                using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(bytes);
            }
        }
        // Must come after the using block: closing the archive writes the central directory, and
        // without it the bytes are not a complete zip.
        return buffer.ToArray();
    }

    /// <summary>The package with the unpacked size of one entry rewritten in its headers.</summary>
    private static byte[] Declare(GameCopy c, string package, string entry, uint size) => ZipCraft.Declare(ZipCraft.Zip(c.Entries(package)), entry, size);
}
