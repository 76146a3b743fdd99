/*
 * Renders every sound and picture, writes them below the repository root and lists them in a JSON
 * manifest. GenerateAll runs the Write... iterators one after another; each saves its files
 * through Write and yields a MediaEntry for each. The iterators are lazy, so nothing reaches the
 * disk until a caller enumerates them. The collected entries then decide which files of the
 * previous manifest are deleted, and only after that is the manifest replaced. When a review
 * folder is given, contact sheets go there and stay out of the manifest.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Quenby.ContentGen.Audio;
using Quenby.ContentGen.Balls;
using Quenby.ContentGen.Imaging;
using Quenby.ContentGen.Procedural;
using Quenby.ContentGen.Skies;

namespace Quenby.ContentGen;

/// <summary>One generated file as the packer sees it.</summary>
/// <param name="Name">The asset name the game asks for.</param>
/// <param name="File">Path from the repository root, with forward slashes.</param>
/// <param name="Kind">"audioclip", "ball-texture", "ball-icon", "ui-icon", "skybox-texture" or "world-texture".</param>
/// <param name="Description">What it is, for people reading the manifest.</param>
/// <param name="Loop">For clips: the game plays it looping.</param>
/// <param name="Seconds">For clips: the length.</param>
public sealed record MediaEntry(string Name, string File, string Kind, string Description, bool? Loop = null, double? Seconds = null);

/// <summary>
/// Writes every media file into a repository and the manifest content/media.json. The same
/// repository state always gives the same bytes: every random choice comes from a fixed seed.
/// </summary>
public sealed class MediaGenerator
{
    /// <summary>
    /// Relative to the root, like the other paths here. RemoveStaleFiles reads the previous version
    /// of this file and WriteManifest replaces it.
    /// </summary>
    public const string ManifestFile = "content/media.json";
    public const string AudioFolder = "content/audioclip";
    public const string BallFolder = "content/ball";
    public const string SkyFolder = "content/skybox";
    public const string IconFolder = "resources/UGUI/UI_Images/Icon_Ball";
    /// <summary>
    /// Serves as both asset name and file name, in the same folder as the skins' icons. A skin with
    /// this name would have its icon overwritten, as this one is written last.
    /// </summary>
    public const string EmptySlotIcon = "NoReset";
    public const string PublicIconFolder = "resources/UGUI/UI_Images/Public";
    public const int KeyIconSize = 96;
    public const string BoxIconFolder = "resources/UGUI/UI_Images/UI_OpenBox";
    public const int BoxIconSize = 192;
    public const string SetIconFolder = "resources/UGUI/UI_Images/UI_Set";
    public const int SwitchIconSize = 96;
    public const string TurntableFolder = "resources/UGUI/UI_Images/UI_Turntable";
    public const string WorldFolder = "resources/Worlds";
    public const int WheelSize = 720;

    /// <summary>
    /// Balls are painted half as high as they are wide, 512 by 256, because the equirectangular
    /// layout spans 360 degrees across and 180 down.
    /// </summary>
    public const int BallTextureWidth = 512;
    public const int IconSize = 128;
    /// <summary>
    /// Width of the saved panorama; painting happens at twice this, 2048.
    /// </summary>
    public const int SkyWidth = 1024;

    private readonly string _root;
    /// <summary>
    /// Null switches the contact sheets off.
    /// </summary>
    private readonly string? _review;

    public MediaGenerator(string root, string? review)
    {
        _root = root;
        _review = review;
    }

    public IReadOnlyList<MediaEntry> GenerateAll()
    {
        var entries = new List<MediaEntry>();
        // AddRange enumerates each iterator to its end, which is what makes it write its files.
        // The order of these calls is also the order of the manifest.
        entries.AddRange(WriteAudio());
        entries.AddRange(WriteBalls());
        entries.AddRange(WriteSkies());
        entries.AddRange(WriteKeyIcons());
        entries.AddRange(WriteVideoMark());
        entries.AddRange(WriteBoxIcons());
        entries.AddRange(WriteSwitchIcons());
        entries.AddRange(WriteWheel());
        entries.AddRange(WriteSurfaces());
        // This must run before WriteManifest, since it compares against the list the last run left
        // on disk. With the two swapped, old and new lists would be equal and no stale file would
        // be found.
        RemoveStaleFiles(entries);
        WriteManifest(entries);
        return entries;
    }

    // A file the last run listed but this one no longer makes (a renamed or dropped skin, say)
    // would otherwise linger and be packed; only files the manifest lists are ever removed.
    private void RemoveStaleFiles(IReadOnlyList<MediaEntry> entries)
    {
        string manifest = Path.Combine(_root, ManifestFile);
        // Without a manifest there is no record of what an earlier run made, so nothing is
        // deleted.
        if (!File.Exists(manifest))
        {
            return;
        }
        // Paths are compared as plain strings, case included, so an entry's File must be spelled
        // exactly as the manifest has it, with forward slashes.
        var current = entries.Select(e => e.File).ToHashSet(StringComparer.Ordinal);
        using JsonDocument previous = JsonDocument.Parse(File.ReadAllBytes(manifest));
        if (!previous.RootElement.TryGetProperty("media", out JsonElement media))
        {
            return;
        }
        foreach (JsonElement item in media.EnumerateArray())
        {
            string? file = item.TryGetProperty("file", out JsonElement f) ? f.GetString() : null;
            // Entries without a path are skipped, and so is any path with two dots in a row. If
            // "content/ball/Old.png" was listed before and no entry has it now, it is deleted.
            if (file != null && !current.Contains(file) && !file.Contains("..", StringComparison.Ordinal))
            {
                // Deleting a file that is already gone is no error, so a file removed by hand does
                // not stop the run.
                File.Delete(Path.Combine(_root, file));
            }
        }
    }

    /// <summary>The music loop and every effect, in the order of the game's clip-name table.</summary>
    public static IReadOnlyList<AudioClip> AllClips()
    {
        var music = new AudioClip("music iron ball ride", MusicTrack.SampleRate, MusicTrack.Render(), true,
            "Cheerful 32-bar loop in D major at 125 beats per minute for bass, pad, mallets, lead and drums");
        // The music comes first, followed by the effects in the order SoundEffects.All gives them.
        // WriteAudio keeps this order in the manifest.
        return [music, .. SoundEffects.All()];
    }

    private IEnumerable<MediaEntry> WriteAudio()
    {
        foreach (AudioClip clip in AllClips())
        {
            // The clip name is used unchanged, spaces included, so the music lands in "music iron
            // ball ride.wav".
            string file = $"{AudioFolder}/{clip.Name}.wav";
            Write(file, WavWriter.Encode(clip.Samples, clip.SampleRate));
            // The length is rounded to milliseconds, so 1.23456 is listed as 1.235.
            yield return new MediaEntry(clip.Name, file, "audioclip", clip.Description, clip.Loop, Math.Round(clip.Seconds, 3));
        }
    }

    private IEnumerable<MediaEntry> WriteBalls()
    {
        // Every picture is kept until the loop ends, because the contact sheets are composed from
        // the full sets.
        var icons = new List<Image>();
        var textures = new List<Image>();
        foreach (BallSkin skin in BallSkinCatalog.All)
        {
            Image texture = BallRenderer.RenderTexture(skin, BallTextureWidth, BallTextureWidth / 2);
            Image icon = BallRenderer.RenderIcon(skin, IconSize);
            textures.Add(texture);
            icons.Add(icon);
            string textureFile = $"{BallFolder}/{skin.Name}.png";
            string iconFile = $"{IconFolder}/{skin.Name}.png";
            // The texture is saved as RGB, since it covers the whole ball; the icon is saved as
            // RGBA to keep its alpha channel.
            Write(textureFile, texture.EncodePng(3));
            Write(iconFile, icon.EncodePng(4));
            // Both entries carry the skin's name, so a name alone does not identify a file: the
            // kind tells texture from icon.
            yield return new MediaEntry(skin.Name, textureFile, "ball-texture", $"{skin.Description} ({Equirect.Description})");
            yield return new MediaEntry(skin.Name, iconFile, "ball-icon", skin.Description);
        }
        Image empty = BallRenderer.RenderUnknownIcon(IconSize);
        icons.Add(empty);
        string emptyFile = $"{IconFolder}/{EmptySlotIcon}.png";
        Write(emptyFile, empty.EncodePng(4));
        yield return new MediaEntry(EmptySlotIcon, emptyFile, "ball-icon", "Greyed ball with a question mark for an empty spare-ball slot");
        // These lines follow the last yield, so they run only when the caller enumerates to the
        // end, as AddRange does.
        WriteReview("balls-icons.png", ContactSheet.Compose(icons, 7));
        WriteReview("balls-textures.png", ContactSheet.Compose(textures, 3));
    }

    private IEnumerable<MediaEntry> WriteKeyIcons()
    {
        string on = $"{PublicIconFolder}/KeyOn.png", off = $"{PublicIconFolder}/KeyOff.png";
        // Both files are written before the first entry is yielded, so a caller that takes one
        // entry has already caused both writes. The chest and switch icons work the same way.
        Write(on, Icons.KeyIcon.RenderOn(KeyIconSize).EncodePng(4));
        Write(off, Icons.KeyIcon.RenderOff(KeyIconSize).EncodePng(4));
        yield return new MediaEntry("KeyOn", on, "ui-icon", "Gold key of the main menu's key row: a key held");
        yield return new MediaEntry("KeyOff", off, "ui-icon", "Faint grey key of the main menu's key row: a key still to find");
    }

    private IEnumerable<MediaEntry> WriteVideoMark()
    {
        string file = $"{PublicIconFolder}/VideoMark.png";
        Write(file, Icons.VideoMark.Render(90, 66).EncodePng(4));
        yield return new MediaEntry("VideoMark", file, "ui-icon", "White screen with a green play triangle: the button pays after a rewarded video");
    }

    private IEnumerable<MediaEntry> WriteBoxIcons()
    {
        string closed = $"{BoxIconFolder}/BoxClose.png", open = $"{BoxIconFolder}/BoxOpen.png";
        Write(closed, Icons.BoxIcon.RenderClosed(BoxIconSize).EncodePng(4));
        Write(open, Icons.BoxIcon.RenderOpen(BoxIconSize).EncodePng(4));
        yield return new MediaEntry("BoxClose", closed, "ui-icon", "Closed wooden chest with gold bands and a lock: a box of the key reward still shut");
        yield return new MediaEntry("BoxOpen", open, "ui-icon", "Opened chest with its lid thrown back, gold light and coins: a box just opened");
    }

    private IEnumerable<MediaEntry> WriteSwitchIcons()
    {
        string on = $"{SetIconFolder}/SwitchOn.png", off = $"{SetIconFolder}/SwitchOff.png";
        Write(on, Icons.SwitchIcon.RenderOn(SwitchIconSize).EncodePng(4));
        Write(off, Icons.SwitchIcon.RenderOff(SwitchIconSize).EncodePng(4));
        yield return new MediaEntry("SwitchOn", on, "ui-icon", "Green knob of a settings switch that is on");
        yield return new MediaEntry("SwitchOff", off, "ui-icon", "Grey knob of a settings switch that is off");
    }

    private IEnumerable<MediaEntry> WriteWheel()
    {
        string wheel = $"{TurntableFolder}/Wheel.png";
        Write(wheel, Icons.WheelPicture.Render(WheelSize).EncodePng(4));
        yield return new MediaEntry("Wheel", wheel, "ui-picture", "Face of the turntable: eight coloured sectors in a gold rim with bulbs");
    }

    /// <summary>The pictures of the worlds' surfaces, the coin's face and the goal's pad.</summary>
    public IEnumerable<MediaEntry> WriteSurfaces()
    {
        // Program also calls this iterator alone for a quick run. In that case neither the
        // stale-file removal nor the manifest write takes place.
        var sheet = new List<Image>();
        foreach (Worlds.SurfaceTexture surface in Worlds.SurfaceTextures.All)
        {
            Image picture = Worlds.SurfaceTextures.Render(surface);
            string file = $"{WorldFolder}/{surface.Name}.png";
            Write(file, picture.EncodePng(3));
            if (_review != null)
            {
                // Large pictures are shrunk for the sheet by a whole factor: a width of 1024 gives
                // 4. The division rounds down, so a width of 600 gives 2 and stays above 256.
                sheet.Add(picture.Width > 256 ? picture.Downsample(picture.Width / 256) : picture);
            }
            yield return new MediaEntry(surface.Name, file, "world-texture", $"{surface.Description} (tiles without a seam)");
        }
        // The argument is evaluated even when no review is wanted, and the list is empty then. A
        // blank one-pixel image takes the sheet's place, and WriteReview drops it.
        WriteReview("world-surfaces.png", sheet.Count > 0 ? ContactSheet.Compose(sheet, 5) : new Image(1, 1));
    }

    private IEnumerable<MediaEntry> WriteSkies()
    {
        var panoramas = new List<Image>();
        var previews = new List<Image>();
        foreach (SkyDesign sky in SkyCatalog.All)
        {
            // Painted at twice the size and halved, which smooths stars and cloud edges.
            Image big = SkyRenderer.RenderPanorama(sky, SkyWidth * 2);
            Image panorama = big.Downsample(2);
            string file = $"{SkyFolder}/{sky.Name}.png";
            Write(file, panorama.EncodePng(3));
            // Panoramas and previews are made only for a review, which spares the extra rendering
            // in a normal run. The sheet shows each panorama halved once more, while the preview
            // is drawn from the double-size painting to keep its detail.
            if (_review != null)
            {
                panoramas.Add(panorama.Downsample(2));
                previews.Add(SkyRenderer.RenderPreview(sky, big, 256));
            }
            yield return new MediaEntry(sky.Name, file, "skybox-texture", $"{sky.Description} ({Equirect.Description})");
        }
        if (_review != null)
        {
            WriteReview("skies-panoramas.png", ContactSheet.Compose(panoramas, 2));
            WriteReview("skies-views.png", ContactSheet.Compose(previews, 3));
        }
    }

    // A plain file for tools and people, never embedded in a page: no HTML escaping needed.
    private void WriteManifest(IReadOnlyList<MediaEntry> entries)
    {
        // The JSON is built in memory first, so an exception while composing it leaves the
        // previous manifest untouched.
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its last bytes into the buffer. It has to happen before the
        // newline is appended and the buffer is copied, or the end of the document would be
        // missing or out of place.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("generator", "tools/ContentGen");
            json.WriteString("equirectangular", Equirect.Description);
            json.WriteStartArray("media");
            foreach (MediaEntry entry in entries)
            {
                json.WriteStartObject();
                json.WriteString("name", entry.Name);
                json.WriteString("file", entry.File);
                json.WriteString("kind", entry.Kind);
                // The pattern tests for presence, not truth: a clip with Loop = false still gets
                // "loop": false, while pictures, where it is null, get no such property. Seconds
                // works the same way.
                if (entry.Loop is bool loop)
                {
                    json.WriteBoolean("loop", loop);
                }
                if (entry.Seconds is double seconds)
                {
                    json.WriteNumber("seconds", seconds);
                }
                json.WriteString("description", entry.Description);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        Write(ManifestFile, buffer.ToArray());
    }

    /// <summary>
    /// Creates missing folders and replaces an existing file. The path is taken relative to the
    /// root and must name a folder, as every constant above does.
    /// </summary>
    private void Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Does nothing without a review folder. That folder is used as given, not joined to the root,
    /// and its files get no MediaEntry, so RemoveStaleFiles does not track them.
    /// </summary>
    private void WriteReview(string fileName, Image sheet)
    {
        if (_review == null)
        {
            return;
        }
        Directory.CreateDirectory(_review);
        File.WriteAllBytes(Path.Combine(_review, fileName), sheet.EncodePng(3));
    }
}
