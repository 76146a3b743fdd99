/*
 * Exercises the settings facade in three states: with its store backend, with no backend, and
 * while being destroyed. Values written through SettingMgr.Instance are read back by kind, as JSON
 * objects, or from a second store opened on the same file. The misuse tests compare exact
 * messages, so they also fix the order in which arguments are checked. Each test has its own
 * GameWorld, and disposing it ends the state that the singleton lives in.
 */
using Quenby.Platform.Logging;

namespace Quenby.Game.Tests.core;

public sealed class SettingMgrTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The members are public fields, so the round trip below passes only if the JSON conversion
    /// includes fields.
    /// </summary>
    private sealed class Point
    {
        public int X;
        public string? Label;
    }

    /// <summary>
    /// Each row pairs the exact message with a call that must cause it. The row with both a null
    /// type and an empty name expects the type message, which shows that the type is checked before
    /// the name.
    /// </summary>
    public static TheoryData<string, Action<SettingMgr>> Misuses() => new()
    {
        { "Setting helper is invalid.", s => s.SetSettingHelper(null!) },
        { "Setting name is invalid.", s => s.HasSetting("") },
        { "Setting name is invalid.", s => s.RemoveSetting(null!) },
        { "Setting name is invalid.", s => s.GetBool("", true) },
        { "Setting name is invalid.", s => s.SetInt(null!, 1) },
        { "Setting name is invalid.", s => s.GetFloat("") },
        { "Setting name is invalid.", s => s.SetString("", "x") },
        { "Setting name is invalid.", s => s.GetObject<Point>("") },
        { "Setting name is invalid.", s => s.SetObject("", new Point()) },
        { "Object type is invalid.", s => s.GetObject((Type)null!, "name") },
        { "Object type is invalid.", s => s.GetObject(null!, "", null) },
        { "Setting name is invalid.", s => s.GetObject(typeof(Point), "", null) },
        { "Results is invalid.", s => s.GetAllSettingNames(null!) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void MisuseFailsWithItsMessage(string message, Action<SettingMgr> misuse)
    {
        // ThrowsAny also accepts derived exception types, so the message alone identifies the
        // failure.
        var error = Assert.ThrowsAny<Exception>(() => misuse(SettingMgr.Instance));
        Assert.Equal(message, error.Message);
    }


    /// <summary>
    /// Two of the calls also pass a bad name or type, yet the helper message must win over the
    /// argument messages.
    /// </summary>
    [Fact]
    public void WithoutABackendEveryCallFailsBeforeItsArgumentsAreChecked()
    {
        var bare = new SettingMgr();
        // Created outside a scene, the component never ran its creation step, so it has no backend.
        foreach (Action call in new Action[] { () => _ = bare.Count, () => bare.Save(), () => bare.HasSetting(""), () => bare.GetObject((Type)null!, "") })
            Assert.Equal("Setting helper is invalid.", Assert.Throws<FrameworkException>(call).Message);
    }

    [Fact]
    public void TheStoreBackendKeepsValuesByKind()
    {
        var s = SettingMgr.Instance;
        // The store backend reports -1 here and not a number of entries, so Count can't be used to
        // tell whether the store is empty.
        Assert.Equal(-1, s.Count);
        Assert.True(s.Load());
        Assert.False(s.GetBool("b"));
        Assert.True(s.GetBool("b", true));
        s.SetBool("b", true);
        Assert.True(s.GetBool("b", false));
        // A stored true can also be read as the integer 1, so the two kinds share a
        // representation.
        Assert.Equal(1, s.GetInt("b"));
        Assert.Equal(7, s.GetInt("i", 7));
        s.SetFloat("f", 2.5f);
        Assert.Equal(2.5f, s.GetFloat("f"));
        Assert.Equal("", s.GetString("t"));
        Assert.Equal("d", s.GetString("t", "d"));

        Assert.True(s.RemoveSetting("b"));
        Assert.False(s.RemoveSetting("b"));
        s.RemoveAllSettings();
        Assert.False(s.HasSetting("f"));
        Assert.True(s.Save());
    }

    [Fact]
    public void ObjectsTravelAsJsonTextAndAMissingOneGivesTheDefault()
    {
        var s = SettingMgr.Instance;
        var fallback = new Point { X = -1 };
        // A missing entry returns the very object passed as default, not a copy of it.
        Assert.Same(fallback, s.GetObject("p", fallback));
        Assert.Null(s.GetObject(typeof(Point), "p"));

        s.SetObject("p", new Point { X = 3, Label = "é" });
        Assert.StartsWith("{", s.GetString("p"));
        var back = s.GetObject<Point>("p", fallback)!;
        Assert.Equal(3, back.X);
        Assert.Equal("é", back.Label);
        Assert.Equal(3, ((Point)s.GetObject(typeof(Point), "p", null)!).X);
    }

    [Fact]
    public void ListingNamesIsNotSupportedAndOnlyWarns()
    {
        using var log = Log.Capture();
        // The old entry shows that the list is emptied even though no names can be supplied.
        var names = new List<string> { "stale" };
        Assert.Null(SettingMgr.Instance.GetAllSettingNames());
        SettingMgr.Instance.GetAllSettingNames(names);
        Assert.Empty(names);
        // Two warnings are expected because both overloads are called, and each must log once.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "GetAllSettingNames is not supported."));
    }

    [Fact]
    public void DestroyingTheFacadeFlushesTheStore()
    {
        SettingMgr.Instance.SetString("Quenby", "kept");
        Quenby.Platform.Scene.GameObject.Destroy(SettingMgr.Instance.GameObject);
        // The flush is checked only after a frame has run, since destruction is carried out by the
        // host's step.
        _world.Host.Step();
        // A store opened anew from the file sees the value only if it was flushed.
        using var reopened = Quenby.Platform.Storage.KeyValueStore.Open(Quenby.Platform.Storage.DataPaths.StoreFile);
        Assert.Equal("kept", reopened.GetString("Quenby"));
    }
}
